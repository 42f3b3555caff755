using System.Collections;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The room's staging: the guest who walks in with the cartridge in hand, slots it and sits down, the camera moves
/// between the room, the slot and the screen, the 3-2-1, and the guest's reaction to the result. Positions are
/// room points: the room's own layout, turned into the world by its position, rotation and scale.
/// </summary>
public partial class SalonRoom
{
    public const float CountdownStep = 0.33f;
    public const float QuickCountdownStep = 0.18f;
    public const float ClubViewFov = 62f;
    public const float PlayFov = 60f;
    public const float ReactionFov = 68f;
    public const float FootstepEvery = 0.4f;
    public const float FootstepVolume = 0.045f;
    public const float CartridgeScale = 0.65f;
    public const string CaptionName = "Result on club screen";

    private static readonly string[] Footsteps = ["Footstep_Concrete1", "Footstep_Concrete2", "Footstep_Concrete3", "Footstep_Concrete4"];

    [NonSerialized] protected internal SceneObject? canvasObject;
    [NonSerialized] internal Canvas? clubCanvas;
    [NonSerialized] internal string? caption;
    [NonSerialized] internal int countdownValue;
    [NonSerialized] private bool warnedNoAnimator;
    [NonSerialized] private static readonly List<Collider> colliderScratch = new();

    internal bool HasCanvas => canvasObject is not null && canvasObject;

    /// <summary>The number the countdown shows, 0 when none.</summary>
    public int CountdownShown => countdownValue;

    /// <summary>Whether the guest holds the cartridge in its hand (the arrival, before the slot).</summary>
    public bool HoldsCartridge => cartridge && cartridge!.transform.parent is { } p && p != transform;

    /// <summary>The club's own canvas; it lives under the room so the session never switches it off.</summary>
    protected internal virtual void BuildCanvas()
    {
        if (HasCanvas) return;
        canvasObject = new SceneObject("Club canvas", transform, typeof(RectTransform), typeof(Canvas));
        clubCanvas = canvasObject.GetComponent<Canvas>();
        clubCanvas!.renderMode = RenderMode.ScreenSpaceOverlay;
        clubCanvas.sortingOrder = 50;
    }

    private void DestroyCanvas()
    {
        if (!HasCanvas) return;
        foreach (var t in canvasObject!.GetComponentsInChildren<Transform>(true)) t.KillTweens();
        Destroy(canvasObject);
        canvasObject = null;
        clubCanvas = null;
    }

    // The views; the screens fill these in.
    protected internal virtual void BuildIntro() { }
    /// <summary>The countdown takes over the intro view: its Skip button goes.</summary>
    protected internal virtual void HideIntroSkip() { }
    /// <summary>The intro view (Skip and countdown) ends with the countdown.</summary>
    protected internal virtual void DestroyIntro() { }
    /// <summary>Whether the intro view stands (the countdown builds one when it does not).</summary>
    protected internal virtual bool HasIntro => false;
    protected internal virtual void BuildGameplay() { }
    protected internal virtual void BuildResult(bool won) { }
    protected internal virtual void BuildPause() { }
    protected internal virtual void DestroyPause() { }
    protected internal virtual void ClearViews() { }
    protected internal virtual void RelayoutViews() { }
    protected internal virtual void RefreshScoreboard(bool pulsePlayer) { }
    protected internal virtual void ReleaseControls() { }
    protected internal virtual void ShowCountdown(int value) => countdownValue = value;
    /// <summary>The caption view over the big screen, bound to <paramref name="key"/>.</summary>
    protected internal virtual void BuildCaptionView(string key) { }
    protected internal virtual void DestroyCaptionView() { }

    // ---- the room's geometry ----

    /// <summary>The room's local point in the world.</summary>
    public Vector3 RoomPoint(float x, float y, float z) => RoomPoint(new Vector3(x, y, z));

    /// <summary>The room's local vector in the world (rotation and scale, no translation).</summary>
    public Vector3 Offset(float x, float y, float z) => transform.TransformVector(new Vector3(x, y, z));

    private Vector3 ScreenCentre => screen ? screen!.bounds.center : transform.position;

    // ---- the big screen ----

    /// <summary>The caption over the big screen after a result.</summary>
    internal void ShowScreenCaption(string key)
    {
        ClearScreenCaption();
        caption = key;
        BuildCaptionView(key);
    }

