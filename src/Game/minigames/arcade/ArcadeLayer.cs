using Handheld.Engine.Physics;

namespace Orvane;

/// <summary>
/// On the root of a 3D arcade game: its bodies sit on <see cref="layer"/>, which this keeps apart from every
/// other layer, so the game's balls and floors never touch the town around the console (nor the town them).
/// </summary>
public class ArcadeLayer : OVBehaviour
{
    public int layer = 26;

    public override void Awake()
    {
        base.Awake();
        for (int l = 0; l < 32; l++)
            if (l != layer && !Physics.GetIgnoreLayerCollision(layer, l)) Physics.IgnoreLayerCollision(layer, l);
    }
}
