/*
 * Builds the scene tree of a three-by-three mole game and paints its pictures in code; timing and
 * hits are left to the Hammer and Mole components. Build creates the hammer first, because each
 * mole gets a reference to it, and the hammer in turn collects the moles in a list. HolePosition
 * gives the grid its order, row by row from the top left, and the list follows the same numbering.
 * A mole changes pose by swapping sprites, so the burrow is painted into each of them.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the whack-a-mole: nine burrows in a sunny garden, moles popping up at random, and a toy hammer
/// hopping one burrow per press (wrapping round the edges) to bonk them.
/// </summary>
public static class WhackAMole
{
    public const string Key = "WhackAMole";
    public const float SpacingX = 0.62f;
    public const float SpacingY = 0.5f;
    public const float GridY = -0.12f;

    private static readonly Color Fur = ArcadeArt.Hex("#A9744F");

    /// <summary>
    /// The remainder picks the column and the integer division the row, counted from the top: hole
    /// 0 is at (-0.62, 0.38), hole 5 at (0.62, -0.12) and hole 8 at (0.62, -0.62).
    /// </summary>
    public static Vector3 HolePosition(int i) => new((i % 3 - 1) * SpacingX, GridY + (1 - i / 3) * SpacingY, 0f);

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#C9F0B8"));
        ArcadeArt.SpriteObject(root.transform, "Garden", ArcadeKit.Backdrop("Mole garden", ArcadeArt.Hex("#A8E0FF"), ArcadeArt.Hex("#E8F8FF"), ArcadeArt.Hex("#8FD88A"), 236f, (p, w) =>
        {
            ArcadeKit.Clouds(p, (50, 252, 0.8f), (w - 60, 250, 0.7f));
            // The tufts are centred on height 236, the same value passed to Backdrop, so they
            // cover the edge of the grass.
            for (int x = 6; x < w; x += 20) p.FillEllipse(x, 236, 12, 8, ArcadeArt.Hex("#6FCB7E"));
            // The fixed seed gives the same flowers on each run for a given width. Changing the
            // order of the calls to rng changes the pattern.
            var rng = new System.Random(7);
            for (int i = 0; i < w / 10; i++) p.FillCircle(rng.Next(0, w), rng.Next(0, 230), 2f, i % 3 == 0 ? Palette.Cream : ArcadeArt.Hex("#7BC977"));
        }), Vector3.Zero, 0);

        var hammerObject = new SceneObject("Hammer", root.transform, typeof(Hammer));
        // Starts over hole 0, which is also the first entry of moleList.
        hammerObject.transform.localPosition = HolePosition(0);
        var hammer = hammerObject.GetComponent<Hammer>()!;
        hammer.hammerIdle = HammerSprite(false);
        hammer.hammerSmash = HammerSprite(true);
        // The picture is a child with a small offset, so the hammer object itself can sit exactly
        // on a burrow position.
        hammer.spriteRenderer = ArcadeArt.SpriteObject(hammerObject.transform, "Picture", hammer.hammerIdle, new Vector3(0.12f, 0.05f, 0f), 20);
        // The delays come in pairs, and each minimum must not exceed its maximum.
        hammer.minMoleSpawnDelay = 1.2f;
        hammer.maxMoleSpawnDelay = 2f;
        hammer.minGoBackDelay = 1f;
        hammer.maxGoBackDelay = 1.6f;

        // Five sprites are painted once and shared by the nine moles. The tuple is later assigned
        // by position, and since its parts are of one type, a swapped order would compile and show
        // the wrong pose.
        var sprites = (empty: Hole(), emerge: MoleSprite(0), idle: MoleSprite(1), hit: MoleSprite(2), back: MoleSprite(3));
        for (int i = 0; i < 9; i++)
        {
            var r = ArcadeArt.SpriteObject(root.transform, "Mole " + i, sprites.empty, HolePosition(i), 5 + (2 - i / 3) * 2);
            var mole = r.sceneObject.AddComponent<Mole>();
            mole.hammer = hammer;
            (mole.empty, mole.emerge, mole.idle, mole.hit, mole.hitBack) = sprites;
            // Added in hole order, so a list index can be passed to HolePosition.
            hammer.moleList.Add(mole);
        }

        // A child of the hammer, so the score pops up wherever the hammer currently is.
        var popAnchor = new SceneObject("PopAnchor", hammerObject.transform);
        popAnchor.transform.localPosition = new Vector3(0f, 0.3f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, hammer);
        return root;
    }

    /// <summary>
    /// Size and anchor equal those of MoleSprite, so the burrow does not jump when sprites are
    /// swapped. The anchor height, 0.25 of 96, is 24, the centre of the burrow ellipse.
    /// </summary>
    private static Sprite Hole() => ArcadeArt.Paint("Burrow", 112, 96, 240f, new Vector2(0.5f, 0.25f), p =>
    {
        p.FillEllipse(56, 24, 50, 18, ArcadeArt.Hex("#8A5A3C"));
        p.FillEllipse(56, 26, 40, 12, ArcadeArt.Hex("#4A2E1E"));
    });

    // 0 peeking, 1 up, 2 bonked, 3 sinking.
    private static Sprite MoleSprite(int pose) => ArcadeArt.Paint("Mole " + pose, 112, 96, 240f, new Vector2(0.5f, 0.25f), p =>
    {
        p.FillEllipse(56, 24, 50, 18, ArcadeArt.Hex("#8A5A3C"));
        p.FillEllipse(56, 26, 40, 12, ArcadeArt.Hex("#4A2E1E"));
        // Height of the mole above the burrow; up and bonked share 44, so a hit changes the face
        // but not the height.
        float rise = pose switch { 0 => 22f, 3 => 14f, _ => 44f };
        var d = new Drawing(p, 2.5f);
        d.RoundRect(32, 26, 48, rise + 14, 22, Fur);
        d.Flush();
        // The face follows the body: cy is 66 when the mole is up, 44 when peeking and 36 when
        // sinking.
        float cy = 26 + rise - 4;
        p.FillEllipse(56, cy - 8, 12, 8, ArcadeArt.Hex("#F2C9A5"));
        p.FillEllipse(56, cy - 3, 5, 3.5f, ArcadeArt.Hex("#FF8FB1"));
        if (pose == 2)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                // Two crossing strokes make an X for each eye, centred on x = 45 and 67, where the
                // open eyes of the other poses are.
                p.FillShape(Sdf.Segment(new Vector2(56 + s * 11 - 4, cy + 7), new Vector2(56 + s * 11 + 4, cy + 1), 1.4f), new Vector2(30, cy - 10), new Vector2(82, cy + 20), Palette.Ink);
                p.FillShape(Sdf.Segment(new Vector2(56 + s * 11 - 4, cy + 1), new Vector2(56 + s * 11 + 4, cy + 7), 1.4f), new Vector2(30, cy - 10), new Vector2(82, cy + 20), Palette.Ink);
            }
            for (int i = 0; i < 3; i++) p.FillCircle(40 + i * 16, cy + 24, 3.5f, Palette.Apricot);
        }
        else
        {
            p.FillCircle(45, cy + 4, 3.5f, Palette.Ink);
            p.FillCircle(67, cy + 4, 3.5f, Palette.Ink);
            p.FillCircle(46, cy + 5.5f, 1.2f, Color.white);
            p.FillCircle(68, cy + 5.5f, 1.2f, Color.white);
        }
        // Painted last, in nearly the colour of the rim: it covers heights 15 to 33 and so hides
        // the foot of the body, which starts at 26, and the mole seems to stand inside the hole.
        p.FillEllipse(56, 24, 50, 9, new Color(0.54f, 0.35f, 0.24f, 1f));
    });

    /// <summary>
    /// Both poses share one canvas size and anchor, so swapping them moves just the drawn hammer:
    /// its head drops from heights 47 to 73 down to 14 to 40.
    /// </summary>
    private static Sprite HammerSprite(bool smashing) => ArcadeArt.Paint(smashing ? "Hammer down" : "Hammer", 96, 96, 220f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        if (smashing)
        {
            d.Segment(new(60, 30), new(86, 46), 5, ArcadeArt.Hex("#D9955A"));
            d.RoundRect(26, 14, 40, 26, 8, ArcadeArt.Hex("#FF5E6C"));
        }
        else
        {
            d.Segment(new(54, 40), new(80, 14), 5, ArcadeArt.Hex("#D9955A"));
            // The two corner vectors leave a margin of 2 pixels around the rounded box, which
            // spans 20 to 64 by 47 to 73.
            d.Add(Sdf.RoundedBox(new Vector2(42, 60), new Vector2(22, 13), 8), new Vector2(18, 45), new Vector2(66, 75), ArcadeArt.Hex("#FF5E6C"));
        }
        d.Flush();
    });
}
