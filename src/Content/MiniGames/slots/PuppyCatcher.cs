/*
 * Builds the scene tree of a trampoline rescue game and paints its pictures in code, leaving the
 * play itself to the Catcher, Puppy and presentation components it wires together. LandingX is the
 * shared layout: trampolines, ground markers, fall pictures and the flight curve take their x from
 * it, so they stay aligned when it changes. PuppyTemplate samples FlightPoint once per frame into
 * hidden pictures, and Build hands the finished template to the Catcher. The index 0 to 2 means
 * the same landing in each of the parallel lists.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the puppy catcher: puppies tumble out of a window on the left and must bounce three times on the
/// firefighters' trampoline (left, middle, right) to reach the ambulance on the right. The next landing is
/// marked on the ground and each bounce counts up on the status line.
/// </summary>
public static class PuppyCatcher
{
    public const string Key = "PuppyCatcher";
    public const float GroundY = -0.62f;
    public static readonly float[] LandingX = [-0.62f, 0f, 0.62f];
    /// <summary>
    /// Frames run from 0 to 21, and 21 is the last key frame in FlightPoint; the two have to change
    /// together.
    /// </summary>
    public const int FlightFrames = 22;
    public const float SpawnDelay = 3f;

    /// <summary>The flight: out of the window, down onto each landing in turn (frames 3, 11, 17), then off to the right.</summary>
    public static Vector3 FlightPoint(int frame)
    {
        // Each key holds a frame number and a point, in rising frame order. The three bounces lie
        // 0.12 above GroundY, at y = -0.50.
        var keys = new (int frame, float x, float y)[] { (0, -1.3f, 0.55f), (3, LandingX[0], GroundY + 0.12f), (11, LandingX[1], GroundY + 0.12f), (17, LandingX[2], GroundY + 0.12f), (21, 1.35f, 0.05f) };
        for (int k = 0; k < keys.Length - 1; k++)
        {
            var (f0, x0, y0) = keys[k];
            var (f1, x1, y1) = keys[k + 1];
            // Picks the first stretch that ends at or after the frame, so a key frame belongs to
            // the stretch it closes: frame 3 gives u = 1 in the first stretch, exactly on the
            // landing.
            if (frame > f1) continue;
            float u = (frame - f0) / (float)(f1 - f0);
            // The drop out of the window is nearly straight; the later stretches rise in a high
            // bounce.
            float arc = k == 0 ? 0.15f : 0.95f;
            // Straight line plus a parabola that is zero at both ends and equals arc in the
            // middle. Frame 7 lies halfway between 3 and 11: u = 0.5, x = -0.31, and y = -0.50 +
            // 0.95 = 0.45.
            return new Vector3(x0 + (x1 - x0) * u, y0 + (y1 - y0) * u + 4f * arc * u * (1f - u), 0f);
        }
        // Frames past the last key stay at its point.
        return new Vector3(1.35f, 0.05f, 0f);
    }

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#CDEBFF"));
        ArcadeArt.SpriteObject(root.transform, "Street", ArcadeKit.Backdrop("Puppy street", ArcadeArt.Hex("#9ED8FF"), ArcadeArt.Hex("#FFF0D8"), ArcadeArt.Hex("#B9B3E8"), 40f, (p, w) =>
        {
            ArcadeKit.Clouds(p, (w * 0.5f, 230, 1f), (w - 70, 200, 0.7f));
            p.FillRect(0, 40, 70, 232, ArcadeArt.Hex("#FF8FB1"));
            p.FillRoundedRect(22, 170, 36, 40, 6, ArcadeArt.Hex("#FFF4C2"));
            p.FillRoundedRect(w - 90, 40, 90, 60, 10, Palette.Cream);
            p.FillRect(w - 60, 62, 24, 8, ArcadeArt.Hex("#FF5E6C"));
            p.FillRect(w - 52, 54, 8, 24, ArcadeArt.Hex("#FF5E6C"));
        }), Vector3.Zero, 0);

        // The three components sit on one object, so the lookups below find them.
        var controller = new SceneObject("Catcher", root.transform, typeof(Catcher), typeof(MinigameFeedback), typeof(PuppiesPresentation));
        var catcher = controller.GetComponent<Catcher>()!;
        catcher.puppySpawnDelay = SpawnDelay;
        var feedback = controller.GetComponent<MinigameFeedback>()!;
        var presentation = controller.GetComponent<PuppiesPresentation>()!;
        catcher.feedback = feedback;
        catcher.presentation = presentation;

        var trampoline = TrampolineSprite();
        var marker = MarkerSprite();
        for (int i = 0; i < 3; i++)
        {
            var pivot = new SceneObject("Trampoline pivot " + i, root.transform);
            pivot.transform.localPosition = new Vector3(LandingX[i], GroundY, 0f);
            ArcadeArt.SpriteObject(pivot.transform, "Trampoline", trampoline, Vector3.Zero, 10);
            // The left trampoline alone is visible at the start.
            pivot.SetActive(i == 0);
            catcher.characterList.Add(pivot);
            // The same pivot objects go into both lists, so the presentation sees whatever
            // position the Catcher switches on. Both lists must keep left-to-right order.
            presentation.catcherPivots.Add(pivot);
            var m = ArcadeArt.SpriteObject(root.transform, "Landing " + i, marker, new Vector3(LandingX[i], GroundY - 0.2f, 0f), 4);
            // The marker picture is painted white, so this tint alone decides its colour.
            m.color = MinigameFeedback.MarkerIdle;
            feedback.landingMarkers.Add(m);
        }

        // The dotted path to the watched puppy's next landing and its arrow head (the overlay places the points).
        for (int i = 0; i < 6; i++) presentation.dots.Add(PathLine(root.transform, "Path dot " + i, 0.03f));
        presentation.arrow = PathLine(root.transform, "Path arrow", 0.025f);
        // Reads the accent colour from the feedback component, which therefore has to be created
        // first.
        var status = ArcadeKit.Label(root.transform, "Status", new Vector3(0f, 0.7f, -0.1f), 0.05f, feedback.accent);
        status.sceneObject.AddComponent<GameLocalizedLabel>();
        feedback.status = status;
        // Fetches the component that was added two steps above, so text and localization refer to
        // the same label.
        feedback.statusLocalization = status.GetComponent<GameLocalizedLabel>();

        var puppies = new SceneObject("Puppies", root.transform);
        catcher.puppyObjectsParent = puppies;
        // The template is not put under the Puppies object; that object is handed over separately
        // as the parent for puppies.
        catcher.puppyPrefab = PuppyTemplate();

        var popAnchor = new SceneObject("PopAnchor", root.transform);
        popAnchor.transform.localPosition = new Vector3(1.25f, 0.3f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        // Bound last, to the Catcher, once its lists and references are filled.
        MiniGameTable.BindVerbs(entry, mini, catcher);
        return root;
    }

    /// <summary>A puppy: its appearance frames in the window, one picture per flight frame and a fall picture under each landing.</summary>
    public static SceneObject PuppyTemplate()
    {
        var o = new SceneObject("Puppy", typeof(Puppy));
        var puppy = o.GetComponent<Puppy>()!;
        var flying = PuppySprite(false);
        var points = new Transform[FlightFrames];
        // Creates one picture per frame at its point on the curve. They differ in position and
        // rotation but share a single sprite.
        for (int f = 0; f < FlightFrames; f++)
        {
            var r = ArcadeArt.SpriteObject(o.transform, "Flight " + f, flying, FlightPoint(f), 12);
            // Turns 40 degrees clockwise per frame, a full turn every nine frames; at the first
            // landing, frame 3, the puppy is at -120 degrees.
            r.transform.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(0f, 0f, -f * 40f);
            r.sceneObject.SetActive(false);
            puppy.animList.Add(r.sceneObject);
            // Points and pictures are the same objects, so the flight path can be read from the
            // transforms even while the pictures are hidden.
            points[f] = r.transform;
        }
        puppy.flightPoints = points;
        var peek = PuppySprite(true);
        for (int b = 0; b < 3; b++)
        {
            // The appearance pictures use the first three flight points: (-1.3, 0.55), then about
            // (-1.07, 0.33) and (-0.85, -0.02).
            var r = ArcadeArt.SpriteObject(o.transform, "Appear " + b, peek, FlightPoint(b), 12);
            r.sceneObject.SetActive(false);
            puppy.beginList.Add(r.sceneObject);
        }
        var fallen = FallenSprite();
        for (int s = 0; s < 3; s++)
        {
            // One picture per landing, at GroundY itself and so 0.12 below the bounce point of the
            // same index.
            var r = ArcadeArt.SpriteObject(o.transform, "Fall " + s, fallen, new Vector3(LandingX[s], GroundY, 0f), 12);
            r.sceneObject.SetActive(false);
            puppy.fallList.Add(r.sceneObject);
        }
        return o;
    }

    private static LineRenderer PathLine(Transform parent, string name, float width)
    {
        var line = new SceneObject(name, parent, typeof(LineRenderer)).GetComponent<LineRenderer>()!;
        line.startWidth = line.endWidth = width;
        line.startColor = line.endColor = new Color(1f, 0.68f, 0.12f, 0.9f);
        // Created without points and switched off, so nothing is drawn until the presentation
        // places the line and enables it.
        line.enabled = false;
        return line;
    }

    private static Sprite PuppySprite(bool peeking) => ArcadeArt.Paint(peeking ? "Puppy peeking" : "Puppy", 64, 56, 300f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        var fur = ArcadeArt.Hex("#E9B48A");
        d.Ellipse(14, 34, 8, 14, ArcadeArt.Hex("#9A5B36")).Ellipse(50, 34, 8, 14, ArcadeArt.Hex("#9A5B36"));
        d.Circle(32, 30, 20, fur);
        // Paints the collected ears and head first, so that muzzle, nose and eyes lie over them.
        d.Flush();
        p.FillEllipse(32, 22, 10, 7, Palette.Cream);
        p.FillCircle(32, 26, 3.5f, Palette.Ink);
        // Mirrors one eye about x = 32, giving 24 and 40; the peeking puppy has slightly larger
        // eyes.
        foreach (float s in new[] { -1f, 1f }) p.FillCircle(32 + s * 8, 34, peeking ? 3.5f : 2.8f, Palette.Ink);
    });

    /// <summary>
    /// The anchor at 0.1 of 40 pixels is height 4, the bottom of the body ellipse (14 - 10), so the
    /// puppy rests on the ground line.
    /// </summary>
    private static Sprite FallenSprite() => ArcadeArt.Paint("Puppy bump", 80, 40, 300f, new Vector2(0.5f, 0.1f), p =>
    {
        var d = new Drawing(p, 2.5f);
        d.Ellipse(40, 14, 26, 10, ArcadeArt.Hex("#E9B48A"));
        d.Flush();
        for (int i = 0; i < 3; i++) p.FillCircle(24 + i * 16, 32, 3.5f, Palette.Apricot);
    });

    private static Sprite TrampolineSprite() => ArcadeArt.Paint("Trampoline", 128, 64, 256f, new Vector2(0.5f, 0.2f), p =>
    {
        var d = new Drawing(p, 2.5f);
        d.Segment(new(22, 4), new(30, 30), 4, ArcadeArt.Hex("#8E7BD8")).Segment(new(106, 4), new(98, 30), 4, ArcadeArt.Hex("#8E7BD8"));
        d.Ellipse(64, 32, 52, 10, ArcadeArt.Hex("#FF5E6C"));
        d.Flush();
        p.FillEllipse(64, 33, 40, 5, ArcadeArt.Hex("#FFC2D6"));
        // Two figures, placed evenly about the middle at x = 64.
        foreach (var x in new[] { 40f, 88f }) p.FillRoundedRect(x - 8, 40, 16, 20, 6, ArcadeArt.Hex("#F2C14E"));
    });

    private static Sprite MarkerSprite() => ArcadeArt.Paint("Landing mark", 96, 32, 256f, ArcadeArt.Centre, p => p.FillEllipse(48, 16, 44, 12, Color.white));
}