    internal void ClearScreenCaption()
    {
        caption = null;
        DestroyCaptionView();
        if (displayMaterial is null) return;
        displayMaterial.mainTextureScale = Vector2.One;
        displayMaterial.mainTextureOffset = Vector2.Zero;
    }

    // ---- the camera ----

    /// <summary>The camera's view of the room: opening, the arrival's start, the result, a change of rival.</summary>
    internal void ShowClubView()
    {
        if (!cameraTransform) return;
        SetFov(ClubViewFov);
        PlaceCamera(RoomPoint(0f, 4.5f, -10f), RoomPoint(0f, 0.5f, 12f));
    }

    /// <summary>Frames the big screen for play at <paramref name="aspect"/> (width over height): it fills 87% of the width.</summary>
    public void FrameGameplay(float aspect)
    {
        if (!screen || !cameraTransform) return;
        SetFov(PlayFov);
        float w = screen!.transform.localScale.X * RoomScale;
        float d = w / (MathF.Max(aspect, 0.01f) * 1.1547005f * 0.87f);
        float lift = d * 0.5773503f * (aspect < 0.7f ? 0.12f : 0.04f);
        cameraTransform!.position = ScreenCentre - d * transform.forward - lift * transform.up;
        cameraTransform.rotation = transform.rotation;
    }

    private void PlaceCamera(Vector3 at, Vector3 lookAt)
    {
        cameraTransform!.position = at;
        cameraTransform.rotation = Rotation.LookRotation(lookAt - at, Vector3.UnitY);
    }

    private static void SetFov(float fov)
    {
        var cam = CAM ? CAM.ovCamera : null;
        if (cam) cam!.fieldOfView = fov;
    }

    // ---- the guest ----

    /// <summary>The invited look's guest, seated; its world size stays the template's whatever the room's scale.</summary>
    internal void CreateGuest()
    {
        if (guest || invite is null || catalog is null) return;
        var visual = catalog.Find(invite.visualKey)?.visual;
        if (!visual) return;
        var at = guestSeat ? guestSeat! : transform;
        guest = Instantiate(visual!, at.position, at.rotation, transform);
        guest.SetActive(true);
        float scale = RoomScale;
        if (scale != 0f) guest.transform.localScale = visual!.transform.localScale / scale;
        guestAnimator = guest.GetComponent<Animator>() is { enabled: true } own ? own : guest.GetComponentInChildren<Animator>(false);
        SeatGuest();
    }

    internal void SeatGuest()
    {
        if (!guest) return;
        if (guestSeat)
        {
            guest!.transform.position = guestSeat!.position;
            guest.transform.rotation = guestSeat.rotation;
        }
        SetGuestBool("Walk", false);
        SetGuestBool("seat", true);
        PlayGuest("Gaming");
    }

    internal void DestroyGuest()
    {
        DestroyCartridge();
        if (guest) Destroy(guest);
        guest = null;
        guestAnimator = null;
    }

    private void DestroyCartridge()
    {
        if (cartridge) Destroy(cartridge);
        cartridge = null;
    }

    /// <summary>The guest's bone "rig:" + <paramref name="suffix"/>, the first active one in hierarchy order.</summary>
    internal Transform? FindBone(string suffix) => guest ? FindNamed(guest!.transform, suffix) : null;

    private static Transform? FindNamed(Transform t, string suffix)
    {
        if (!t.sceneObject.activeSelf) return null;
        var name = t.sceneObject.name;
        if (name.Length == suffix.Length + 4 && name.StartsWith("rig:", StringComparison.Ordinal) && name.EndsWith(suffix, StringComparison.Ordinal))
            return t;
        for (int i = 0; i < t.childCount; i++)
            if (FindNamed(t.GetChild(i), suffix) is { } found) return found;
        return null;
    }

    /// <summary>Every animator call checks for one: a guest without an animator stands still, with one warning.</summary>
    internal void SetGuestBool(string name, bool value)
    {
        if (HasGuestAnimator()) guestAnimator!.SetBool(name, value);
    }

    private bool HasGuestAnimator()
    {
        if (!guest) return false;
        if (guestAnimator) return true;
        if (!warnedNoAnimator) Log.Warning("Salon: the guest has no animator.", this);
        warnedNoAnimator = true;
        return false;
    }

