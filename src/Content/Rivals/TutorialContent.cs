using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Rivals;

/// <summary>
/// The first level's tutorial pieces: the starter rival's tutorial role (it waits in front of the spawn point) and
/// the steering hint, a finger swaying over a two-way track with "Drag to move", that leaves at the first drag.
/// </summary>
public static class TutorialContent
{
    public const string HintKey = "Tuto.Drag";

    /// <summary>Sorted under the exploration HUD, so its buttons stay on top.</summary>
    public const int HintSortingOrder = 5;

    /// <summary>The rival every new player meets first gets the tutorial role.</summary>
    public static void Dress(Challenger rival)
    {
        ArgumentNullException.ThrowIfNull(rival);
        if (RivalCartridgeDeck.IsStarter(rival) && rival.GetComponent<TutoChallenger>() is null)
            rival.sceneObject.AddComponent<TutoChallenger>();
    }

    /// <summary>The steering hint as an overlay of its own under <paramref name="parent"/> (the map).</summary>
    public static TutoGame AddHint(Transform parent)
    {
        var root = HudKit.OverlayCanvas("TutorialHint", HintSortingOrder, parent);
        var group = root.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        group.interactable = false;
        group.blocksRaycasts = false;
        var rt = (RectTransform)root.transform;

        var panel = HudKit.Rect("Hint", rt, new Vector2(0.5f, 0.38f), Vector2.Zero, new Vector2(360f, 230f));
        var track = HudKit.Rect("Track", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(300f, 60f), typeof(Image));
        var trackImage = track.sceneObject.GetComponent<Image>()!;
        trackImage.sprite = TrackSprite;
        trackImage.raycastTarget = false;
        var finger = HudKit.Rect("Finger", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(104f, 104f), typeof(Image));
        var fingerImage = finger.sceneObject.GetComponent<Image>()!;
        fingerImage.sprite = FingerSprite;
        fingerImage.raycastTarget = false;

        var caption = HudKit.Rect("Caption", panel, new Vector2(0.5f, 0.5f), new Vector2(0f, -62f), new Vector2(330f, 70f), typeof(Image));
        HudKit.PanelImage(caption, new HudKit.PanelLook(Palette.Cream, 30f, 8f, 3f)).raycastTarget = false;
        HudKit.Label("Text", caption, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 54f), 32, HintKey);

        var motion = root.AddComponent<TutorialHintMotion>();
        motion.group = group;
        motion.finger = finger;
        return root.AddComponent<TutoGame>();
    }

    private static readonly PaintedSprite finger = new(PaintFinger), track = new(PaintTrack);

    /// <summary>A fingertip: a cream disc with an ink rim inside a soft ripple.</summary>
    public static Sprite FingerSprite => finger.Value;

    /// <summary>The two-way track the finger sways along: a dotted bar with an arrow head at each end.</summary>
    public static Sprite TrackSprite => track.Value;

    /// <summary>Starts painting the hint's pictures on worker threads (the launch's warm-up).</summary>
    public static void Prewarm()
    {
        finger.Prewarm();
        track.Prewarm();
    }

    private static Sprite PaintFinger()
    {
        const int s = 128;
        var p = new TexturePainter(s, s, name: "TutorialFinger");
        float c = s * 0.5f;
        p.FillCircle(c, c, 60f, Color.white.WithAlpha(0.18f));
        p.StrokeCircle(c, c, 60f, 4f, Color.white.WithAlpha(0.55f));
        p.Shadow(Sdf.Circle(new Vector2(c, c), 36f), Vector2.Zero, new Vector2(s), new Vector2(0f, 4f), 6f, Palette.Shadow.WithAlpha(0.35f));
        p.FillCircle(c, c, 36f, Brush.Linear(new Vector2(0f, c - 36f), new Vector2(0f, c + 36f), Color.white, Palette.Cream));
        p.StrokeCircle(c, c, 36f, 5f, Palette.Ink);
        p.FillCircle(c - 11f, c - 12f, 8f, Color.white.WithAlpha(0.9f));
        return Sprite.Create(p.Apply()!, 100f);
    }

    private static Sprite PaintTrack()
    {
        const int w = 300, h = 60;
        var p = new TexturePainter(w, h, name: "TutorialTrack");
        float y = h * 0.5f;
        var ink = Palette.Ink.WithAlpha(0.85f);
        for (float x = 44f; x <= w - 44f; x += 22f) p.FillCircle(x, y, 5f, Color.white);
        foreach (float side in new[] { -1f, 1f })
        {
            float tipX = side < 0f ? 8f : w - 8f;
            var head = new List<Vector2>
            {
                new(tipX, y),
                new(tipX - side * 26f, y - 20f),
                new(tipX - side * 26f, y + 20f),
            };
            var shape = Sdf.Grow(Sdf.Polygon(head), 3f);
            p.Shadow(shape, Vector2.Zero, new Vector2(w, h), new Vector2(0f, 3f), 4f, Palette.Shadow.WithAlpha(0.3f));
            p.FillShape(shape, Vector2.Zero, new Vector2(w, h), Color.white);
            p.StrokeShape(shape, Vector2.Zero, new Vector2(w, h), 3f, ink);
        }
        return Sprite.Create(p.Apply()!, 100f);
    }
}

/// <summary>
/// Shows the steering hint only while the player explores, and sways its finger along the track; a plain per-frame
/// sine, so nothing is allocated while it runs.
/// </summary>
public sealed class TutorialHintMotion : Behaviour
{
    public CanvasGroup? group;
    public RectTransform? finger;
    public float sway = 100f;
    public float swaySpeed = 2.4f;
    public float fadeSpeed = 3f;

    public override void Update()
    {
        bool exploring = OVBehaviour.GAME && OVBehaviour.GAME.state == Game.States.Playing
            && OVBehaviour.PLAYER && OVBehaviour.PLAYER.IsControllable
            && OVBehaviour.PLAYER.character && !OVBehaviour.PLAYER.character.isPlaying;
        if (group) group!.alpha = Mathf.MoveTowards(group.alpha, exploring ? 1f : 0f, fadeSpeed * Time.unscaledDeltaTime);
        if (finger)
        {
            var p = finger!.anchoredPosition;
            finger.anchoredPosition = new Vector2(MathF.Sin(Time.unscaledTime * swaySpeed) * sway, p.Y);
        }
    }
}
