/*
 * Builds the cat petting scene and shares its objects between two components on one controller.
 * CatPetter gets the cat, its idle sprite and the arrow; SecondGamePresentation gets the poses,
 * arrow, pads, hand, hearts and reaction label, and CatPetter holds a reference to it. Lists are
 * filled in a fixed order, since poses and pads are told apart by index. Objects that should not
 * show at first are built here and switched off. The private methods paint the sprites.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the cat petting: a fluffy cat on a cushion shows with an arrow which way it wants to be stroked;
/// the four pads under it light the wanted one. A right stroke purrs up hearts, a wrong one annoys the cat.
/// </summary>
public static class CatPetting
{
    public const string Key = "CatPetting";
    /// <summary>
    /// The cushion, arrow, hand, hearts, label and pop anchor are placed relative to this point, so
    /// moving it moves the group. The pads have positions of their own and stay put.
    /// </summary>
    public static readonly Vector3 CatPosition = new(0f, -0.25f, 0f);

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#FFE3F0"));
        ArcadeArt.SpriteObject(root.transform, "Living room", ArcadeKit.Backdrop("Living room", ArcadeArt.Hex("#FFD6E8"), ArcadeArt.Hex("#FFF0C9"), ArcadeArt.Hex("#C9A877"), 60f, (p, w) =>
        {
            // The window frame is centred on the backdrop, and the pane is inset by 8 on each
            // side: 140 - 16 = 124 wide and 90 - 16 = 74 high.
            p.FillRoundedRect(w / 2 - 70, 150, 140, 90, 10, Palette.Cream);
            p.FillRoundedRect(w / 2 - 62, 158, 124, 74, 8, ArcadeArt.Hex("#A8DEFF"));
            for (int x = 0; x < w; x += 30) p.FillRect(x, 56, 15, 4, new Color(1f, 1f, 1f, 0.3f));
        }), Vector3.Zero, 0);

        var controller = new SceneObject("CatPetter", root.transform, typeof(CatPetter), typeof(SecondGamePresentation));
        var petter = controller.GetComponent<CatPetter>()!;
        var overlay = controller.GetComponent<SecondGamePresentation>()!;
        // The presentation is shown which game it serves by the entry's number, so it has to come
        // from the same entry as the root.
        overlay.gameId = entry.number;
        petter.presentation = overlay;

        ArcadeArt.SpriteObject(root.transform, "Cushion", CushionSprite(), CatPosition + new Vector3(0f, -0.32f, 0f), 4);
        // The index is the pose number CatSprite understands: 0 waiting, 1 pleased, 2 annoyed.
        // Sprite 0 is also the starting picture and the petter's idle sprite, so the order matters
        // in three places.
        var poses = new[] { CatSprite(0), CatSprite(1), CatSprite(2) };
        var cat = ArcadeArt.SpriteObject(root.transform, "Cat", poses[0], CatPosition, 8);
        overlay.cat = cat;
        overlay.catPoses.AddRange(poses);
        petter.catRenderer = cat;
        petter.catIdle = poses[0];

        var arrow = ArcadeArt.SpriteObject(root.transform, "Wish arrow", ArrowSprite(), CatPosition + new Vector3(0f, 0.62f, -0.05f), 12);
        // This and the next two fields refer to one object: its scene object, its transform and
        // its renderer. A turn, a fade or a switch-off made through one of them affects the same
        // arrow.
        overlay.arrow = arrow.sceneObject;
        petter.directionArrowParent = arrow.transform;
        petter.directionArrowFade = arrow;

        // Pads in the controller's order: up, down, left, right.
        var padSprite = PadSprite();
        // The pads form a cross to the right of the cat, each 0.25 from its centre at (1.05,
        // -0.45). Reordering this list would tie pads to the wrong directions.
        foreach (var at in new[] { new Vector3(1.05f, -0.2f, 0f), new Vector3(1.05f, -0.7f, 0f), new Vector3(0.8f, -0.45f, 0f), new Vector3(1.3f, -0.45f, 0f) })
        {
            var pad = ArcadeArt.SpriteObject(root.transform, "Pad", padSprite, at, 6);
            // The sprite is painted white, so this colour decides how the pad looks, and lighting
            // one needs only another colour.
            pad.color = SecondGamePresentation.PadIdle;
            overlay.pad.Add(pad);
        }

        var hand = ArcadeArt.SpriteObject(root.transform, "Hand", HandSprite(), CatPosition + new Vector3(0f, 0.18f, -0.1f), 14);
        hand.sceneObject.SetActive(false);
        overlay.hand = hand.sceneObject;
        // Read back from the object after placing it, so the rest position can't drift from the
        // place given above. The cat's actorRest is taken the same way.
        overlay.handRest = hand.transform.localPosition;
        var heart = HeartSprite();
        var hearts = new SceneObject("Hearts", root.transform);
        hearts.transform.localPosition = CatPosition + new Vector3(0f, -0.3f, 0f);
        // The hearts inherit this scale, and so do their positions: moving one by 1 locally moves
        // it by 0.35 in the scene.
        hearts.transform.localScale = new Vector3(0.35f, 0.35f, 1f);
        for (int i = 0; i < 5; i++)
        {
            // All five start on the same spot and switched off, as a stock to be shown when
            // needed; order 16 puts them over the cat at 8 and the hand at 14.
            var h = ArcadeArt.SpriteObject(hearts.transform, "Heart", heart, Vector3.Zero, 16);
            h.sceneObject.SetActive(false);
            overlay.hearts.Add(h.sceneObject);
        }
        overlay.actor = cat.sceneObject;
        overlay.actorRest = cat.transform.localPosition;
        overlay.reaction = ArcadeKit.Label(root.transform, "Reaction", CatPosition + new Vector3(-0.75f, 0.4f, -0.1f), 0.05f, SecondGamePresentation.CatColor);
        overlay.reaction.sceneObject.SetActive(false);

        // Hangs under the root, so the points keep their place when the cat itself is moved.
        var popAnchor = new SceneObject("PopAnchor", root.transform);
        popAnchor.transform.localPosition = CatPosition + new Vector3(0.4f, 0.5f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, petter);
        return root;
    }

    // 0 waiting, 1 pleased (eyes shut, smiling), 2 annoyed (ears back, frowning).
    private static Sprite CatSprite(int pose) => ArcadeArt.Paint("Cat " + pose, 160, 140, 200f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 3f);
        var fur = ArcadeArt.Hex("#FFB36B");
        // Negative only for the annoyed pose: the ear tips go from (60, 136) and (100, 136) to
        // (50, 126) and (110, 126), so the ears spread and drop.
        float ear = pose == 2 ? -10f : 0f;
        d.Poly([new(44, 96), new(60 + ear, 136 + ear), new(76, 100)], fur).Poly([new(84, 100), new(100 - ear, 136 + ear), new(116, 96)], fur);
        d.Ellipse(80, 44, 62, 38, fur);
        d.Circle(80, 88, 40, fur);
        d.Segment(new(136, 30), new(150, 72), 9, fur);
        d.Flush();
        p.FillEllipse(80, 76, 18, 12, Palette.Cream);
        // Pose 1 swaps the open eyes for two upward arches. Poses 0 and 2 share the other branch
        // and differ in eye height, 7 against 3, which makes the annoyed cat squint.
        if (pose == 1)
        {
            foreach (float s in new[] { -1f, 1f }) p.FillShape(Sdf.Arc(new Vector2(80 + s * 15, 94), 7, 2, 20f, 160f), new Vector2(50, 80), new Vector2(110, 110), Palette.Ink);
        }
        else
        {
            foreach (float s in new[] { -1f, 1f })
            {
                // The sign mirrors the eyes about x = 80, at 65 and 95. The glint's 1.5 is added
                // after it, so both glints sit on the same side, as from one light.
                p.FillEllipse(80 + s * 15, 92, 5, pose == 2 ? 3 : 7, Palette.Ink);
                p.FillCircle(80 + s * 15 + 1.5f, 95, 1.6f, Color.white);
            }
        }
        p.FillPolygon([new(76, 82), new(84, 82), new(80, 78)], ArcadeArt.Hex("#FF8FB1"));
        // The frown is the upper part of a circle centred at 66 and the smile the lower part of
        // one centred at 76. Both lie between y = 66 and 76, inside the rectangle passed to
        // FillShape.
        var mouth = pose == 2 ? Sdf.Arc(new Vector2(80, 66), 8, 1.8f, 20f, 160f) : Sdf.Arc(new Vector2(80, 76), 8, 1.8f, 200f, 340f);
        p.FillShape(mouth, new Vector2(60, 56), new Vector2(100, 90), Palette.Ink);
    });

    private static Sprite CushionSprite() => ArcadeArt.Paint("Cushion", 200, 70, 200f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 3f);
        d.RoundRect(8, 8, 184, 54, 26, ArcadeArt.Hex("#8B6CF2"));
        d.Flush();
        p.FillRoundedRect(24, 40, 152, 10, 5, new Color(1f, 1f, 1f, 0.35f));
    });

    /// <summary>
    /// Painted pointing up, so an unturned arrow means up and other directions come from rotating
    /// it. The outline is symmetric about x = 32, the middle of the 64 pixel canvas.
    /// </summary>
    private static Sprite ArrowSprite() => ArcadeArt.Paint("Wish arrow", 64, 80, 280f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 3f);
        d.Poly([new(32, 76), new(60, 44), new(42, 44), new(42, 6), new(22, 6), new(22, 44), new(4, 44)], Palette.Apricot);
        d.Flush();
    });

    private static Sprite PadSprite() => ArcadeArt.Paint("Pet pad", 64, 64, 300f, ArcadeArt.Centre, p =>
    {
        p.FillRoundedRect(4, 4, 56, 56, 14, Color.white);
        p.FillCircle(32, 28, 10, new Color(1f, 1f, 1f, 0.6f));
        foreach (var (x, y) in new[] { (20f, 44f), (32f, 48f), (44f, 44f) }) p.FillCircle(x, y, 4.5f, new Color(1f, 1f, 1f, 0.6f));
    });

    private static Sprite HandSprite() => ArcadeArt.Paint("Petting hand", 80, 64, 220f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        d.RoundRect(10, 14, 56, 34, 16, ArcadeArt.Hex("#FFD7B5"));
        d.Flush();
    });

    /// <summary>
    /// Two discs make the lobes and a triangle the point. Its top edge from x = 4 to 44 nearly
    /// meets the discs' outer edges at 3 and 45, so the sides join without a visible step.
    /// </summary>
    private static Sprite HeartSprite() => ArcadeArt.Paint("Heart", 48, 44, 100f, ArcadeArt.Centre, p =>
    {
        p.FillCircle(15, 28, 12, ArcadeArt.Hex("#FF5E8A"));
        p.FillCircle(33, 28, 12, ArcadeArt.Hex("#FF5E8A"));
        p.FillPolygon([new(4, 24), new(44, 24), new(24, 2)], ArcadeArt.Hex("#FF5E8A"));
    });
}
