/*
 * Chooses one usable prop from targets and routes button presses to it. LateUpdate checks
 * CanInteract, rescans through Select on a timer, drops a selection that has become unavailable,
 * and lets RefreshControls update the buttons. TryInteract takes the target a press captured,
 * requires it to be the current SelectedTarget, runs CanUseTarget again and starts the action lock
 * before calling the prop. Pausing, losing focus and disabling all go through Clear. The sight
 * rays share the hits buffer, so its contents are valid only until the next ray.
 */
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// Picks, every 0.1 s, the nearest prop the character can use (in reach, faced, on screen and in sight) and
/// drives the context buttons for it. Acts only while the game's current map is its own.
/// </summary>
public class NeighborhoodInteractionCommand : OVBehaviour
{
    public const float SelectionInterval = 0.1f;
    /// <summary>
    /// Unscaled seconds after a use in which TryInteract refuses and RefreshControls shows the
    /// buttons as not interactable.
    /// </summary>
    public const float ActionLock = 0.2f;
    /// <summary>
    /// ClearLine treats a ray that fills the buffer as blocked, even if each hit belongs to the
    /// character or the target, so cluttered maps may need a larger value.
    /// </summary>
    public const int HitBufferSize = 32;

    public Map? map;
    public NeighborhoodInteractionTarget?[] targets = [];
    public SceneObject? controls;
    public Button? primaryButton, secondaryButton;
    public Image? primaryImage, secondaryImage;
    public Sprite? defaultIcon;
    public GameLocalizedLabel? primaryCaption;
    public CasualViewport? viewport;
    /// <summary>
    /// -1 has all bits set, so every layer can block sight until the mask is narrowed.
    /// </summary>
    public int obstructionMask = -1;
    public float eyeHeight = 2.5f;
    /// <summary>
    /// Cosine of the widest allowed angle: 0.2 accepts props up to about 78 degrees to either side.
    /// </summary>
    public float minimumFacingDot = 0.2f;

    [NonSerialized] public RaycastHit[] hits = new RaycastHit[HitBufferSize];
    [NonSerialized] public float nextSelection;
    [NonSerialized] public float nextAction;
    [NonSerialized] public bool suspended;
    [NonSerialized] public bool focused = true;

    /// <summary>
    /// NeighborhoodInteractionButton captures this on pointer down, and TryInteract later compares
    /// the two by reference, so a changed selection voids the tap.
    /// </summary>
    public NeighborhoodInteractionTarget? SelectedTarget { get; private set; }

    public override void Awake()
    {
        base.Awake();
        if (controls) controls!.SetActive(false);
    }

    /// <summary>The command's exploring test.</summary>
    public bool CanInteract
    {
        get
        {
            if (suspended || !focused || !isActiveAndEnabled) return false;
            if (!GAME || !map || !ReferenceEquals(GAME.map, map)) return false;
            if (GAME.state != Game.States.Playing || GAME.miniGame) return false;
            if (!PLAYER || !PLAYER.character) return false;
            if (!PLAYER.IsControllable || PLAYER.movementLocked || PLAYER.character.isPlaying) return false;
            // The selection and action timers run on unscaled time, so a stopped time scale would
            // not hold them back and has to be excluded here.
            if (SalonRoom.Active || Time.timeScale <= 0f) return false;
            // This last test lets CanUseTarget read CAM.ovCamera without checking it again.
            return CAM && CAM.ovCamera;
        }
    }

    public override void LateUpdate()
    {
        // The controls stay above the banner ad.
        if (viewport && OVMANAGER && OVMANAGER.adsManager)
        {
            var banner = OVMANAGER.adsManager.iBanner;
            viewport!.banner = banner ? banner!.rectTransform : null;
        }
        if (!CanInteract)
        {
            SelectedTarget = null;
            // Zero makes the first frame back in play scan at once instead of waiting out the old
            // interval.
            nextSelection = 0f;
            ShowControls(false);
            return;
        }
        float now = Time.unscaledTime;
        if (now >= nextSelection)
        {
            nextSelection = now + SelectionInterval;
            Select();
        }
        // Availability is tested every frame, but reach, facing and sight only at a scan, so they
        // can be slightly stale here; TryInteract tests them again before acting.
        if (SelectedTarget is not null && !SelectedTarget.IsAvailable) SelectedTarget = null;
        RefreshControls();
    }

    private void Select()
    {
        SelectedTarget = null;
        float best = float.PositiveInfinity;
        var from = PLAYER.character.transform.position;
        foreach (var target in targets)
        {
            if (!CanUseTarget(target)) continue;
            float d2 = Vector3.DistanceSquared(target!.InteractionPosition, from);
            // The strict comparison means that of two equally near props, the one earlier in
            // targets wins.
            if (d2 < best)
            {
                best = d2;
                SelectedTarget = target;
            }
        }
    }

