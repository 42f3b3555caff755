/*
 * Runs a timed ad screen and reports its outcome through two callbacks. Tick lowers the remaining
 * time, from which the corner button's label, its enabled state, the countdown text and the
 * progress bar are all derived. A release acts only on the control where the press began: the
 * corner goes to PressCorner, the card to onClick. Closing is reported once through onClose, and
 * the view does not hide itself, so that is left to the callback.
 */
using System.Numerics;
using Handheld.Engine.Input;

namespace Handheld.Engine.Services;

/// <summary>
/// The desktop stand-in's full-screen ad: one of a few house ads above everything, with a countdown in real
/// time. An interstitial can be closed once its countdown is over; a rewarded ad earns its reward at the end
/// of the countdown and can be skipped before that, giving the reward up. A click on the ad itself counts as
/// an ad click.
/// </summary>
internal sealed class HouseAdView : OverlayView
{
    private static readonly (string title, string line, Color32 color)[] campaigns =
    [
        ("Hearth Bakery", "Warm buns every morning", OverlayStyle.Apricot),
        ("Pixel Pals", "Collect all forty friends", OverlayStyle.Mint),
        ("Rosy Rides", "Scooters for the whole street", OverlayStyle.Rose),
    ];

    /// <summary>
    /// Shared by all instances, so successive ads step through the campaigns: 0, 1, 2, then 0
    /// again.
    /// </summary>
    private static int nextCampaign;

    private readonly bool rewarded;
    private readonly float duration;
    private readonly Action<bool> onClose;
    private readonly Action onClick;
    private readonly int campaign;
    /// <summary>
    /// Built once in the constructor so that painting joins no strings each frame.
    /// </summary>
    private readonly string[] countdownTexts;
    private float remaining;
    private bool closed;
    private Control pressed;

    internal enum Control { None, Corner, Body }

    public HouseAdView(bool rewarded, float seconds, Action<bool> onClose, Action onClick)
    {
        this.rewarded = rewarded;
        duration = MathF.Max(0f, seconds);
        remaining = duration;
        this.onClose = onClose;
        this.onClick = onClick;
        campaign = nextCampaign++ % campaigns.Length;
        // One text per whole second plus one for zero: 4.5 seconds round up to 5, giving six
        // texts, 0 to 5.
        int n = (int)MathF.Ceiling(duration) + 1;
        countdownTexts = new string[n];
        for (int i = 0; i < n; i++) countdownTexts[i] = rewarded ? "Reward in " + i : "Close in " + i;
    }

    public override int Layer => 100;
    public override bool IsModal => true;

    public bool IsRewarded => rewarded;
    public float Remaining => remaining;
    public bool CountdownOver => remaining <= 0f;

    /// <summary>The corner button: an interstitial's close (after the countdown), a rewarded ad's skip then close.</summary>
    public bool CornerEnabled => rewarded || CountdownOver;

    public string CornerLabel => !rewarded ? "Close" : CountdownOver ? "Close" : "Skip";

    /// <summary>
    /// Rounding up keeps a started second on display: 4.2 seconds left reads 5, and 0.1 still reads
    /// 1. The clamp keeps the index inside the prepared texts.
    /// </summary>
    public string CountdownText => CountdownOver
        ? (rewarded ? "Reward earned!" : "Thanks for watching")
        : countdownTexts[Math.Clamp((int)MathF.Ceiling(remaining), 0, countdownTexts.Length - 1)];

    public override void Tick(float unscaledDelta)
    {
        // Stopping at exactly zero keeps the progress bar from growing past its track.
        if (remaining > 0f) remaining = MathF.Max(0f, remaining - unscaledDelta);
    }

    // ---- layout (window pixels, top-left) ----

    internal OverlayRect CornerRect(float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        return new OverlayRect(w - 150 * u, 30 * u, 130 * u, 64 * u);
    }

    internal OverlayRect CardRect(float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        return new OverlayRect(40 * u, h * 0.22f, w - 80 * u, h * 0.5f);
    }

    /// <summary>
    /// The corner is tested first, so it wins wherever a very low window makes the two rectangles
    /// overlap.
    /// </summary>
    internal Control ControlAt(Vector2 p, float w, float h) =>
        CornerRect(w, h).Contains(p) ? Control.Corner : CardRect(w, h).Contains(p) ? Control.Body : Control.None;

    // ---- input ----

    public override void OnPress(Vector2 point, float w, float h) => pressed = ControlAt(point, w, h);

    public override void OnRelease(Vector2 point, float w, float h)
    {
        var was = pressed;
        pressed = Control.None;
        // Sliding off the pressed control before letting go cancels the click.
        if (was == Control.None || ControlAt(point, w, h) != was) return;
        if (was == Control.Corner) PressCorner();
        else onClick();
    }

    public override void OnKey(Key key)
    {
        if (key is Key.Escape or Key.Backspace) PressCorner();
    }

    /// <summary>What a click on the corner button does (also the back key).</summary>
    internal void PressCorner()
    {
        // The back key arrives here without passing the button, so the enabled check must be made
        // here too: an interstitial ignores it until the countdown ends.
        if (closed || !CornerEnabled) return;
        // Set before the callback, so a call made from inside onClose cannot report a second
        // close.
        closed = true;
        // True means the reward was earned. A rewarded ad skipped early passes false, and so does
        // every interstitial.
        onClose(rewarded && CountdownOver);
    }

    // ---- drawing ----

    public override void Paint(IOverlayPainter p, float w, float h)
    {
        float u = OverlayStyle.Unit(w, h);
        var (title, line, color) = campaigns[campaign];
        p.Fill(new OverlayRect(0, 0, w, h), OverlayStyle.Ink);
        p.Text(rewarded ? "Rewarded ad" : "Ad", 24 * u, 44 * u, 26 * u, OverlayStyle.Cream);

        var card = CardRect(w, h);
        OverlayStyle.Panel(p, card, OverlayStyle.Cream, u);
        var band = new OverlayRect(card.x, card.y, card.width, card.height * 0.45f);
        p.Fill(band, color, 0.25f);
        OverlayStyle.TextCentered(p, title, w / 2, band.y + band.height * 0.36f, 46 * u, OverlayStyle.Ink);
        OverlayStyle.TextCentered(p, line, w / 2, card.y + card.height * 0.58f, 28 * u, OverlayStyle.Ink);
        // This button is only drawn; hit testing uses the whole card, so a click anywhere on the
        // card does the same.
        var cta = new OverlayRect(w / 2 - 110 * u, card.yMax - 110 * u, 220 * u, 72 * u);
        OverlayStyle.Button(p, cta, "Learn more", color, true, u);

        OverlayStyle.TextCentered(p, CountdownText, w / 2, card.yMax + 50 * u, 36 * u, OverlayStyle.Cream);
        // A zero duration has no progress to show and would divide by zero below.
        if (duration > 0f)
        {
            var track = new OverlayRect(60 * u, card.yMax + 110 * u, w - 120 * u, 14 * u);
            p.Fill(track, new Color32(242, 250, 255, 60), 0.5f);
            // With 2 of 5 seconds left this is 1 - 0.4 = 0.6, so 60 percent of the track is
            // filled.
            float done = 1f - remaining / duration;
            if (done > 0f) p.Fill(track with { width = track.width * done }, OverlayStyle.Mint, 0.5f);
        }
        OverlayStyle.Button(p, CornerRect(w, h), CornerLabel, OverlayStyle.Cream, CornerEnabled, u);
    }
}
