/*
 * Builds the scene in which fruits are thrown up through a band in mid-screen and cut there by a
 * ninja's blade. Build sets up a perspective camera, the painted dojo, the ninja with the objects
 * its attack uses, a destroyer box below, and a spawner that holds the template from
 * FruitTemplate. The blade and the destroyer are both triggers, told apart by the tags that Fruit
 * defines. The flash, the slash and the blade start inactive and are handed to NinjaCharacter, so
 * nothing can be cut until the blade is enabled. Sizes and depths are tied together through the
 * constants at the top.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the fruit slash: low-poly fruits are tossed up from below a dojo's paper wall; the ninja's slash
/// sweeps the middle of the screen for a tenth of a second and cuts what it meets. A fruit that falls back to
/// the bottom is lost (and ends a record run). The fruits fly in the 3D world on the arcade's own layer.
/// </summary>
public static class FruitSlash
{
    public const string Key = "FruitSlash";
    /// <summary>
    /// The cutting box is centred here, so with BladeSize it covers heights -1.7 to 0.9 and depths
    /// -1.5 to 1.5, around the plane z = 0 in which the fruits fly.
    /// </summary>
    public static readonly Vector3 BladeCentre = new(0f, -0.4f, 0f);
    public static readonly Vector3 BladeSize = new(8f, 2.6f, 3f);
    /// <summary>
    /// Spawn height has to clear the destroyer: a fruit of radius 0.6 reaches down to -4.8 at the
    /// start, while the 0.6 tall destroyer box ends at -4.9. Only 0.1 is left, so a bigger fruit or
    /// a lower spawn would touch it at once.
    /// </summary>
    public const float SpawnY = -4.2f;
    public const float DestroyerY = -5.2f;
    public const float FruitRadius = 0.6f;

    /// <summary>
    /// One launch for each look in FruitTemplate, matched by index; a fourth look without a fourth
    /// launch would run past the end of this array.
    /// </summary>
    public static readonly Vector3[] Launches = [new(1.1f, 8.4f, 0f), new(-1.1f, 8.8f, 0f), new(0.5f, 9.1f, 0f)];

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        // The camera sits at z -12 and looks towards z 0, so a smaller z is nearer: dojo 4, dark
        // flash 2, fruits 0, ninja -1, slash -1.5.
        ArcadeKit.PerspectiveCamera(root.transform, ArcadeArt.Hex("#FFF1DC"), new Vector3(0f, -0.6f, -12f), new Vector3(0f, -0.6f, 0f), 34f);
        ArcadeArt.SpriteObject(root.transform, "Dojo", Dojo(), new Vector3(0f, 0f, 4f), 0);

        var ninjaObject = new SceneObject("Ninja", root.transform, typeof(NinjaCharacter));
        ninjaObject.transform.localPosition = new Vector3(0f, -4.1f, -1f);
        var idle = NinjaSprite(false);
        var attack = NinjaSprite(true);
        // A tinted second copy of the ninja, set slightly lower, to the right and further back,
        // serves as the shadow. It is a renderer of its own, so a change of pose has to reach
        // both.
        var shadow = ArcadeArt.SpriteObject(ninjaObject.transform, "Shadow ninja", idle, new Vector3(0.12f, -0.08f, 0.05f), 9);
        shadow.color = new Color(0.2f, 0.15f, 0.35f, 0.35f);
        var normal = ArcadeArt.SpriteObject(ninjaObject.transform, "Ninja", idle, Vector3.Zero, 10);
        var ninja = ninjaObject.GetComponent<NinjaCharacter>()!;
        ninja.normalNinja = normal;
        ninja.shadowNinja = shadow;
        ninja.idleSprite = idle;
        ninja.attackSprite = attack;

        var dark = ArcadeArt.SpriteObject(root.transform, "Dark flash", Dark(), new Vector3(0f, 0f, 2f), 1);
        dark.sceneObject.SetActive(false);
        ninja.blackBaground = dark.sceneObject;
        var slash = ArcadeArt.SpriteObject(root.transform, "Slash", SlashSprite(), BladeCentre + new Vector3(0f, 0f, -1.5f), 30);
        slash.sceneObject.SetActive(false);
        ninja.slashSprite = slash.sceneObject;
        var blade = new SceneObject("SwordCollider", root.transform);
        blade.tag = Fruit.SwordTag;
        blade.transform.localPosition = BladeCentre;
        ArcadeKit.Box3D(blade, BladeSize, trigger: true);
        blade.SetActive(false);
        ninja.swordCollider = blade;

        var destroyer = new SceneObject("Destroyer", root.transform);
        destroyer.tag = Fruit.DestroyerTag;
        destroyer.transform.localPosition = new Vector3(0f, DestroyerY, 0f);
        // At 30 units wide the box extends far beyond the spawn range of -2.5 to 2.5, which leaves
        // room for the sideways drift of the launches.
        ArcadeKit.Box3D(destroyer, new Vector3(30f, 0.6f, 4f), trigger: true);

        var spawnerObject = new SceneObject("FruitSpawner", root.transform, typeof(Spawner));
        spawnerObject.transform.localPosition = new Vector3(0f, SpawnY, 0f);
        var spawner = spawnerObject.GetComponent<Spawner>()!;
        spawner.objectToSpawn = FruitTemplate();
        spawner.delay = 1.6f;
        spawner.delayRandomPlus = 2.6f;
        spawner.minPos = new Vector3(-2.5f, 0f, 0f);
        spawner.maxPos = new Vector3(2.5f, 0f, 0f);

        var popAnchor = new SceneObject("PopAnchor", root.transform);
        popAnchor.transform.localPosition = new Vector3(0f, 1.6f, -1f);
        var pops = ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        pops.rise = 1.2f;
        // This scene is built larger than the flat games, with a ninja over two units tall, so the
        // pops are scaled up and the rise is set to match.
        foreach (var pop in pops.pops) pop!.transform.localScale = new Vector3(4f, 4f, 1f);

        ArcadeKit.ClearOfTown(root);
        MiniGameTable.BindVerbs(entry, mini, ninja);
        return root;
    }

    /// <summary>A fruit: a dynamic ball with a trigger and three looks (apple, orange, melon), one shown when thrown.</summary>
    public static SceneObject FruitTemplate()
    {
        // The template has no parent and so is not under the root; it is put on the arcade layer
        // by its own call at the end, once the looks hang below it.
        var o = new SceneObject("Fruit", typeof(Fruit));
        var rb = ArcadeKit.Body3D(o, gravity: true);
        // Holds the fruit in its starting depth, so it cannot drift out of the blade's box.
        rb.constraints = RigidbodyConstraints.FreezePositionZ;
        ArcadeKit.Sphere3D(o, FruitRadius, trigger: true);
        var fruit = o.GetComponent<Fruit>()!;
        var looks = new (string name, Color skin, Color top, float sx)[]
        {
            ("Apple", ArcadeArt.Hex("#FF5E6C"), ArcadeArt.Hex("#5FC46E"), 1f),
            ("Orange", ArcadeArt.Hex("#FFA23A"), ArcadeArt.Hex("#4FB865"), 1f),
            ("Melon", ArcadeArt.Hex("#4FB865"), ArcadeArt.Hex("#2F8F4A"), 1.3f),
        };
        for (int i = 0; i < looks.Length; i++)
        {
            var (name, skin, top, sx) = looks[i];
            var look = ArcadeKit.MeshObject(o.transform, name, ArcadeKit.Build(name, skin, b =>
            {
                // Each using block limits its placement and colour to the shape inside it. The
                // melon's stretch of 1.3 affects the mesh alone: it is 0.78 wide from the centre,
                // while the trigger stays a sphere of 0.6. The pale highlight sits at negative z,
                // the side facing the camera.
                using (b.Part(Vector3.Zero, Quaternion.Identity, new Vector3(sx, 1f, 1f))) b.AddIcoSphere(FruitRadius, 1);
                using (b.Part(new Vector3(0f, FruitRadius, 0f), top)) b.AddCone(0.1f, 0.2f, 6);
                using (b.Part(new Vector3(-0.15f, 0.15f, -FruitRadius * 0.85f), Color.Lerp(skin, Color.white, 0.5f))) b.AddSphere(0.08f, 6, 4);
            }), Vector3.Zero).sceneObject;
            look.SetActive(false);
            fruit.fruitObjectList.Add(look);
            fruit.forceList.Add(Launches[i]);
        }
        fruit.explosionPrefab = ArcadeKit.Effect("Juice", ArcadeKit.Burst("Juice", ArcadeArt.Hex("#FF8FB1")), 0.35f, 0.9f);
        ArcadeKit.OnArcadeLayer(o);
        return o;
    }

    private static Sprite Dojo() => ArcadeArt.Paint("Dojo", 600, 400, 30f, ArcadeArt.Centre, p =>
    {
        p.FillRect(0, 0, 600, 400, ArcadeArt.Hex("#FFF1DC"));
        // Posts stand every 75 pixels, which is 2.5 units at 30 pixels to the unit. The floor
        // strip is painted last, so it covers their feet.
        for (int x = 0; x <= 600; x += 75) p.FillRect(x - 4, 0, 8, 400, ArcadeArt.Hex("#C98B5A"));
        for (int y = 60; y < 400; y += 85) p.FillRect(0, y - 3, 600, 6, ArcadeArt.Hex("#E3B98E"));
        p.FillCircle(300, 250, 60, new Color(1f, 0.55f, 0.6f, 0.35f));
        p.FillRect(0, 0, 600, 60, ArcadeArt.Hex("#9A5B36"));
    });

    /// <summary>
    /// At 1.5 pixels to the unit these 32 pixels span about 21 units, a little more than the 20
    /// unit wide dojo. The alpha of 0.3 dims the wall without hiding it.
    /// </summary>
    private static Sprite Dark() => ArcadeArt.Paint("Dark flash", 32, 32, 1.5f, ArcadeArt.Centre, p => p.FillRect(0, 0, 32, 32, new Color(0.1f, 0.08f, 0.25f, 0.3f)));

    /// <summary>
    /// The canvas measures about 8.5 by 2.7 units, close to the 8 by 2.6 of BladeSize, so the
    /// visible stroke matches the area that cuts. Change the two together.
    /// </summary>
    private static Sprite SlashSprite() => ArcadeArt.Paint("Ninja slash", 512, 160, 60f, ArcadeArt.Centre, p =>
    {
        p.FillShape(Sdf.Segment(new Vector2(20, 40), new Vector2(492, 120), 10), new Vector2(0, 0), new Vector2(512, 160), new Color(1f, 1f, 1f, 0.95f));
        p.FillShape(Sdf.Segment(new Vector2(60, 50), new Vector2(452, 112), 4), new Vector2(0, 0), new Vector2(512, 160), ArcadeArt.Hex("#BFE6FF"));
    });

    /// <summary>
    /// Both poses share the canvas, the pivot and the body, and differ in the sword arm alone, so
    /// switching between them does not make the ninja jump.
    /// </summary>
    private static Sprite NinjaSprite(bool attacking) => ArcadeArt.Paint(attacking ? "Ninja slash pose" : "Ninja", 128, 140, 60f, ArcadeArt.BottomCentre, p =>
    {
        var d = new Drawing(p, 3f);
        var suit = ArcadeArt.Hex("#46407A");
        d.Ellipse(48, 6, 11, 6, Palette.Ink).Ellipse(80, 6, 11, 6, Palette.Ink);
        d.RoundRect(40, 8, 14, 28, 6, suit).RoundRect(74, 8, 14, 28, 6, suit);
        d.RoundRect(36, 32, 56, 44, 14, suit);
        if (attacking) d.Segment(new(86, 66), new(124, 104), 9, suit).Segment(new(120, 100), new(126, 136), 4, Palette.Cream);
        else d.Segment(new(86, 66), new(100, 46), 9, suit).Segment(new(100, 46), new(112, 12), 4, Palette.Cream);
        d.Circle(64, 96, 24, suit);
        d.Flush();
        p.FillRoundedRect(44, 90, 40, 14, 7, ArcadeArt.Hex("#FFD7B5"));
        p.FillCircle(56, 97, 3.5f, Palette.Ink);
        p.FillCircle(72, 97, 3.5f, Palette.Ink);
        p.FillRoundedRect(36, 108, 56, 7, 3, ArcadeArt.Hex("#FF5E6C"));
    });
}
