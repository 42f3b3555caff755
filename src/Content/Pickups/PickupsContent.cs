using Handheld.Content.Town;
using Handheld.Engine.Assets;
using Orvane;

namespace Handheld.Content.Pickups;

/// <summary>
/// What the pickups, footsteps and dust puffs need by path: the six footstep clips under "Sounds/Footsteps/",
/// the first neighbourhood's footstep surface grid and the "MovementPuff" shader.
/// </summary>
public static class PickupsContent
{
    public static void Register()
    {
        for (int i = 0; i < FootstepSounds.Variants; i++)
        {
            int index = i;
            Resources.Register(CharacterSounds.ClipPath(CharacterSounds.PavingPrefix, i), () => FootstepSounds.Make(false, index));
            Resources.Register(CharacterSounds.ClipPath(CharacterSounds.GrassPrefix, i), () => FootstepSounds.Make(true, index));
        }
        Resources.Register(NeighborhoodFootstepSurface.GridPath, () => new TextAsset("NeighborhoodSurfaces", TownSurfaces.Grid));
        Resources.Register(CharacterMovementPuffs.ShaderName, () => PuffShader.Get());
    }
}