    private void FaceRoom()
    {
        if (guest) guest!.transform.rotation = Rotation.LookRotation(-transform.forward, Vector3.UnitY);
    }

    // ---- the routines ----

    /// <summary>The Skip button: the cartridge goes, the guest sits at once and the quick countdown runs.</summary>
    public void SkipIntro()
    {
        if (CurrentPhase is not (Phase.Arrival or Phase.Inserting or Phase.Seating)) return;
        StopRoutineSafe(ref sequence);
        DestroyCartridge();
        if (!Guarded(() => { CreateGuest(); SeatGuest(); }, "seat the guest")) return;
        sequence = StartRoutine(QuickStart());
    }

    /// <summary>The guest walks in from the door, slots the cartridge beside the screen, sits, and the 3-2-1 runs.</summary>
    internal IEnumerator Arrival()
    {
        CurrentPhase = Phase.Arrival;
        DestroyGuest();
        if (!Guarded(CreateGuest, "create the guest")) yield break;
        SetGuestBool("seat", false);
        if (guest)
        {
            guest!.transform.position = (entrance ? entrance!.position : transform.position) + Offset(2f, 0f, 2f);
            guest.transform.rotation = transform.rotation;
        }
        PlayGuest("Walk");
        ShowClubView();
        PlaySound(invite is { isMan: true } ? "ChallengerMan1" : "ChallengerWoman1", 0.45f);
        yield return MoveGuest(RoomPoint(4.7f, 0f, 5f), 0.25f);
        yield return MoveGuest(RoomPoint(4.7f, 0f, 10.5f), 0.45f);
        var slot = cartridgeSlot ? cartridgeSlot!.position : transform.position;
        var slotRotation = cartridgeSlot ? cartridgeSlot!.rotation : transform.rotation;
        yield return MoveGuest(slot + Offset(1.8f, -2f, -1.1f), 0.25f);

        SetGuestBool("Walk", false);
        PlayGuest("Idle");
        yield return CameraTo(slot + Offset(-0.5f, 2f, -12f), slot + Offset(0.7f, 1f, 0f), 0.35f);

        CurrentPhase = Phase.Inserting;
        TakeCartridge(slot, slotRotation);
        PlayGuest("Challenge");
        yield return new WaitForSeconds(0.25f);

        if (cartridge) cartridge!.transform.SetParent(transform, true);
        yield return MoveObject(cartridge, slot + Offset(0f, 0.35f, 0f), 0.25f);
        yield return MoveObject(cartridge, slot, 0.18f);

        PlaySound("ConnectCard");
        DestroyCartridge();
        if (invite is not null) SetPreviewScreen(invite.gameId);
        CurrentPhase = Phase.Seating;
        PlayGuest("Walk");
        yield return MoveGuest(guestSeat ? guestSeat!.position : slot, 0.55f);

        SeatGuest();
        yield return CameraTo(screenView ? screenView!.position : transform.position, ScreenCentre, 0.3f);
        yield return Countdown(false);
        sequence = null;
        StartMiniGame();
    }

    /// <summary>The cartridge of the invited game, in the guest's right hand (by the slot when it has none).</summary>
    private void TakeCartridge(Vector3 slot, Quaternion slotRotation)
    {
        DestroyCartridge();
        var model = invite is not null && RESOURCESMANAGER ? RESOURCESMANAGER.GetCartObj(invite.gameId) : null;
        if (!model) return;
        cartridge = Instantiate(model!, transform);
        cartridge.SetActive(true);
        colliderScratch.Clear();
        cartridge.GetComponentsInChildren(colliderScratch, false);
        foreach (var c in colliderScratch) if (c.enabled) c.enabled = false;
        colliderScratch.Clear();
        var hand = FindBone("RightHand");
        cartridge.transform.position = hand ? hand!.position : slot + Offset(1f, 1f, 0f);
        cartridge.transform.rotation = slotRotation;
        cartridge.transform.localScale = new Vector3(CartridgeScale, CartridgeScale, CartridgeScale);
        if (hand) cartridge.transform.SetParent(hand, true);
    }

