/*
 * Builds the rock-paper-scissors scene in code: two hands, three choice icons and the clips that
 * move the hands. A hand is an outline sprite with the animator and a white fill as its child, so
 * moving or scaling the outline carries the fill along. RockPaperScissors on the root receives
 * both pairs and the lists of symbols, where 0 is rock, 1 paper and 2 scissors. The rival's
 * "Action" trigger plays the shake, and that clip's events call ChallengerHand, whose Go marks the
 * reveal. Clip lengths, event names and symbol order therefore tie this code to those two scripts.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of rock-paper-scissors: the rival's hand at the top shakes three times and shows its symbol, the
/// player's hand at the bottom answers with the pad (left rock, up paper, right scissors, shown as three icons
/// while a choice is open), and the hands bounce on a win and droop on a loss.
/// </summary>
public static class RockPaperScissorsGame
{
    public const string Key = "RockPaperScissors";

    /// <summary>How long the rival's hand shakes before its symbol shows.</summary>
    public const float ShakeSeconds = 0.9f;

    /// <summary>
    /// Left and lower than the rival's hand. The icon row uses the same x, -0.75, as its own
    /// number, so it has to be moved along by hand.
    /// </summary>
    public static readonly Vector3 PlayerHand = new(-0.75f, -0.25f, 0f);
    /// <summary>
    /// The shake clip writes its y from this constant, so hand and clip stay together when it
    /// changes.
    /// </summary>
    public static readonly Vector3 RivalHand = new(0.75f, 0.15f, 0f);

    private static readonly Color Skin = ArcadeArt.Hex("#FFD7B5");
    private static readonly Color RivalSkin = ArcadeArt.Hex("#C98A58");

    /// <summary>
    /// Fills the symbol lists before making the hands, because the hands take their first sprites
    /// from them, and creates the rival's outline before adding the script that its clips call.
    /// </summary>
    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini, typeof(RockPaperScissors));
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#FFE3C2"));
        ArcadeArt.SpriteObject(root.transform, "Table", Background(), Vector3.Zero, 0);
        var game = root.GetComponent<RockPaperScissors>()!;
        // Adds fill and outline in step, so that one index gives both halves of a symbol. The
        // order rock, paper, scissors is also that of the icons.
        for (int i = 0; i < 3; i++)
        {
            game.symbols.Add(HandSprite(i, false));
            game.strokes.Add(HandSprite(i, true));
        }

        // Each hand is its outline (with the animator) and the tinted fill inside it.
        var playerOutline = ArcadeArt.Figure(root.transform, "Player hand", [game.strokes[0]], PlayerHand, 10,
            ArcadeArt.TriggerController("Player hand", ArcadeArt.Hold("Hand rest", 0), ("Win", Bounce("Hand win", 0.25f)), ("Lose", Droop("Hand lose", shake: false))));
        // Order 11 puts the fill over the outline (10), and the zero offset makes the two drawings
        // coincide, since both come from the same shapes on the same canvas.
        var playerFill = ArcadeArt.SpriteObject(playerOutline.transform, "Fill", game.symbols[0]!, Vector3.Zero, 11);
        game.hand = playerFill;
        game.handS = playerOutline;

        var shake = Shake("Rival shake");
        var rivalOutline = ArcadeArt.Figure(root.transform, "Rival hand", [game.strokes[0]], RivalHand, 10,
            ArcadeArt.TriggerController("Rival hand", ArcadeArt.Hold("Rival rest", 0), ("Action", shake), ("Damage", Droop("Rival hurt", shake: true))));
        // Outline and fill are flipped as a pair, here and two lines below; flipping one alone
        // would leave the fill outside its contour.
        playerOutline.flipX = true;
        var rivalFill = ArcadeArt.SpriteObject(rivalOutline.transform, "Fill", game.symbols[0]!, Vector3.Zero, 11);
        playerFill.flipX = true;
        // The fill is white, so this tint becomes the hand's colour while the ink outline keeps
        // its own.
        rivalFill.color = RivalSkin;
        game.handChall = rivalFill;
        game.handChallS = rivalOutline;
        // Has to be on the outline's object: animation events are delivered to the scripts beside
        // the animator, and the shake and hurt clips call methods of this one.
        rivalOutline.sceneObject.AddComponent<ChallengerHand>().rockPaperScissors = game;

        // One parent for the three icons, so the game can show or hide them with a single object.
        var icons = new SceneObject("Icons", root.transform);
        icons.transform.localPosition = new Vector3(-0.75f, 0.68f, 0f);
        for (int i = 0; i < 3; i++)
        {
            // Centres the row on its parent with offsets -0.36, 0 and 0.36, in the pad's order
            // left, up, right.
            var icon = ArcadeArt.SpriteObject(icons.transform, "Icon " + i, IconSprite(i), new Vector3((i - 1) * 0.36f, 0f, 0f), 20);
            // At half size a disc with its outline is about 86 / 120 / 2 = 0.358 wide, which just
            // fits the spacing of 0.36.
            icon.transform.localScale = new Vector3(0.5f);
        }
        game.icons = icons;

        var popAnchor = new SceneObject("PopAnchor", playerOutline.transform);
        popAnchor.transform.localPosition = new Vector3(0f, 0.4f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, game);
        return root;
    }

    /// <summary>Three shakes, a small camera bump on the last, then the reveal ("Go") at the end.</summary>
    private static AnimationClip Shake(string name)
    {
        // Not looping, so one trigger gives one shake and one Go.
        var clip = new AnimationClip(name) { isLooping = false };
        var keys = new List<Keyframe>();
        for (int i = 0; i < 3; i++)
        {
            // A shake takes 0.3 seconds: at rest at 0, 0.3 and 0.6, and raised by 0.14 at 0.15,
            // 0.45 and 0.75.
            keys.Add(new Keyframe(i * 0.3f, RivalHand.Y));
            keys.Add(new Keyframe(i * 0.3f + 0.15f, RivalHand.Y + 0.14f));
        }
        // Brings the hand back to rest at 0.9, which is 3 * 0.3. Changing ShakeSeconds alone would
        // stretch or cut the last fall, since the keys above do not depend on it.
        keys.Add(new Keyframe(ShakeSeconds, RivalHand.Y));
        // The empty path means the animator's own object. The curve sets local y outright and does
        // not add to it, which is why the keys hold RivalHand.Y and not just the lift.
        clip.SetCurve("", typeof(Transform), "localPosition.y", new AnimationCurve(keys.ToArray()));
        // At 0.6 the third shake begins. Events find their method by name, and nameof makes a
        // renamed method a compile error instead of a missed call.
        clip.AddEvent(new AnimationEvent(0.6f, nameof(ChallengerHand.CamShakeNano)));
        clip.AddEvent(new AnimationEvent(ShakeSeconds, nameof(ChallengerHand.Go)));
        return clip;
    }

    /// <summary>
    /// Stretches the hand to 1.15 wide and 1 + height tall at 0.12 seconds, 1.25 for the win, and
    /// returns to 1 at 0.4 so that it ends at its resting size.
    /// </summary>
    private static AnimationClip Bounce(string name, float height)
    {
        var clip = new AnimationClip(name) { isLooping = false };
        clip.SetCurve("", typeof(Transform), "localScale.x", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1.15f), new Keyframe(0.4f, 1f)));
        clip.SetCurve("", typeof(Transform), "localScale.y", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.12f, 1f + height), new Keyframe(0.4f, 1f)));
        return clip;
    }

    /// <summary>
    /// Squashes the height to 0.8 at 0.15 seconds and recovers by 0.5. The width is left alone, so
    /// it reads as a slump and not as a bounce.
    /// </summary>
    private static AnimationClip Droop(string name, bool shake)
    {
        var clip = new AnimationClip(name) { isLooping = false };
        clip.SetCurve("", typeof(Transform), "localScale.y", new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.15f, 0.8f), new Keyframe(0.5f, 1f)));
        // Requested for the rival's hand alone, because the player's hand carries no
        // ChallengerHand to receive the event.
        if (shake) clip.AddEvent(new AnimationEvent(0.05f, nameof(ChallengerHand.CamShakeMicro)));
        return clip;
    }

    private static Sprite Background() => ArcadeArt.Backdrop("Table", 124f, ArcadeArt.ViewHalfSize, 0f, 256, (p, w, o) =>
    {
        p.FillRect(0, 0, w, 256, Brush.Linear(new Vector2(0, 256), new Vector2(0, 0), ArcadeArt.Hex("#B9A8FF"), ArcadeArt.Hex("#FFD3E0")));
        // A dot goes where column plus row is even, which staggers the rows like a chessboard. Ten
        // rows of 28 pixels cover the height of 256.
        for (int i = 0; i * 28 < w; i++)
            for (int j = 0; j < 10; j++)
                if ((i + j) % 2 == 0) p.FillCircle(i * 28 + 14, j * 28 + 14, 3, new Color(1f, 1f, 1f, 0.35f));
        // A "VS" badge between the hands.
        p.FillCircle(w / 2f, 150, 22, Palette.Ink);
        p.FillCircle(w / 2f, 150, 18, Palette.Apricot);
        // Two strokes form the V: down from y 160 to 140 and up again, with y pointing up.
        p.DrawLine(new Vector2(w / 2f - 11, 160), new Vector2(w / 2f - 5, 140), 3, Palette.Ink);
        p.DrawLine(new Vector2(w / 2f - 5, 140), new Vector2(w / 2f + 1, 160), 3, Palette.Ink);
        // The S is made of two half circles of radius 4: the left half around y 154 and, below it,
        // the right half around 146. They meet at y 150, the middle of the badge.
        p.FillShape(Sdf.Arc(new Vector2(w / 2f + 8, 154), 4, 1.5f, 90f, 270f), new Vector2(0, 0), new Vector2(w, 256), Palette.Ink);
        p.FillShape(Sdf.Arc(new Vector2(w / 2f + 8, 146), 4, 1.5f, -90f, 90f), new Vector2(0, 0), new Vector2(w, 256), Palette.Ink);
        p.FillRect(0, 0, w, 40, ArcadeArt.Hex("#C98A58"));
        p.FillRect(0, 36, w, 6, ArcadeArt.Hex("#B07A52"));
    });

    /// <summary>Rock (0), paper (1) or scissors (2): the white fill the game tints, or its ink outline.</summary>
    private static Sprite HandSprite(int symbol, bool outline) => ArcadeArt.Paint((outline ? "Outline " : "Hand ") + symbol, 160, 160, 150f, ArcadeArt.Centre, p =>
    {
        // The outline version draws a rim 5 pixels wide, the fill version none.
        var d = new Drawing(p, outline ? 5f : 0f) { rimColor = Palette.Ink };
        // A clear colour leaves the inside of the outline empty. White for the fill lets the
        // renderer's tint come out unchanged.
        Color c = outline ? new Color(0, 0, 0, 0) : Color.white;
        // Wrist and palm are common to the three symbols, as is the thumb after the switch; the
        // cases add the fingers.
        d.Segment(new(20, 80), new(56, 80), 26, c, outline);
        d.RoundRect(50, 50, 56, 62, 22, c, outline);
        switch (symbol)
        {
            case 0:
                // Four knuckles at y 58, 74, 90 and 106 along the palm's edge make the fist.
                for (int i = 0; i < 4; i++) d.Circle(104, 58 + i * 16, 10, c, outline);
                break;
            case 1:
                // Roots are 16 apart and tips 18, so the four open fingers spread slightly.
                for (int i = 0; i < 4; i++) d.Segment(new(96, 56 + i * 16), new(146, 54 + i * 18), 10, c, outline);
                break;
            default:
                // Two fingers part from 12 apart at the palm to 42 at the tips; the two circles
                // after them are the curled ones.
                d.Segment(new(96, 92), new(148, 112), 10, c, outline).Segment(new(96, 80), new(148, 70), 10, c, outline);
                d.Circle(104, 62, 9, c, outline).Circle(100, 52, 8, c, outline);
                break;
        }
        d.Segment(new(70, 104), new(88, 124), 10, c, outline);
        d.Flush();
    });

    private static Sprite IconSprite(int symbol) => ArcadeArt.Paint("Icon " + symbol, 96, 96, 120f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 3f);
        d.Circle(48, 48, 40, Palette.Cream);
        d.Flush();
        // The icons show the pad's directions and not the hands: the first point is the tip, at
        // the left for 0, at the top for 1 and at the right for 2. The left and right arrows
        // mirror each other about x 48.
        var arrow = symbol == 0 ? new[] { new Vector2(28, 48), new Vector2(52, 66), new Vector2(52, 30) }
            : symbol == 1 ? new[] { new Vector2(48, 72), new Vector2(30, 48), new Vector2(66, 48) }
            : new[] { new Vector2(68, 48), new Vector2(44, 66), new Vector2(44, 30) };
        p.FillPolygon(arrow, Palette.Ink);
    });
}
