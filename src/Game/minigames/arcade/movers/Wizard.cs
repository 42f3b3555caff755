using Handheld.Engine.Physics2D;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// One wizard of the emerald catch: an emerald entering its trigger is caught 0.15 s later, unless the wizard is
/// hidden first (the pending catch is lost with it and the emerald stays in play).
/// </summary>
public class Wizard : OVBehaviour, ITriggerHandler2D
{
    public const float CatchDelay = 0.15f;
    public const string CatchSound = "8bit_Item";

    public void OnTriggerEnter2D(Collider2D other)
    {
        var emerald = other.sceneObject;
        InvokeCallback(CatchDelay, () => GainPoint(emerald));
    }

    /// <summary>The emerald is caught: a point, a chime, a little bounce, and the emerald is gone.</summary>
    public void GainPoint(SceneObject emerald)
    {
        // Caught once: a second wizard (or a second collider of the same gem) finds it already taken.
        if (!emerald || !Take(emerald)) return;
        ArcadeHost.AddPoint();
        ArcadeHost.Sound(CatchSound, 0.25f, ArcadeHost.RandomPitch());
        transform.TweenScale(1.1f, 0.1f).SetLoops(2, LoopType.Yoyo).SetLink(sceneObject)
            .OnComplete(() => transform.localScale = Vector3.One);
        Destroy(emerald);
    }

    // Marks the gem as caught; false when it already was (it goes only at the end of the frame).
    private static bool Take(SceneObject emerald)
    {
        var gem = emerald.GetComponent<Emerald>();
        if (gem is null) return true;
        if (gem.caught) return false;
        gem.caught = true;
        return true;
    }
}