    /// <summary>True when the character can use <paramref name="target"/> now.</summary>
    public bool CanUseTarget(NeighborhoodInteractionTarget? target)
    {
        // The cheap tests come first and the two ray casts last, since Select runs this for each
        // entry in targets.
        if (!CanInteract || !target || !target!.IsAvailable) return false;
        if (!target.transform.IsChildOf(map!.transform)) return false;
        var character = PLAYER.character.transform;
        var point = target.InteractionPosition;
        var d = point - character.position;
        if (d.LengthSquared() > target.interactionDistance * target.interactionDistance) return false;
        // The distance above already includes height; this limits the vertical part separately, so
        // a prop within reach but on another level can be refused.
        if (MathF.Abs(d.Y) > target.maximumHeightDifference) return false;
        var flat = new Vector3(d.X, 0f, d.Z);
        // Within 0.1 horizontally the direction means little, so facing is skipped. Facing level,
        // a prop 3 to the side and 1 ahead scores 0.32 and passes; at 0.5 ahead it scores 0.16 and
        // fails.
        if (flat.LengthSquared() > 0.01f && Vector3.Dot(Vector3.Normalize(flat), character.forward) < minimumFacingDot) return false;
        var camera = CAM.ovCamera!;
        var v = camera.WorldToViewportPoint(point);
        if (!(v.Z > camera.nearClipPlane) || v.X < 0.03f || v.X > 0.97f || v.Y < 0.08f || v.Y > 0.95f) return false;
        // Both the character's raised eye point and the camera need a clear line, so a prop hidden
        // from either one is refused.
        return ClearLine(character.position + Vector3.UnitY * eyeHeight, point, target, character)
            && ClearLine(camera.transform.position, point, target, character);
    }

    private bool ClearLine(Vector3 a, Vector3 b, NeighborhoodInteractionTarget target, Transform character)
    {
        var delta = b - a;
        float length = delta.Length();
        // Points closer than 0.01 count as clear, as there is no useful direction to cast along.
        if (delta.LengthSquared() < 0.0001f) return true;
        var direction = length > 1e-5f ? delta / length : Vector3.Zero;
        // The ray ends at the prop's point, so things behind it cannot block, and trigger volumes
        // are ignored.
        int count = Physics.RaycastNonAlloc(a, direction, hits, length, obstructionMask, QueryTriggerInteraction.Ignore);
        // A full buffer may hide further hits.
        if (count >= hits.Length) return false;
        for (int i = 0; i < count; i++)
        {
            var hit = hits[i].collider?.transform;
            if (hit is null) continue;
            // Colliders of the character and of the prop itself do not block, since the line
            // starts at or near one and ends at the other.
            if (!hit.IsChildOf(character) && !hit.IsChildOf(target.transform)) return false;
        }
        return true;
    }

    /// <summary>Uses <paramref name="captured"/> when it is still the selection, outside the action lock.</summary>
    public bool TryInteract(NeighborhoodInteractionTarget? captured, bool secondary)
    {
        if (!captured || !ReferenceEquals(captured, SelectedTarget)) return false;
        float now = Time.unscaledTime;
        if (now < nextAction || !CanUseTarget(captured) || (secondary && !captured!.HasSecondaryAction)) return false;
        // Locked before the prop is called, so a second use triggered from inside Interact is
        // refused.
        nextAction = now + ActionLock;
        if (secondary) captured!.InteractSecondary();
        else captured!.Interact();
        return true;
    }

    public bool TryInteract() => TryInteract(SelectedTarget, false);

    public bool TryInteractSecondary() => TryInteract(SelectedTarget, true);

    /// <summary>Forgets the selection and hides the controls.</summary>
    public void Clear()
    {
        SelectedTarget = null;
        nextSelection = 0f;
        ShowControls(false);
    }

    public override void OnDisable() => Clear();

    public override void OnApplicationPause(bool paused)
    {
        // Kept apart from focused because pause and focus arrive in separate callbacks;
        // CanInteract needs both to allow play.
        suspended = paused;
        if (paused) Clear();
    }

    public override void OnApplicationFocus(bool hasFocus)
    {
        focused = hasFocus;
        if (!hasFocus) Clear();
    }

    private void ShowControls(bool show)
    {
        // Writes only on a change, as this is called every frame.
        if (controls && controls!.activeSelf != show) controls.SetActive(show);
    }

    private void RefreshControls()
    {
        var target = SelectedTarget;
        ShowControls(target is not null);
        if (target is null) return;
        string key = target.PrimaryLabelKey;
        // Binds again only when the key differs, so a steady selection does not rebind its caption
        // each frame.
        if (primaryCaption && primaryCaption!.key != key) primaryCaption.Bind(key);
        if (primaryImage) primaryImage!.sprite = target.primaryIcon ? target.primaryIcon : defaultIcon;
        // After a use at 10.0 the buttons stay visible but not interactable until 10.2.
        bool unlocked = Time.unscaledTime >= nextAction;
        if (primaryButton) primaryButton!.interactable = unlocked;
        if (secondaryButton)
        {
            bool has = target.HasSecondaryAction;
            if (secondaryButton!.sceneObject.activeSelf != has) secondaryButton.sceneObject.SetActive(has);
            secondaryButton.interactable = unlocked;
        }
        if (secondaryImage) secondaryImage!.sprite = target.SecondaryIcon;
    }
}
