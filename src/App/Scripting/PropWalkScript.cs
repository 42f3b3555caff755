using System.Numerics;
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A town script's hands: one steering finger that walks the avatar up to a usable prop until the interaction
/// command offers it, and taps on the context buttons.
/// </summary>
internal abstract class PropWalkScript<TStage>(ScriptedInput input, Action<string>? capture, Action finish, TStage first, TStage done, TStage failed, string title)
    : ScriptBase<TStage>(input, capture, finish, first, done, failed, title) where TStage : struct, Enum
{
    private int steeringFrames;
    private bool steering;
    private Vector2 finger, fingerOrigin;

    protected override bool FingerBusy => steering;

    protected override void LetGo() => LiftFinger();

    // Steers toward the prop of type T until the command offers it; then the finger is lifted and the prop returned.
    protected T? WalkTo<T>(NeighborhoodInteractionCommand? command, Player player, Character character) where T : NeighborhoodInteractionTarget
    {
        if (!command) return null;
        var prop = command!.targets.OfType<T>().FirstOrDefault();
        if (prop is null)
        {
            Fail($"the town has no {typeof(T).Name}");
            return null;
        }
        if (ReferenceEquals(command.SelectedTarget, prop))
        {
            LiftFinger();
            return fingerUpAt < 0 ? prop : null;
        }
        Steer(player, character, prop.transform.position);
        return null;
    }

    /// <summary>Taps the primary (or the secondary) context button while the command offers the prop.</summary>
    protected bool Use(NeighborhoodInteractionCommand command, NeighborhoodInteractionTarget prop, bool secondary = false)
    {
        var button = secondary ? command.secondaryButton : command.primaryButton;
        if (!ReferenceEquals(command.SelectedTarget, prop) || !button || !button!.sceneObject.activeInHierarchy) return false;
        if (!ScreenPoints.TryButton(button, out var at)) return false;
        return Tap(at);
    }

    // One finger: sideways turns toward the point, up walks once it is roughly ahead, slowing down within
    // slowWithin metres and stopping stopShort of it (by default a couple of metres short, facing it: a prop then
    // sits well inside the view).
    protected void Steer(Player player, Character character, Vector3 to, float stopShort = 2.4f, float slowWithin = 5f)
    {
        float w = Screen.width, h = Screen.height;
        if (!steering)
        {
            if (fingerUpAt >= 0) return;
            fingerOrigin = finger = new Vector2(w * 0.5f, h * 0.6f);
            input.PointerDown(finger);
            steering = true;
            steeringFrames = 0;
            return;
        }
        var (error, distance) = FingerSteer.Aim(character, to);
        float pace = MathF.Abs(error) < 20f && distance > stopShort ? (distance > slowWithin ? 1f : 0.5f) : 0f;
        if (!FingerSteer.Move(player, ref finger, fingerOrigin, ref steeringFrames, error, pace))
        {
            LiftFinger();
            return;
        }
        input.PointerMove(finger);
    }

    protected void LiftFinger()
    {
        if (!steering) return;
        steering = false;
        input.PointerUp();
        fingerUpAt = frame + 1;
    }
}
