/*
 * Builds the scene of a barbell-pressing game and paints its pictures in code. Build makes the
 * root, the camera, the room and the lifter, then hands the two arm objects to MuscleMan and the
 * body to FivePresentation, and binds the verbs once those links exist. Body, ArmsLow and ArmsHigh
 * share one canvas size, scale and bottom-centre pivot, which is why they can be stacked at the
 * same spot without offsets. Background sizes itself from the same view constants that the camera
 * gets, so a change of view has to suit both.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the weight lifting: a cheerful gym, a lifter whose arms swap between the barbell at the chest and
/// the barbell overhead on every press, the figure squashing with each lift through the art layer, and a "+1"
/// rising over the bar for every point.
/// </summary>
public static class WeightLifting
{
    /// <summary>
    /// Taken with nameof, so renaming the class changes this string as well; anything stored
    /// elsewhere under the old name would stop matching.
    /// </summary>
    public const string Controller = nameof(MuscleMan);
    public const string Key = "WeightLifting";

    private static readonly Color Skin = ArcadeArt.Hex("#FFD7B5");
    private static readonly Color Singlet = ArcadeArt.Hex("#FF7A8A");
    private static readonly Color Shorts = ArcadeArt.Hex("#4E6CEF");
    private static readonly Color Hair = ArcadeArt.Hex("#7A4B2A");
    private static readonly Color Bar = ArcadeArt.Hex("#5C5A86");
    private static readonly Color Plate = ArcadeArt.Hex("#FF6F91");

    /// <summary>
    /// Shared by the three figure pictures: their 192 × 224 canvas becomes 1.2 × 1.4 units.
    /// Changing it for one alone would pull the arms off the shoulders.
    /// </summary>
    public const float FigurePixelsPerUnit = 160f;
    /// <summary>
    /// The pivot of the pictures is at the bottom centre, so this is where the feet stand. In the
    /// backdrop, at 128 pixels a unit, y = -0.7 is pixel (-0.7 + 1) × 128 = 38.4, inside the
    /// painted mat that runs from 26 to 48.
    /// </summary>
    public static readonly Vector3 LifterPosition = new(0f, -0.7f, 0f);

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        // FivePresentation is attached to the root here, and the non-null lookup further down
        // depends on that.
        var root = MiniGameTemplates.NewRoot(entry, out var mini, typeof(FivePresentation));
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#FFE3C2"), ViewHalfSize, ViewCentre);

        ArcadeArt.SpriteObject(root.transform, "Gym", Background(), Vector3.Zero, 0);
        var mat = ArcadeArt.SpriteObject(root.transform, "Mat shadow", ArcadeArt.GroundShadow(), LifterPosition + new Vector3(0f, 0.02f, 0f), 1);
        mat.transform.localScale = new Vector3(1.7f, 1.2f, 1f);

        var lifter = new SceneObject("Lifter", root.transform, typeof(MuscleMan));
        lifter.transform.localPosition = LifterPosition;
        var feedback = ArcadeArt.FeedbackMaterial();
        // The feedback material goes to the body alone, and the body is also the actor of the
        // presentation layer. The arms are drawn one order higher, so they pass in front of the
        // chest.
        var body = ArcadeArt.SpriteObject(lifter.transform, "Body", Body(), Vector3.Zero, 10, feedback);
        var low = ArcadeArt.SpriteObject(lifter.transform, "BarbellLow", ArmsLow(), Vector3.Zero, 11);
        var high = ArcadeArt.SpriteObject(lifter.transform, "BarbellHigh", ArmsHigh(), Vector3.Zero, 11);
        // Both poses sit at the same place and order, so exactly one may be active. Play starts
        // with the bar at the chest, which is why the overhead one is switched off.
        high.sceneObject.SetActive(false);
        var muscle = lifter.GetComponent<MuscleMan>()!;
        muscle.muscleMan1 = low.sceneObject;
        muscle.muscleMan2 = high.sceneObject;

        var layer = root.GetComponent<FivePresentation>()!;
        layer.gameId = entry.number;
        layer.actor = body;
        layer.gameCamera = cam;

        // The canvas is 0.6 units wide on either side of the lifter, so x = -0.62 falls just
        // outside it. As a child of the lifter, the anchor follows it when it moves.
        var popAnchor = new SceneObject("PopAnchor", lifter.transform);
        // Beside the figure, clear of the bar and the plates in both poses.
        popAnchor.transform.localPosition = new Vector3(-0.62f, 0.8f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 6, popAnchor.transform);

        MiniGameTable.BindVerbs(entry, mini, muscle);
        return root;
    }

    /// <summary>The camera's view: a little closer than the default, lowered onto the lifter.</summary>
    public const float ViewHalfSize = 0.9f;
    public static readonly Vector2 ViewCentre = new(0f, -0.08f);

    private static Sprite Background()
    {
        int w = ArcadeArt.BackdropWidth(128f, ViewHalfSize, ViewCentre.X);
        // The scene is laid out on a 256 wide middle; the wider sides carry the walls, the floor and some props.
        float o = (w - 256) / 2f;
        return ArcadeArt.Paint("Gym", w, 256, 128f, ArcadeArt.Centre, p =>
        {
            p.FillRect(0, 70, w, 186, Brush.Linear(new Vector2(0, 256), new Vector2(0, 70), ArcadeArt.Hex("#FFF1D6"), ArcadeArt.Hex("#FFD3BD")));
            p.FillRect(0, 150, w, 14, ArcadeArt.Hex("#9DE9DA"));
            p.FillRect(0, 166, w, 4, ArcadeArt.Hex("#7FD3C4"));
            // Bunting along the top, from wall to wall.
            int first = -(int)MathF.Ceiling(o / 30f);
            for (int i = first; 8 + i * 30 + o < w; i++)
            {
                float x = o + 8 + i * 30;
                // The remainder of a negative number is negative in C#, so 3 is added before the
                // second remainder: i = -1 gives 2, not -1, and the three colours keep their order
                // across zero.
                int k = ((i % 3) + 3) % 3;
                var c = k == 0 ? Palette.Apricot : k == 1 ? ArcadeArt.Hex("#FF8FA8") : ArcadeArt.Hex("#8FB3FF");
                p.FillPolygon([new(x, 246), new(x + 24, 246), new(x + 12, 226)], c);
            }
            p.DrawLine(new Vector2(0, 247), new Vector2(w, 247), 2, Palette.Ink);
            // A clock and a rack of dumbbells.
            p.FillCircle(o + 214, 200, 19, Palette.Ink);
            p.FillCircle(o + 214, 200, 15, Palette.Cream);
            p.DrawLine(new Vector2(o + 214, 200), new Vector2(o + 214, 211), 3, Palette.Ink);
            p.DrawLine(new Vector2(o + 214, 200), new Vector2(o + 222, 196), 3, Palette.Ink);
            p.FillRoundedRect(o + 16, 96, 62, 8, 3, ArcadeArt.Hex("#B07A52"));
            p.FillRoundedRect(o + 20, 76, 6, 22, 2, ArcadeArt.Hex("#B07A52"));
            p.FillRoundedRect(o + 68, 76, 6, 22, 2, ArcadeArt.Hex("#B07A52"));
            for (int i = 0; i < 3; i++)
            {
                // Each dumbbell reaches from x - 2 to x + 16, which is 18 pixels, the same as the
                // step, so neighbours touch without overlapping.
                float x = o + 24 + i * 18;
                var c = i == 1 ? ArcadeArt.Hex("#8FB3FF") : ArcadeArt.Hex("#FF8FA8");
                p.FillRoundedRect(x, 106, 14, 4, 2, Bar);
                p.FillRoundedRect(x - 2, 103, 6, 10, 2, c);
                p.FillRoundedRect(x + 10, 103, 6, 10, 2, c);
            }
            // The props need room at the sides. At o = 40 the window frame runs from 13 to 55;
            // with a margin near zero its left edge, o / 2 - 7, would fall outside the picture.
            if (o >= 40f)
            {
                // A window on the left wall and a potted plant on the right.
                float wx = o / 2f - 4f;
                p.FillRoundedRect(wx - 3, 173, 42, 50, 6, Palette.Ink);
                p.FillRoundedRect(wx, 176, 36, 44, 4, Brush.Linear(new Vector2(0, 220), new Vector2(0, 176), ArcadeArt.Hex("#8FD4FF"), ArcadeArt.Hex("#D8F1FF")));
                p.FillRect(wx + 16.5f, 176, 3, 44, Palette.Cream);
                p.FillRect(wx, 196.5f, 36, 3, Palette.Cream);
                float px = w - o / 2f - 12f;
                foreach (var (dx, dy, r) in new[] { (-10f, 104f, 13f), (10f, 106f, 12f), (0f, 118f, 14f) })
                    p.FillEllipse(px + dx, dy, r * 0.75f, r, ArcadeArt.Hex("#5FC46E"));
                // Painted after the leaves, so the rim of the pot hides their lower ends.
                p.FillRoundedRect(px - 13, 74, 26, 24, 5, Palette.Ink);
                p.FillRoundedRect(px - 11, 76, 22, 20, 4, ArcadeArt.Hex("#FF8FA8"));
            }
            // Wooden floor.
            p.FillRect(0, 0, w, 72, ArcadeArt.Hex("#EDB07A"));
            p.FillRect(0, 68, w, 5, ArcadeArt.Hex("#C98A58"));
            for (int i = 0; i < 4; i++) p.FillRect(0, 14 + i * 14, w, 2, ArcadeArt.Hex("#D9985F"));
            // Odd joints are moved 12 pixels to break the pattern: 20, 76, 108, 164. They are
            // counted from the left edge of the picture, not from the middle.
            for (int i = 0; 20 + i * 44 < w; i++) p.FillRect(20 + i * 44 + (i % 2) * 12, 0, 2, 68, ArcadeArt.Hex("#D9985F"));
            // The lifting mat.
            p.FillRoundedRect(o + 58, 26, 140, 22, 10, ArcadeArt.Hex("#9B8CF2"));
            p.FillRoundedRect(o + 64, 38, 128, 5, 2, new Color(1f, 1f, 1f, 0.35f));
        });
    }

    private static Sprite Body() => ArcadeArt.Paint("Lifter", 192, 224, FigurePixelsPerUnit, ArcadeArt.BottomCentre, p =>
    {
        // The figure is symmetrical about x = 96, half the canvas, so a part at x has its twin at
        // 192 - x. Later shapes cover earlier ones: the hair precedes the head and shows only as a
        // rim.
        var d = new Drawing(p);
        d.Ellipse(80, 10, 14, 8, ArcadeArt.Hex("#6B4A3A"));
        d.Ellipse(112, 10, 14, 8, ArcadeArt.Hex("#6B4A3A"));
        d.RoundRect(72, 14, 18, 40, 8, Skin);
        d.RoundRect(102, 14, 18, 40, 8, Skin);
        d.RoundRect(66, 46, 60, 30, 10, Shorts);
        d.RoundRect(68, 70, 56, 52, 18, Singlet);
        d.RoundRect(66, 68, 60, 10, 4, Palette.Apricot);
        d.RoundRect(88, 116, 16, 12, 4, Skin);
        d.Ellipse(96, 166, 22, 12, Hair);
        d.Circle(96, 146, 28, Skin);
        d.RoundRect(68, 152, 56, 9, 4, ArcadeArt.Hex("#5FD3BE"));
        d.Flush();
        // Buckle, sheen and face go straight to the painter, after the flush, so that they end up
        // on top of the outlined shapes.
        p.FillRoundedRect(90, 72, 12, 6, 2, ArcadeArt.Hex("#FFF3C4"));
        p.FillEllipse(96, 100, 12, 6, new Color(1f, 1f, 1f, 0.25f));
        Drawing.Face(p, 96, 140, 28, grin: true);
    });

    private static Sprite ArmsLow() => ArcadeArt.Paint("Barbell low", 192, 224, FigurePixelsPerUnit, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p);
        d.Segment(new(74, 112), new(50, 90), 15, Skin);
        d.Segment(new(50, 90), new(58, 104), 14, Skin);
        d.Segment(new(118, 112), new(142, 90), 15, Skin);
        d.Segment(new(142, 90), new(134, 104), 14, Skin);
        Barbell(d, 104);
        // The fists follow the barbell so that they close over the bar; drawn earlier, they would
        // vanish behind it.
        d.Circle(58, 105, 8, Skin);
        d.Circle(134, 105, 8, Skin);
        d.Flush();
    });

    private static Sprite ArmsHigh() => ArcadeArt.Paint("Barbell high", 192, 224, FigurePixelsPerUnit, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p);
        d.Segment(new(74, 114), new(50, 152), 15, Skin);
        d.Segment(new(50, 152), new(60, 190), 14, Skin);
        d.Segment(new(118, 114), new(142, 152), 15, Skin);
        d.Segment(new(142, 152), new(132, 190), 14, Skin);
        // The bar is 87 pixels higher than in the low pose, about 0.54 units. The plates then end
        // at 191 + 24 = 215, still inside the 224 pixel canvas.
        Barbell(d, 191);
        d.Circle(60, 192, 8, Skin);
        d.Circle(132, 192, 8, Skin);
        d.Flush();
        // Effort: two drops and little strain ticks.
        foreach (var (x, y) in new[] { (134f, 160f), (58f, 166f) })
        {
            p.FillCircle(x, y, 4.5f, ArcadeArt.Hex("#7EC8FF"));
            p.FillPolygon([new(x - 4, y + 1), new(x + 4, y + 1), new(x, y + 9)], ArcadeArt.Hex("#7EC8FF"));
        }
        p.DrawLine(new Vector2(6, 214), new Vector2(14, 206), 3, Palette.Ink);
        p.DrawLine(new Vector2(186, 214), new Vector2(178, 206), 3, Palette.Ink);
    });

    /// <summary>The bar and its plates, centred at height <paramref name="y"/>.</summary>
    private static void Barbell(Drawing d, float y)
    {
        // All pieces mirror about x = 96. The large plates reach 24 pixels above and below the
        // bar, so y has to stay between 24 and 200 to fit the canvas.
        d.RoundRect(14, y - 3.5f, 164, 7, 3, Bar);
        d.RoundRect(16, y - 24, 16, 48, 5, Plate);
        d.RoundRect(32, y - 16, 10, 32, 4, Palette.Apricot);
        d.RoundRect(160, y - 24, 16, 48, 5, Plate);
        d.RoundRect(150, y - 16, 10, 32, 4, Palette.Apricot);
    }
}
