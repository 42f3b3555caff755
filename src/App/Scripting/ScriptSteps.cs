using System.Numerics;
using Handheld.Engine.Input;
using Handheld.Engine.Services;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// The console keys in a steady pattern that every kind of mini-game answers to: quick A presses with short holds
/// of the pad one way and the other between them. Every press is let go for a moment before the next, so two A
/// presses in a row are two presses.
/// </summary>
internal sealed class ConsoleKeyPattern(ScriptedInput input)
{
    public static readonly Key[] Pattern = [Key.J, Key.J, Key.Right, Key.J, Key.J, Key.Left, Key.J, Key.Up, Key.J, Key.Down];

    private Key heldKey = Key.None;
    private float nextKeyAt;
    private int keyStep;

    /// <summary>Presses or lets go of the next key when its time has come (<paramref name="now"/> in the stage's seconds).</summary>
    public void Play(float now)
    {
        if (now < nextKeyAt) return;
        if (heldKey != Key.None)
        {
            Release();
            nextKeyAt = now + 0.05f;
            return;
        }
        var key = Pattern[keyStep++ % Pattern.Length];
        input.Press(key);
        heldKey = key;
        nextKeyAt = now + (key == Key.J ? 0.07f : 0.3f);
    }

    /// <summary>Lets go of the held key, if any; the pattern's clock starts again with the next stage.</summary>
    public void Release()
    {
        if (heldKey == Key.None) return;
        input.Release(heldKey);
        heldKey = Key.None;
    }

    public void Restart() => nextKeyAt = 0f;
}

/// <summary>
/// From the home screen into the town: presses Play once the screen has settled, closes an interstitial with the
/// back key once its countdown allows, and presses again when a press went nowhere.
/// </summary>
internal sealed class HomeToTown(ScriptedInput input, Func<Vector2, bool> tap)
{
    private float nextRetry;
    private float nextEscape;

    /// <summary>On the home screen: true once Play was pressed. <paramref name="beforePress"/> runs when it is about to be.</summary>
    public bool PressPlay(Game game, float stageTime, Action? beforePress = null)
    {
        var home = game.menuHome;
        if (game.state != Game.States.Home || !home || !ScreenPoints.TryButton(home!.bPlay, out var play)) return false;
        // Let the screen's entrance settle before the press; a script that takes the home picture first also waits
        // for the HUD to have come in, so the picture shows it (the others keep the timing their walks were laid out for).
        if (stageTime < 1f || (beforePress is not null && !ScreenPoints.HomeAtRest(game))) return false;
        beforePress?.Invoke();
        if (stageTime < 1.2f) return false;
        tap(play);
        nextRetry = 2f;
        nextEscape = 0f;
        return true;
    }

    /// <summary>After Play: true once the avatar can be steered in the town.</summary>
    public bool Entered(Game game, Player player, float stageTime)
    {
        if (ServiceOverlay.HasModalScreen)
        {
            if (stageTime >= nextEscape)
            {
                input.Tap(Key.Escape);
                nextEscape = stageTime + 1f;
            }
            nextRetry = stageTime + 2f;
            return false;
        }
        if (game.state == Game.States.Playing && player.IsControllable && !player.movementLocked) return true;
        // A press that went nowhere (the screen was still moving): press again.
        if (game.state == Game.States.Home && stageTime >= nextRetry && game.menuHome && ScreenPoints.TryButton(game.menuHome!.bPlay, out var play))
        {
            if (tap(play)) nextRetry = stageTime + 2f;
        }
        return false;
    }
}

/// <summary>
/// One finger steering the avatar as a thumb does: sideways turns it toward a point, up walks. The scripts keep
/// the finger's state; these are the frame's sums.
/// </summary>
internal static class FingerSteer
{
    /// <summary>The signed turn (degrees) from the avatar's heading to <paramref name="to"/>, and the flat distance there.</summary>
    public static (float error, float distance) Aim(Character character, Vector3 to)
    {
        Vector3 from = character.transform.position, forward = character.transform.forward;
        float want = MathF.Atan2(to.X - from.X, to.Z - from.Z) * (180f / MathF.PI);
        float have = MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI);
        return (DuelScript.DeltaAngle(have, want), new Vector2(to.X - from.X, to.Z - from.Z).Length());
    }

    /// <summary>
    /// Moves the finger one frame: across by the turn still to make, up by <paramref name="pace"/> (0 stands, 1 walks
    /// at full speed). False when the finger reached the screen's side and must be lifted and put down again.
    /// </summary>
    public static bool Move(Player player, ref Vector2 finger, Vector2 origin, ref int frames, float error, float pace)
    {
        float w = Handheld.Engine.Hosting.Screen.width, h = Handheld.Engine.Hosting.Screen.height;
        float sensitivity = MathF.Max(1f, player.turnSensitivity);
        finger.X += Math.Clamp(error * 0.25f * h / sensitivity, -0.02f * w, 0.02f * w);
        float full = (player.movementDeadZone + player.movementPanRange) * h + 4f;
        // The gesture takes its origin from its first movement: begin with a nudge at the origin's height, then
        // slide up as a thumb does.
        float wantY = frames++ < 2 ? origin.Y : origin.Y - pace * full;
        finger.Y += Math.Clamp(wantY - finger.Y, -0.02f * h, 0.02f * h);
        if (frames <= 2) finger.X += 1f;
        return finger.X >= 0.1f * w && finger.X <= 0.9f * w;
    }
}
