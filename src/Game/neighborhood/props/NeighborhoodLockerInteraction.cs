/*
 * Toggles a door between 0 and 100 degrees, with IsOpen flipped at once, so the prompt names the
 * next action even while the door is still swinging.
 */
using Handheld.Engine.Audio;
using Handheld.Engine.Tweening;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>A locker whose door swings open and shut.</summary>
public class NeighborhoodLockerInteraction : NeighborhoodInteractionTarget
{
    public Transform? door;
    public NeighborhoodPropAudio? feedback;
    public AudioClip? creak;

    [NonSerialized] public Tween? swing;

    public bool IsOpen { get; private set; }

    public override string PrimaryLabelKey => IsOpen ? "Neighborhood.Close" : "Neighborhood.Open";

    public override void Interact()
    {
        IsOpen = !IsOpen;
        // There is no cooldown, so a use in mid-swing drops the old tween and the door turns back
        // from its current angle.
        swing?.Kill();
        if (feedback) feedback!.Play(creak, IsOpen ? 0.9f : 1.1f);
        if (door is not null)
            swing = door.TweenLocalRotate(new Vector3(0f, IsOpen ? 100f : 0f, 0f), 0.32f).SetEase(Ease.InOutSine).SetLink(sceneObject);
    }

    public override void OnDisable()
    {
        swing?.Kill();
        swing = null;
        // Reset together with the rotation, so that the state and the door agree on closed when
        // the locker is enabled again.
        IsOpen = false;
        if (door is not null) door.localRotation = Quaternion.Identity;
    }
}
