using System.Collections;
using Handheld.Engine.Animation;
using Handheld.Engine.Tweening;
using Handheld.Engine.Mathematics;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The room's staging: its canvas, the guest, the camera and the routines between the picker and the round.</summary>
public partial class SalonRoom
{
    public const float CountdownStep = 0.33f;
    public const float QuickCountdownStep = 0.18f;

    [NonSerialized] protected internal SceneObject? canvasObject;
    [NonSerialized] internal Canvas? clubCanvas;
    [NonSerialized] internal string? caption;
    [NonSerialized] internal int countdownValue;
    [NonSerialized] private bool warnedNoAnimator;

    internal bool HasCanvas => canvasObject is not null && canvasObject;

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
    protected internal virtual void BuildGameplay() { }
    protected internal virtual void BuildResult(bool won) { }
    protected internal virtual void BuildPause() { }
    protected internal virtual void DestroyPause() { }
    protected internal virtual void ClearViews() { }
    protected internal virtual void RelayoutViews() { }
    protected internal virtual void RefreshScoreboard(bool pulsePlayer) { }
    protected internal virtual void ReleaseControls() { }
    protected internal virtual void ShowCountdown(int value) => countdownValue = value;

    internal void SetCaption(string key) => caption = key;
    internal void ClearCaption() => caption = null;

    /// <summary>The camera's view of the room while choosing and reacting.</summary>
    internal void ClubCamera()
    {
        if (!cameraTransform || !entrance) return;
        var target = screenView ? screenView!.position : transform.position;
        var from = entrance!.position + new Vector3(0f, 2.2f, 0f) + (entrance.position - target) * 0.15f;
        cameraTransform!.position = from;
        cameraTransform.rotation = Rotation.LookRotation(target - from);
    }

    /// <summary>Frames the big screen for play at <paramref name="aspect"/>.</summary>
    public void FrameGameplay(float aspect)
    {
        if (!cameraTransform || !screenView) return;
        cameraTransform!.position = screenView!.position;
        cameraTransform.rotation = screenView.rotation;
    }

    /// <summary>The guest of the invited look, at the door; a look without a visual makes no guest.</summary>
    internal void CreateGuest()
    {
        if (guest || invite is null || catalog is null) return;
        var visual = catalog.Find(invite.visualKey)?.visual;
        if (!visual) return;
        var at = entrance ? entrance!.position : transform.position;
        guest = Instantiate(visual!, at, Quaternion.Identity, transform);
        guest.SetActive(true);
        guestAnimator = guest.GetComponentInChildren<Animator>(true);
    }

    internal void SeatGuest()
    {
        if (!guest || !guestSeat) return;
        guest!.transform.position = guestSeat!.position;
        guest.transform.rotation = guestSeat.rotation;
        SetGuestBool("seat", true);
    }

    internal void DestroyGuest()
    {
        if (cartridge) Destroy(cartridge);
        cartridge = null;
        if (guest) Destroy(guest);
        guest = null;
        guestAnimator = null;
    }

    /// <summary>Every animator call checks for one: a guest without an animator stands still, with one warning.</summary>
    internal void SetGuestBool(string name, bool value)
    {
        if (!guest) return;
        if (!guestAnimator)
        {
            if (!warnedNoAnimator) Log.Warning("Salon: the guest has no animator.", this);
            warnedNoAnimator = true;
            return;
        }
        guestAnimator!.SetBool(name, value);
    }

    /// <summary>The Skip button: the guest sits at once and the quick countdown runs.</summary>
    public void SkipIntro()
    {
        if (CurrentPhase is not (Phase.Arrival or Phase.Inserting or Phase.Seating)) return;
        StopRoutineSafe(ref sequence);
        if (cartridge) Destroy(cartridge);
        cartridge = null;
        if (!Guarded(() => { CreateGuest(); SeatGuest(); }, "seat the guest")) return;
        sequence = StartRoutine(QuickStart());
    }

    internal IEnumerator Arrival()
    {
        CurrentPhase = Phase.Arrival;
        if (!guest) yield break;
        SetGuestBool("Walk", true);
        var from = guest!.transform.position;
        var to = cartridgeSlot ? cartridgeSlot!.position : from;
        for (float t = 0f; t < 1f; t += Time.deltaTime / 1.2f)
        {
            guest.transform.position = Vector3.Lerp(from, to, t);
            yield return null;
        }
        SetGuestBool("Walk", false);
        CurrentPhase = Phase.Inserting;
        yield return new WaitForSeconds(0.4f);
        CurrentPhase = Phase.Seating;
        SeatGuest();
        yield return Countdown(false);
        sequence = null;
        StartMiniGame();
    }

    internal IEnumerator QuickStart()
    {
        CurrentPhase = Phase.Seating;
        ClearViews();
        FrameGameplay(MainAspect());
        yield return Countdown(true);
        sequence = null;
        StartMiniGame();
    }

    internal IEnumerator Countdown(bool quick)
    {
        float step = quick ? QuickCountdownStep : CountdownStep;
        for (int n = 3; n >= 1; n--)
        {
            ShowCountdown(n);
            var sound = OVMANAGER ? OVMANAGER.soundManager : null;
            sound?.PlayEffect("8bit_Countdown", 0.4f, "", SoundInterval);
            yield return new WaitForSeconds(step);
        }
        ShowCountdown(0);
    }

    internal IEnumerator ReactToResult(bool won)
    {
        SetGuestBool("seat", false);
        yield return new WaitForSeconds(0.6f);
        reaction = null;
    }
}
