/*
 * Assembles the bubble scene and returns its root. Build places a solid ground strip, a knight
 * standing on its top edge and one spawner above that copies the bubble template across a wide
 * range. A bubble is a trigger with an animator: its controller shows the floating frame until one
 * of two triggers switches it to the burst frame. The order of the sprites given to Animate and
 * the frame number in the burst clip must therefore agree.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the bubble sword: a little knight under a sky of drifting soap bubbles; the knight walks under
/// them and every bubble that meets the raised sword pops for a point; one that reaches the grass splashes.
/// </summary>
public static class BubbleSword
{
    public const string Key = "BubbleSword";
    public const float GroundY = -0.62f;
    public const float BubbleRadius = 0.09f;
    public const float BubbleGravity = 0.05f;
    /// <summary>
    /// Size in the scene, not in the knight's own space. Build divides it by the 0.6 scale: the
    /// height becomes 0.833 and the offset half of that, which keeps the box's bottom at the feet.
    /// </summary>
    public static readonly Vector2 SwordmanBox = new(0.2f, 0.5f);

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#CFEFFF"));
        ArcadeArt.SpriteObject(root.transform, "Bubble sky", ArcadeKit.Backdrop("Bubble sky", ArcadeArt.Hex("#A8DEFF"), ArcadeArt.Hex("#FFF0F6"), ArcadeArt.Hex("#8FD88A"), 50f, (p, w) =>
        {
            ArcadeKit.Clouds(p, (60, 210, 1f), (w - 80, 230, 0.8f));
            p.FillRoundedRect(w / 2 - 150, 40, 300, 12, 6, ArcadeArt.Hex("#C9A877"));
        }), Vector3.Zero, 0);

        var ground = new SceneObject("Grass", root.transform);
        // The strip is 0.2 high, so lowering its centre by half of that puts its top edge exactly
        // at GroundY.
        ground.transform.localPosition = new Vector3(0f, GroundY - 0.1f, 0f);
        ArcadeKit.Box2D(ground, new Vector2(6f, 0.2f));

        var knight = new SceneObject("Swordman", root.transform, typeof(SpriteRenderer), typeof(Swordman));
        knight.transform.localPosition = new Vector3(0f, GroundY, 0f);
        knight.transform.localScale = new Vector3(0.6f, 0.6f, 0.6f);
        var sprite = knight.GetComponent<SpriteRenderer>()!;
        sprite.sortingOrder = 10;
        ArcadeKit.Animate(sprite, ArcadeKit.Controller("Swordman", 1, 1f, bools: ["Walk"], triggers: ["Attack"]), KnightSprite());
        // Kinematic, so neither gravity nor a push moves the knight.
        ArcadeKit.Body2D(knight, RigidbodyType2D.Kinematic);
        // Figure and raised sword: what a bubble meets there pops (sizes are before the 0.6 scale).
        ArcadeKit.Box2D(knight, SwordmanBox / 0.6f, new Vector2(0.05f, SwordmanBox.Y / 0.6f / 2f));

        var spawnerObject = new SceneObject("BubbleSpawner", root.transform, typeof(Spawner));
        spawnerObject.transform.localPosition = new Vector3(0f, 1.15f, 0f);
        var spawner = spawnerObject.GetComponent<Spawner>()!;
        spawner.objectToSpawn = BubbleTemplate();
        spawner.delay = 1.3f;
        spawner.delayRandomPlus = 2.2f;
        // Bubbles start up to 0.9 to either side, far wider than the knight's box of 0.2, so the
        // knight has to walk to meet them.
        spawner.minPos = new Vector3(-0.9f, 0f, 0f);
        spawner.maxPos = new Vector3(0.9f, 0f, 0f);

        var popAnchor = new SceneObject("PopAnchor", knight.transform);
        // Measured before the knight's scale: 1.1 * 0.6 puts the pops 0.66 above the feet, clear
        // of the sword.
        popAnchor.transform.localPosition = new Vector3(0f, 1.1f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, knight.GetComponent<Swordman>()!);
        return root;
    }

    /// <summary>A bubble: a slow-falling body with a trigger; its animator pops or splashes it.</summary>
    public static SceneObject BubbleTemplate()
    {
        var o = new SceneObject("Bubble", typeof(SpriteRenderer), typeof(Bubble));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sortingOrder = 12;
        // BubbleSprite becomes frame 0 and PoppedSprite frame 1, the number the burst clip holds;
        // swapping them would show the burst while floating.
        ArcadeKit.Animate(r, BubbleController(), BubbleSprite(), PoppedSprite());
        ArcadeKit.Body2D(o, RigidbodyType2D.Dynamic, BubbleGravity);
        // As a trigger the bubble reports touching the sword or the grass but does not come to
        // rest on them.
        ArcadeKit.Circle2D(o, BubbleRadius, trigger: true);
        return o;
    }

    // Floating on frame 0; "Explose" and "Splash" both show the burst frame until the bubble goes.
    private static Handheld.Engine.Animation.AnimatorController BubbleController()
    {
        // One frame keeps the idle clip on the floating picture although the renderer has two.
        var c = ArcadeKit.Controller("Bubble", 1, 1f, triggers: ["Explose", "Splash"]);
        var sm = c.layers[0].stateMachine;
        var burstClip = new Handheld.Engine.Animation.AnimationClip("Bubble burst") { isLooping = true };
        // The empty path means the animated object itself. Both keys hold 1, and the infinite
        // tangents make the curve stepped, so no in-between frame number can arise.
        burstClip.SetCurve("", typeof(Handheld.Engine.Animation.ISpriteFrameTarget), "frame",
            new AnimationCurve(new Keyframe(0f, 1f, float.PositiveInfinity, float.PositiveInfinity), new Keyframe(1f, 1f, float.PositiveInfinity, float.PositiveInfinity)));
        var burst = sm.AddState("Burst", burstClip);
        foreach (var trigger in new[] { "Explose", "Splash" })
        {
            // Each trigger gets its own transition, so either alone is enough, whatever state is
            // playing.
            var t = sm.AddAnyStateTransition(burst);
            // No blend time: the burst picture replaces the bubble at once.
            t.duration = 0f;
            t.AddCondition(Handheld.Engine.Animation.AnimatorConditionMode.If, 0f, trigger);
        }
        return c;
    }

    private static Sprite BubbleSprite() => ArcadeArt.Paint("Bubble", 56, 56, 300f, ArcadeArt.Centre, p =>
    {
        p.FillCircle(28, 28, 25, new Color(0.75f, 0.9f, 1f, 0.35f));
        p.StrokeCircle(28, 28, 24, 3f, new Color(0.55f, 0.8f, 1f, 0.95f));
        p.FillEllipse(19, 37, 6, 4, new Color(1f, 1f, 1f, 0.9f));
        p.FillCircle(37, 19, 2.5f, new Color(1f, 0.85f, 0.95f, 0.9f));
    });

    /// <summary>
    /// Same canvas, scale and anchor as the bubble, so the burst appears exactly where the bubble
    /// was.
    /// </summary>
    private static Sprite PoppedSprite() => ArcadeArt.Paint("Bubble popped", 56, 56, 300f, ArcadeArt.Centre, p =>
    {
        for (int i = 0; i < 8; i++)
        {
            // Eight drops 45 degrees apart on a circle of radius 20: the first lies at (48, 28),
            // the third at (28, 48).
            float a = i * MathF.Tau / 8;
            p.FillCircle(28 + MathF.Cos(a) * 20, 28 + MathF.Sin(a) * 20, 4, new Color(0.6f, 0.85f, 1f, 0.9f));
        }
    });

    private static Sprite KnightSprite() => ArcadeArt.Paint("Knight", 112, 140, 200f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 2.5f);
        var armour = ArcadeArt.Hex("#B9B3E8");
        d.Ellipse(42, 6, 10, 6, Palette.Ink).Ellipse(62, 6, 10, 6, Palette.Ink);
        d.RoundRect(36, 8, 12, 24, 5, armour).RoundRect(56, 8, 12, 24, 5, armour);
        d.RoundRect(30, 28, 44, 38, 12, ArcadeArt.Hex("#FF5E6C"));
        d.Segment(new(68, 58), new(80, 74), 8, armour);
        // The blade ends at pixel 136, which is 136 / 200 * 0.6, about 0.41 above the feet in the
        // scene and so below the box's top at 0.5.
        d.Segment(new(80, 76), new(86, 136), 5, Palette.Cream);
        d.RoundRect(72, 74, 18, 6, 3, Palette.Apricot);
        d.Circle(52, 84, 18, ArcadeArt.Hex("#FFD7B5"));
        d.Ellipse(52, 98, 20, 9, armour);
        d.Flush();
        Drawing.Face(p, 54, 82, 16, grin: true);
    });
}
