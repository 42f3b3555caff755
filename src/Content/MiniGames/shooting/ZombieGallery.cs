/*
 * Builds the zombie gallery's scene. A Spawner at the back releases the zombie made by
 * ZombieTemplate, and a crosshair with a MoveTarget carries a long trigger box that reaches
 * through the depth in which zombies move. Aiming is therefore a matter of x and y alone, while
 * DepthScale on the zombie handles its size by distance. The depths depend on one another: spawn
 * at 10, end of the trigger at 13.5, backdrop at 14. The private methods paint the backdrop, the
 * sight and the two walking frames.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the zombie gallery: a fairground shooting gallery at night, friendly green zombies shuffling in
/// from the back and growing as they come, and a crosshair the pad moves over the gallery's window. The crosshair's
/// trigger runs the gallery's whole depth, so whatever zombie is under it can be hit.
/// </summary>
public static class ZombieGallery
{
    public const string Key = "ZombieGallery";

    /// <summary>
    /// Both the spawner's depth and the far end given to DepthScale, so a zombie starts exactly
    /// where its scaling does.
    /// </summary>
    public const float SpawnZ = 10f;
    public const float SpawnHalfWidth = 0.2f;
    public const float SpawnDelay = 1.4f;
    public const float SpawnDelayMax = 2.6f;

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        // The 0.55 is repeated in Background's call to Backdrop; change both together, or the
        // picture no longer fits the view.
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#2B2260"), 0.55f);
        cam.farClipPlane = 30f;
        // Night at the fair: the picture's corners fall into shadow.
        cam.sceneObject.AddComponent<FiveBackdrop>().material = ArcadeArt.VignetteMaterial();
        ArcadeArt.SpriteObject(root.transform, "Gallery", Background(), new Vector3(0f, 0f, 14f), 0);

        var crosshair = new SceneObject("Crosshair", root.transform, typeof(BoxCollider), typeof(MoveTarget));
        // Scales everything under the crosshair, the collider included, so the sizes and offsets
        // below have to be multiplied by 1.5 to get their real values.
        crosshair.transform.localScale = new Vector3(1.5f);
        var sight = ArcadeArt.SpriteObject(crosshair.transform, "Sight", SightSprite(), new Vector3(0f, 0f, -1f), 90);
        // Cancels the parent's scale: 1.5 * 1 / 1.5 = 1, so the sight is drawn at its painted size
        // while the collider stays enlarged.
        sight.transform.localScale = new Vector3(1f / 1.5f);
        var box = crosshair.GetComponent<BoxCollider>()!;
        box.isTrigger = true;
        // Thin across, deep along the gallery: under the sight from the back wall to the front.
        box.size = new Vector3(0.06f, 0.08f, 10f);
        // Scaled, the centre is at z = 6, so the box runs from 6 - 7.5 = -1.5 to 13.5. That takes
        // in zombies at their spawn depth of 10; a shorter box or a nearer centre could lose them.
        box.center = new Vector3(0f, 0f, 4f);
        var target = crosshair.GetComponent<MoveTarget>()!;
        // Order 95 puts the burst over the sight, which is at 90.
        target.bang = ArcadeArt.Burst("Bang", ArcadeArt.Ring(), 0.3f, 95);

        var spawnerObject = new SceneObject("ZombieSpawner", root.transform, typeof(Spawner));
        spawnerObject.transform.localPosition = new Vector3(0f, -0.05f, SpawnZ);
        var spawner = spawnerObject.GetComponent<Spawner>()!;
        spawner.objectToSpawn = ZombieTemplate();
        spawner.delay = SpawnDelay;
        spawner.delayRandomPlus = SpawnDelayMax;
        // Offsets from the spawner. With its own y of -0.05, zombies appear between y = -0.2 and
        // 0.1 and between x = -0.2 and 0.2, at the same depth.
        spawner.minPos = new Vector3(-SpawnHalfWidth, -0.15f, 0f);
        spawner.maxPos = new Vector3(SpawnHalfWidth, 0.15f, 0f);

        // Rides on the crosshair, so points pop up beside the aim; with the scale the offset is
        // 0.075 across and 0.15 up.
        var popAnchor = new SceneObject("PopAnchor", crosshair.transform);
        popAnchor.transform.localPosition = new Vector3(0.05f, 0.1f, -1f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, target);
        return root;
    }

    public static SceneObject ZombieTemplate()
    {
        var o = new SceneObject("Zombie", typeof(BoxCollider), typeof(Zombie), typeof(DepthScale));
        // Narrower than the picture: 0.16 at 360 pixels to the unit is about 58 pixels, which
        // covers the torso and head but not the ends of the outstretched arms.
        o.GetComponent<BoxCollider>()!.size = new Vector3(0.16f, 0.24f, 0.3f);
        // The array's length has to agree with the 2 given to FlipBook below, and its order is the
        // order of the steps.
        var frames = new Sprite?[] { ZombieSprite(0), ZombieSprite(1) };
        ArcadeArt.Figure(o.transform, "Look", frames, Vector3.Zero, 10, ArcadeArt.TriggerController("Zombie", AnimationClip.FlipBook("Zombie shuffle", 2, 3f, loop: true)));
        o.GetComponent<DepthScale>()!.far = SpawnZ;
        return o;
    }

    /// <summary>
    /// Painted from back to front, with loops that run until they pass w so that the rows fill any
    /// width.
    /// </summary>
    private static Sprite Background() => ArcadeArt.Backdrop("Shooting gallery", 220f, 0.55f, 0f, 256, (p, w, o) =>
    {
        p.FillRect(0, 0, w, 256, Brush.Linear(new Vector2(0, 256), new Vector2(0, 0), ArcadeArt.Hex("#2B2260"), ArcadeArt.Hex("#6B4FB0")));
        // The booth's striped awning and lights, and the counter at the front.
        for (int i = 0; i * 32 < w; i++) p.FillRect(i * 32, 222, 32, 34, i % 2 == 0 ? ArcadeArt.Hex("#FF6F91") : Palette.Cream);
        // Each disc is centred under its stripe and uses the same even and odd test, so the
        // awning's rounded edge matches the stripe above it.
        for (int i = 0; i * 32 < w; i++) p.FillCircle(i * 32 + 16, 220, 10, i % 2 == 0 ? ArcadeArt.Hex("#FF6F91") : Palette.Cream);
        for (int i = 0; i * 24 < w; i++) p.FillCircle(i * 24 + 12, 204, 4, i % 3 == 0 ? Palette.Apricot : ArcadeArt.Hex("#FFF3A0"));
        p.FillCircle(w * 0.75f, 160, 20, ArcadeArt.Hex("#FFE9A8"));
        // Three tents share the width: with w = 300 the first has its corners at 0 and 100 and its
        // peak at 50. The strip painted next covers their feet up to y = 64.
        for (int i = 0; i < 3; i++) p.FillPolygon([new(i * w / 3f, 60), new(i * w / 3f + w / 6f, 120), new((i + 1) * w / 3f, 60)], ArcadeArt.Hex("#3E3380"));
        p.FillRect(0, 40, w, 24, ArcadeArt.Hex("#4A3D8F"));
        p.FillRect(0, 0, w, 40, ArcadeArt.Hex("#B07A52"));
        p.FillRect(0, 36, w, 5, ArcadeArt.Hex("#9A5B36"));
        for (int i = 0; i * 40 < w; i++) p.FillRoundedRect(i * 40 + 8, 12, 24, 14, 4, ArcadeArt.Hex("#D9955A"));
    });

    private static Sprite SightSprite() => ArcadeArt.Paint("Sight", 96, 96, 420f, ArcadeArt.Centre, p =>
    {
        p.StrokeCircle(48, 48, 30, 7, Palette.Ink, StrokeAlign.Center);
        // Drawn over the wider dark ring, it leaves a dark rim of (7 - 4) / 2 = 1.5 pixels on each
        // side, which keeps the sight readable on light and dark ground. The cross lines below
        // work the same way.
        p.StrokeCircle(48, 48, 30, 4, ArcadeArt.Hex("#FF5E6C"), StrokeAlign.Center);
        foreach (var (a, b) in new[] { (new Vector2(48, 4), new Vector2(48, 26)), (new Vector2(48, 70), new Vector2(48, 92)), (new Vector2(4, 48), new Vector2(26, 48)), (new Vector2(70, 48), new Vector2(92, 48)) })
        {
            p.DrawLine(a, b, 7, Palette.Ink);
            p.DrawLine(a, b, 3.5f, ArcadeArt.Hex("#FF5E6C"));
        }
        p.FillCircle(48, 48, 4, ArcadeArt.Hex("#FF5E6C"));
    });

    private static Sprite ZombieSprite(int frame) => ArcadeArt.Paint("Zombie " + frame, 96, 128, 360f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 3f);
        var skin = ArcadeArt.Hex("#8FD67A");
        // One number drives the whole step. In frame 0 the feet are at x = 31 and 65 and the hands
        // at y = 69 and 75; in frame 1 the feet close to 37 and 59 and the hands swap heights.
        float sway = frame == 0 ? -3f : 3f;
        d.Segment(new(38, 40), new(34 + sway, 8), 10, ArcadeArt.Hex("#5C5A86")).Segment(new(58, 40), new(62 - sway, 8), 10, ArcadeArt.Hex("#5C5A86"));
        d.RoundRect(28, 36, 40, 42, 12, ArcadeArt.Hex("#FF8FA8"));
        d.Segment(new(30, 70), new(8, 72 + sway), 9, skin).Segment(new(66, 70), new(88, 72 - sway), 9, skin);
        d.Circle(48, 94, 24, skin);
        d.Flush();
        p.FillCircle(40, 98, 6, Color.white);
        p.FillCircle(57, 96, 4, Color.white);
        p.FillCircle(40, 98, 2.5f, Palette.Ink);
        p.FillCircle(57, 96, 2f, Palette.Ink);
        p.FillShape(Sdf.Arc(new Vector2(48, 84), 7, 1.8f, 200f, 340f), new Vector2(0, 0), new Vector2(96, 128), Palette.Ink);
        p.FillRoundedRect(44, 104, 4, 10, 2, ArcadeArt.Hex("#5FA65A"));
    });
}