    /// <summary>The round after a skip or a rematch: the game's picture on the screen, the play framing, the quick 3-2-1.</summary>
    internal IEnumerator QuickStart()
    {
        CurrentPhase = Phase.Seating;
        ClearViews();
        if (invite is not null) SetPreviewScreen(invite.gameId);
        FrameGameplay(MainAspect());
        yield return Countdown(true);
        sequence = null;
        StartMiniGame();
    }

    internal IEnumerator Countdown(bool quick)
    {
        if (!HasIntro) BuildIntro();
        HideIntroSkip();
        float step = quick ? QuickCountdownStep : CountdownStep;
        for (int n = 3; n >= 1; n--)
        {
            ShowCountdown(n);
            PlaySound("8bit_Countdown", 0.4f);
            yield return new WaitForSeconds(step);
        }
        ShowCountdown(0);
        DestroyIntro();
    }

    /// <summary>After the result the guest gets up, steps into the room and dances (a loss) or slumps (a win).</summary>
    internal IEnumerator ReactToResult(bool won)
    {
        if (!guest)
        {
            reaction = null;
            yield break;
        }
        SetGuestBool("seat", false);
        PlayGuest("Idle");
        yield return MoveGuest(RoomPoint(2.5f, 0f, 9.3f), 0.2f);
        yield return MoveGuest(RoomPoint(0f, 0f, 9.3f), 0.2f);
        yield return MoveGuest(RoomPoint(0f, 0f, 6f), 0.25f);
        FaceRoom();
        SetGuestBool("Walk", false);
        PlayGuest(won ? "Defeat" : "Dance");
        if (won) Puff(ScreenCentre + Offset(0f, 1f, -0.5f), CasualUITheme.Current?.mint ?? new Color(157f / 255f, 233f / 255f, 218f / 255f, 1f));
        SetFov(ReactionFov);
        yield return CameraTo(RoomPoint(-0.7f, 3f, -8f), RoomPoint(0.2f, -0.6f, 10f), 0.3f);
        reaction = null;
    }

    // ---- motion, one step a frame in scaled time ----

    internal IEnumerator MoveGuest(Vector3 destination, float seconds, bool track = false)
    {
        if (!guest) yield break;
        var origin = guest!.transform.position;
        SetGuestBool("Walk", true);
        var look = new Vector3(destination.X, origin.Y, destination.Z) - origin;
        if (look.LengthSquared() > 1e-8f) guest.transform.rotation = Rotation.LookRotation(look, Vector3.UnitY);
        float nextStep = 0f;
        for (float t = 0f; t < seconds; t += Time.deltaTime)
        {
            if (!guest) yield break;
            guest!.transform.position = Vector3.Lerp(origin, destination, Math.Clamp(t / seconds, 0f, 1f));
            if (nextStep <= t)
            {
                PlaySound(Footsteps[Handheld.Engine.Random.Range(0, Footsteps.Length)], FootstepVolume);
                nextStep += FootstepEvery;
            }
            yield return null;
        }
        if (!guest) yield break;
        guest!.transform.position = destination;
        SetGuestBool("Walk", false);
    }

    internal IEnumerator MoveObject(SceneObject? target, Vector3 destination, float seconds)
    {
        if (!target) yield break;
        var origin = target!.transform.position;
        for (float t = 0f; t < seconds; t += Time.deltaTime)
        {
            if (!target) yield break;
            target.transform.position = Vector3.Lerp(origin, destination, Smooth(t / seconds));
            yield return null;
        }
        if (target) target.transform.position = destination;
    }

    internal IEnumerator CameraTo(Vector3 position, Vector3 lookAt, float seconds)
    {
        if (!cameraTransform) yield break;
        var fromPosition = cameraTransform!.position;
        var fromRotation = cameraTransform.rotation;
        var toRotation = Rotation.LookRotation(lookAt - position, Vector3.UnitY);
        for (float t = 0f; t < seconds; t += Time.deltaTime)
        {
            if (!cameraTransform) yield break;
            float s = Smooth(t / seconds);
            cameraTransform!.position = Vector3.Lerp(fromPosition, position, s);
            cameraTransform.rotation = Rotation.Slerp(fromRotation, toRotation, s);
            yield return null;
        }
        if (!cameraTransform) yield break;
        cameraTransform!.position = position;
        cameraTransform.rotation = toRotation;
    }

    private static float Smooth(float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        return u * u * (3f - 2f * u);
    }
}
