/*
 * Plays one lid sequence per use, open, hold and fall, with a clatter at each end; a cooldown
 * spaces the uses and disabling snaps the lid shut.
 */
using Handheld.Engine.Audio;
using Handheld.Engine.Tweening;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>A bin whose lid flips open with a clatter and falls back.</summary>
public class NeighborhoodBinInteraction : NeighborhoodInteractionTarget
{
    /// <summary>
    /// Longer than the whole sequence, 0.24 + 0.65 + 0.3 = 1.19 seconds, so the lid is down again
    /// before the next use is accepted.
    /// </summary>
    public const float Cooldown = 1.4f;

    public Transform? lid;
    public NeighborhoodPropAudio? feedback;
    public AudioClip? clatter;

    [NonSerialized] public Sequence? sequence;
    [NonSerialized] public float next;

    public override string PrimaryLabelKey => "Neighborhood.Lift";

    public override void Interact()
    {
        float now = Time.time;
        if (now < next) return;
        next = now + Cooldown;
        sequence?.Kill();
        if (feedback) feedback!.Play(clatter, 0.9f);
        // A bin without a lid still clatters and still starts its cooldown.
        if (lid is null) return;
        sequence = Tween.Sequence()
            .Append(lid.TweenLocalRotate(new Vector3(105f, 0f, 0f), 0.24f).SetEase(Ease.OutCubic))
            .AppendInterval(0.65f)
            .Append(lid.TweenLocalRotate(Vector3.Zero, 0.3f).SetEase(Ease.InQuad))
            .AppendCallback(() => { if (feedback) feedback!.Play(clatter, 1.12f); });
        sequence.SetLink(sceneObject);
    }

    public override void OnDisable()
    {
        sequence?.Kill();
        sequence = null;
        // A killed sequence leaves the lid at whatever angle it had reached, so the closed pose is
        // set by hand.
        if (lid is not null) lid.localRotation = Quaternion.Identity;
    }
}
