/*
 * Rings the bell and dips the button on each accepted use, with Awake's record of the button's
 * position as the point that every press starts from and returns to.
 */
using Handheld.Engine.Audio;
using Handheld.Engine.Tweening;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>A doorbell: the button dips in twice and the bell rings.</summary>
public class NeighborhoodDoorbellInteraction : NeighborhoodInteractionTarget
{
    public const float Cooldown = 1.8f;

    public Transform? button;
    public NeighborhoodPropAudio? feedback;
    public AudioClip? bell;

    [NonSerialized] public Tween? press;
    [NonSerialized] public Vector3 rest;
    [NonSerialized] public float next;

    public override string PrimaryLabelKey => "Neighborhood.Ring";

    public override void Awake()
    {
        if (button is not null) rest = button.localPosition;
    }

    public override void Interact()
    {
        float now = Time.time;
        if (now < next) return;
        next = now + Cooldown;
        press?.Kill();
        if (feedback) feedback!.Play(bell, 1f);
        if (button is null) return;
        // A killed press can leave the button part way in; starting from rest keeps the dip at its
        // full depth.
        button.localPosition = rest;
        // Two yoyo loops of 0.12 seconds are one trip in and one back, so the button ends at rest
        // after 0.24 seconds.
        press = button.TweenLocalMove(rest + new Vector3(0f, 0f, 0.035f), 0.12f).SetLoops(2, LoopType.Yoyo).SetLink(sceneObject);
    }

    public override void OnDisable()
    {
        press?.Kill();
        press = null;
        if (button is not null) button.localPosition = rest;
    }
}
