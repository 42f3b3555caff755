/*
 * Builds the scene in which a fighter wears a car down part by part. Build goes from the outside
 * in: root, camera and backdrop, then the fighter, then the car with its four parts, their broken
 * sprites, the broken spots and two particle effects, and last the presentation layer and score
 * pops. PartSprite and FighterSprite paint the artwork in code, and Part and Puff wrap the
 * repeated object setup. Fighter and Car only receive references here, so a part added to the car
 * needs its transform, its broken sprite and its drawing case kept in step.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the car fighter: a karate kid in a scrapyard beats up an old car: high kicks wear down the roof,
/// punches the bonnet and then the body, low blows the wheels; broken parts fly off or dent. The art layer
/// flashes the struck part and kicks the camera.
/// </summary>
public static class CarFighter
{
    public const string Key = "CarFighter";
    /// <summary>
    /// Floor height in root space, shared by the fighter, the car and the broken spots, so that
    /// changing it moves them together. The painted backdrop does not follow it.
    /// </summary>
    public const float GroundY = -0.62f;
    public static readonly Vector3 CarPosition = new(0.45f, GroundY, 0f);

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini, typeof(TrioPresentation));
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#FFE3C2"));
        ArcadeArt.SpriteObject(root.transform, "Scrapyard", ArcadeKit.Backdrop("Scrapyard", ArcadeArt.Hex("#FFC9A8"), ArcadeArt.Hex("#FFF0D8"), ArcadeArt.Hex("#C9A877"), 50f, (p, w) =>
        {
            // Five blocks spread along the width, alternately 26 and 40 pixels tall; a width of
            // 256 would start them at 20, 69, 118, 167 and 216.
            for (int i = 0; i < 5; i++) p.FillRoundedRect(20 + i * (w - 60) / 4f, 50, 46, 26 + (i % 2) * 14, 8, new Color(0.55f, 0.5f, 0.7f, 0.35f));
            p.FillCircle(w * 0.78f, 210, 30, Palette.Apricot);
        }), Vector3.Zero, 0);

        // The four car parts and the presentation layer below hold this same material. The fighter
        // is created without it.
        var material = ArcadeArt.FeedbackMaterial();
        var fighterRenderer = ArcadeArt.SpriteObject(root.transform, "Fighter", FighterSprite(), new Vector3(-0.32f, GroundY, 0f), 12);
        ArcadeKit.Animate(fighterRenderer, ArcadeKit.Controller("Fighter", 1, 1f, triggers: ["Kick", "Punch", "HitDown"], floats: ["IdleIndex", "KickIndex", "PunchIndex", "HitDownIndex"]));
        var fighter = fighterRenderer.sceneObject.AddComponent<Fighter>();

        var carObject = new SceneObject("Car", root.transform, typeof(Car));
        carObject.transform.localPosition = CarPosition;
        var car = carObject.GetComponent<Car>()!;
        // Offsets are local to the car, and the sorting order puts the body (10) behind the roof
        // and bonnet (11) and the wheels (12) in front. At 256 pixels to the unit the roof, 60
        // pixels tall around 0.42, spans about 0.30 to 0.54, so it just overlaps the body, whose
        // top is near 0.32.
        car.body = Part(carObject.transform, "Body", PartSprite(1, false), new Vector3(0f, 0.2f, 0f), 10, material);
        car.roof = Part(carObject.transform, "Roof", PartSprite(0, false), new Vector3(0.02f, 0.42f, 0f), 11, material);
        car.capot = Part(carObject.transform, "Bonnet", PartSprite(2, false), new Vector3(-0.3f, 0.22f, 0f), 11, material);
        car.wheels = Part(carObject.transform, "Wheels", PartSprite(3, false), new Vector3(0f, 0.06f, 0f), 12, material);
        // The list index is PartSprite's part number, so the order is roof, body, bonnet, wheels,
        // which differs from the order of creation above.
        for (int i = 0; i < 4; i++) car.spriteParts.Add(PartSprite(i, true));
        // The spots hang under the root, not the car, so they stay put if the car moves: x 0.75
        // lies 0.3 to the right of the car's centre at 0.45.
        foreach (var x in new[] { 0.75f, 0.6f, 0.95f })
        {
            var spot = new SceneObject("Broken spot", root.transform);
            spot.transform.localPosition = new Vector3(x, GroundY + 0.05f, 0f);
            car.brokenSpots.Add(spot.transform);
        }
        car.smoke = Puff(carObject.transform, "Smoke", new Color(0.4f, 0.4f, 0.45f, 0.8f));
        car.explosion = Puff(carObject.transform, "Explosion", Palette.Apricot);
        fighter.car = car;

        var layer = root.GetComponent<TrioPresentation>()!;
        layer.gameId = entry.number;
        layer.actor = fighterRenderer;
        layer.feedbackMaterial = material;
        layer.gameCamera = cam;

        // The anchor follows the car, about 0.08 above the roof's top edge. With the car standing
        // at GroundY it comes out at height 0 in the root.
        var popAnchor = new SceneObject("PopAnchor", carObject.transform);
        popAnchor.transform.localPosition = new Vector3(0f, 0.62f, 0f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 6, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, fighter);
        return root;
    }

    private static Transform Part(Transform car, string name, Sprite sprite, Vector3 at, int order, Material material) =>
        ArcadeArt.SpriteObject(car, name, sprite, at, order, material).transform;

    /// <summary>
    /// Makes a one-shot effect that starts inactive with play on awake off, so it has to be
    /// activated and then played. At 40 particles a second, each living 0.8 seconds, about 32 are
    /// alive at once, which stays under the cap of 40.
    /// </summary>
    private static ParticleSystem Puff(Transform parent, string name, Color colour)
    {
        var o = new SceneObject(name, parent, typeof(ParticleSystem), typeof(ParticleSystemRenderer));
        o.transform.localPosition = new Vector3(0f, 0.3f, -0.1f);
        var ps = o.GetComponent<ParticleSystem>()!;
        var main = ps.main;
        main.loop = false;
        main.playOnAwake = false;
        main.duration = 1f;
        main.startLifetime = 0.8f;
        main.startSize = 0.12f;
        main.startSpeed = 0.5f;
        main.startColor = colour;
        main.maxParticles = 40;
        ps.emission.rateOverTime = 40f;
        var r = o.GetComponent<ParticleSystemRenderer>()!;
        // Each effect has its own material because the texture is painted in the effect's colour.
        r.sharedMaterial = new Material(Shader.Find("Sprites/Default")) { name = name, mainTexture = ArcadeKit.Burst(name + " puff", colour).texture };
        o.SetActive(false);
        return ps;
    }

    // Part 0 roof, 1 body, 2 bonnet, 3 wheels; broken ones are dented and darker.
    private static Sprite PartSprite(int part, bool broken) => ArcadeArt.Paint((broken ? "Broken " : "") + "Car part " + part, 256, 160, 256f, ArcadeArt.Centre, p =>
    {
        var paint = broken ? ArcadeArt.Hex("#9E8BB8") : ArcadeArt.Hex("#6FA8FF");
        // Intact and broken looks share one canvas and a centre pivot, so swapping them does not
        // shift the part. Shapes queued on d are flushed before details are painted straight on p,
        // so that the details end up on top.
        var d = new Drawing(p, 3f);
        switch (part)
        {
            case 0:
                d.Poly([new(70, 50), new(186, 50), new(166, 110), new(92, 110)], paint);
                d.Flush();
                p.FillPolygon([new(88, 58), new(126, 58), new(126, 102), new(100, 102)], broken ? ArcadeArt.Hex("#C9C3F0") : ArcadeArt.Hex("#CFF3FF"));
                p.FillPolygon([new(132, 58), new(170, 58), new(158, 102), new(132, 102)], broken ? ArcadeArt.Hex("#C9C3F0") : ArcadeArt.Hex("#CFF3FF"));
                if (broken) p.FillShape(Sdf.Segment(new Vector2(96, 64), new Vector2(120, 96), 2), new Vector2(80, 50), new Vector2(180, 110), Palette.Ink);
                break;
            case 1:
                d.RoundRect(20, 50, 216, 60, 20, paint);
                d.Flush();
                p.FillRoundedRect(30, 90, 196, 8, 4, new Color(1f, 1f, 1f, 0.45f));
                if (broken) foreach (var x in new[] { 80f, 150f }) p.FillEllipse(x, 72, 16, 9, new Color(0.2f, 0.18f, 0.35f, 0.5f));
                break;
            case 2:
                d.RoundRect(60, 56, 110, 40, 14, paint);
                d.Flush();
                p.FillCircle(72, 76, 7, Palette.Apricot);
                if (broken) p.FillShape(Sdf.Segment(new Vector2(90, 62), new Vector2(140, 90), 2.5f), new Vector2(60, 50), new Vector2(180, 100), Palette.Ink);
                break;
            // Both wheels are in one sprite and so count as a single part. The broken radius of 20
            // instead of 26 keeps the centre at height 60, which lifts the lower edge by 6 pixels,
            // about 0.02 units.
            default:
                foreach (var x in new[] { 62f, 194f })
                {
                    d.Circle(x, 60, broken ? 20 : 26, Palette.Ink);
                    d.Flush();
                    p.FillCircle(x, 60, 10, broken ? ArcadeArt.Hex("#8A7A9A") : ArcadeArt.Hex("#C9C3F0"));
                }
                break;
        }
    });

    /// <summary>
    /// The bottom-centre pivot lets the object's position be the floor height. The figure is
    /// painted facing right, towards the car: the fist's centre at x 110 is 46 pixels, or 0.23
    /// units, from the pivot.
    /// </summary>
    private static Sprite FighterSprite() => ArcadeArt.Paint("Fighter", 128, 150, 200f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 2.5f);
        var gi = Palette.Cream;
        d.Ellipse(48, 6, 11, 6, ArcadeArt.Hex("#FFD7B5")).Ellipse(76, 6, 11, 6, ArcadeArt.Hex("#FFD7B5"));
        d.Poly([new(40, 8), new(58, 8), new(60, 56), new(44, 56)], gi).Poly([new(66, 8), new(84, 8), new(80, 56), new(64, 56)], gi);
        d.RoundRect(38, 52, 48, 46, 14, gi);
        d.Segment(new(80, 88), new(108, 96), 9, gi);
        d.Circle(110, 96, 9, ArcadeArt.Hex("#FFD7B5"));
        d.Circle(60, 116, 20, ArcadeArt.Hex("#FFD7B5"));
        d.Flush();
        p.FillRoundedRect(38, 64, 48, 8, 3, Palette.Ink);
        p.FillRoundedRect(40, 126, 42, 8, 4, ArcadeArt.Hex("#FF5E6C"));
        Drawing.Face(p, 64, 114, 18, grin: true);
    });
}
