/*
 * Builds the console models in code and registers them as loadable templates. Register has to run
 * first: it puts the shaders, the framebuffer and one template factory per model in place, and
 * Controllers then loads those templates by path. Each factory calls Build, which assembles
 * meshes, screen canvas, touch rectangles and slot under one root and hands the references to the
 * components that use them. Meshes, glow sprite, framebuffer and animator controller are lazy
 * statics shared by the consoles, while materials are created during each build. Object names
 * matter, because the plug clip finds its targets by path.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Consoles;

/// <summary>
/// The handheld console models: glossy plastic bodies with chunky caps (a cross, A as "Button1", B as
/// "Button2"), a world-space screen canvas (aperture, the "RawImage" picture, the score strip, idle, win, lose
/// and stop screens), the touch rectangles the rig lays the controls over, the cartridge slot with its carrier,
/// pulse and latch light, and the "Plug" animation whose event seats the cartridge. Model 0 flies the cartridge
/// in; model 1 has no insertion and plays "Plug".
/// </summary>
public static class ConsoleModels
{
    public const string Folder = "Consoles/";
    /// <summary>
    /// Register publishes the texture under this path and Screen loads it from there, so the
    /// picture on every console resolves to the one shared texture.
    /// </summary>
    public const string FramebufferPath = Folder + "ConsoleFramebuffer";
    /// <summary>
    /// Bounds the loops in both Register and Controllers. A third model would still get colours,
    /// because looks is indexed modulo its length and model 2 would reuse look 0.
    /// </summary>
    public const int Count = 2;
    // The arcade picture has the shape of the screen's opening under the score strip (about 1.49:1), so it fills
    // the opening edge to edge instead of sitting between dark bars.
    public const int FramebufferHeight = 512;
    /// <summary>
    /// 760 / 512 is about 1.48, so a change to either number has to keep that ratio or the picture
    /// no longer matches the opening.
    /// </summary>
    public const int FramebufferWidth = 760;

    /// <summary>Model-frame units: the body is 2.3 wide, 4.2 tall and 0.5 deep; its face looks toward -z.</summary>
    public static readonly Vector3 BodySize = new(2.3f, 4.2f, 0.5f);
    /// <summary>
    /// Half the height above this centre puts the top edge at y = 0.2 + 2.1 = 2.3, from which the
    /// sparks, flash, slot lip and rim are placed. Half the depth puts the face at z = -0.25, so
    /// details on it need a front below that z to show.
    /// </summary>
    public static readonly Vector3 BodyCentre = new(0f, 0.2f, 0f);
    public static readonly Vector3 ScreenCentre = new(0f, 0.95f, -0.26f);
    /// <summary>
    /// Canvas units, not model units: 188 x 162 times CanvasScale is 1.88 x 1.62, which fits inside
    /// the 2.02 x 1.86 bezel of the body mesh.
    /// </summary>
    public static readonly Vector2 ScreenSize = new(188f, 162f);
    public const float CanvasScale = 0.01f;
    /// <summary>
    /// Places both the visible cap and its touch rectangle in Build, as the two button positions
    /// below also do, so moving a control here keeps the two together.
    /// </summary>
    public static readonly Vector3 CrossPosition = new(-0.62f, -0.85f, -0.27f);
    public static readonly Vector3 APosition = new(0.62f, -0.85f, -0.27f);
    public static readonly Vector3 BPosition = new(0.9f, -0.55f, -0.27f);
    /// <summary>
    /// Lies 0.05 above the body's top edge of 2.3. The plug clip's last position key is this same
    /// point, so the resting place and the animation move together.
    /// </summary>
    public static readonly Vector3 SlotPosition = new(0f, 2.35f, 0.12f);

    /// <summary>
    /// One row per model. The body colour goes to the shell, trim to the bezel, speaker slots, lip,
    /// pills and rim, cross to the direction cap, and action to both round buttons.
    /// </summary>
    private static readonly (Color body, Color trim, Color cross, Color action)[] looks =
    [
        (Palette.Mint, Color.FromBytes(96, 190, 174), Palette.Ink, Palette.Rose),
        (Color.FromBytes(196, 176, 255), Color.FromBytes(150, 128, 220), Palette.Ink, Palette.Apricot),
    ];

    /// <summary>
    /// Created on first load of FramebufferPath rather than at registration, and then kept for the
    /// life of the process. Whatever is drawn into it shows on each console whose picture uses it.
    /// </summary>
    private static readonly Lazy<RenderTexture> framebuffer = new(() =>
    {
        var rt = new RenderTexture(FramebufferWidth, FramebufferHeight, 16) { name = "Console framebuffer", filterMode = FilterMode.Bilinear };
        rt.Create();
        return rt;
    });

    public static void Register()
    {
        // Shaders and framebuffer are registered before the templates because Build depends on
        // both: Plastic looks its shader up by name and Screen loads the framebuffer by path.
        ConsoleShaders.Register();
        Resources.Register(FramebufferPath, () => framebuffer.Value);
        for (int i = 0; i < Count; i++)
        {
            // A for loop has a single i that its lambdas would share. Without this copy, a factory
            // run after the loop would see i = 2 and build "Console2" with look 0 and no
            // insertion, whichever model was asked for.
            int n = i;
            Resources.RegisterTemplate(Folder + "Console" + n, () => Build(n).sceneObject);
        }
    }

    /// <summary>The console model templates, in order, for the content loader's console tables.</summary>
    public static Controller[] Controllers()
    {
        // The array index equals the model number. Register must have run, since the
        // null-forgiving marks below check nothing and a missing template would end in a null
        // reference.
        var list = new Controller[Count];
        for (int i = 0; i < Count; i++)
            list[i] = Resources.Load<SceneObject>(Folder + "Console" + i)!.GetComponent<Controller>()!;
        return list;
    }

    /// <summary>Builds console model <paramref name="n"/> (the caller owns the template scope).</summary>
    public static Controller Build(int n)
    {
        var look = looks[n % looks.Length];
        // Only model 0 receives the insertion components further down. The slot, the snap point
        // and the "Plug" animator are built for both models.
        bool flies = n == 0;
        var root = new SceneObject("Console" + n, typeof(Controller), typeof(AnimEvent), typeof(Animator));
        // The body, screen, targets and slot hang under this one object, so the plug clip can
        // squash them together by scaling it. The name is part of the clip's paths and must match
        // them.
        var frame = new SceneObject("Frame", root.transform).transform;
        var visual = new SceneObject("Visual", frame);

        var trim = Plastic(look.trim, 0.6f);
        // Material order follows the submesh order of BodyMesh. Slots 0 and 1 receive the same
        // trim instance, so changing that material in place recolours both.
        MeshPart(visual.transform, "Body", BodyMesh(), trim, trim, Plastic(look.body, 0.75f));
        var cross = MeshPart(visual.transform, "Cross", CrossMesh(), Plastic(look.cross, 0.85f));
        cross.transform.localPosition = CrossPosition;
        var a = MeshPart(visual.transform, "Button1", CapMesh(), Plastic(look.action, 0.9f));
        a.transform.localPosition = APosition;
        var b = MeshPart(visual.transform, "Button2", CapMesh(), Plastic(look.action, 0.9f));
        b.transform.localPosition = BPosition;
        for (int i = 0; i < 2; i++)
        {
            var pill = MeshPart(visual.transform, i == 0 ? "SelectCap" : "StartCap", PillMesh(), Plastic(look.trim, 0.7f));
            pill.transform.localPosition = new Vector3(i == 0 ? -0.28f : 0.28f, -1.5f, -0.26f);
            pill.transform.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(0f, 0f, 20f);
        }

        var screen = Screen(frame, n, out var picture, out var overlay, out var win, out var lose, out var stop);
        var targets = new SceneObject("Targets", frame);
        // 74 units make 0.74 in the model against a cross 0.66 wide, which leaves 0.04 of extra
        // touch area on each side. The 52-unit buttons likewise cover 0.52 around a cap of radius
        // 0.2.
        var direction = Target(targets.transform, "DirectionTarget", CrossPosition, new Vector2(74f, 74f));
        var primary = Target(targets.transform, "PrimaryTarget", APosition, new Vector2(52f, 52f));
        var secondary = Target(targets.transform, "SecondaryTarget", BPosition, new Vector2(52f, 52f));

        var slot = new SceneObject("Slot", frame);
        slot.transform.localPosition = SlotPosition;
        var mouth = new SceneObject("SlotMouth", frame);
        // Directly above the slot at y = 2.65, so a straight line from here to the slot runs down
        // into the top of the body.
        mouth.transform.localPosition = SlotPosition + new Vector3(0f, 0.3f, 0f);
        var snap = new SceneObject("CartSnap", frame);
        snap.transform.localPosition = SlotPosition;
        // A child of the root and not of Frame, so the scale bounce in the plug clip does not
        // reach it. CartSnap above sits inside Frame and does take part.
        var carrier = new SceneObject("Carrier", root.transform);

        // These lookups can rely on a result because the root was constructed with the three
        // component types listed.
        var controller = root.GetComponent<Controller>()!;
        controller.screenOverlay = overlay;
        controller.winScreen = win;
        controller.looseScreen = lose;
        controller.stopScreen = stop;
        controller.snapCart = snap;
        controller.anim = root.GetComponent<AnimEvent>();
        var animator = root.GetComponent<Animator>()!;
        animator.runtimeAnimatorController = PlugController();
        controller.animator = animator;

        var presentation = root.AddComponent<ConsolePresentation>();
        presentation.directionTarget = direction;
        presentation.primaryTarget = primary;
        presentation.secondaryTarget = secondary;
        presentation.crossCap = cross.transform;
        presentation.primaryCap = a.transform;
        presentation.secondaryCap = b.transform;
        presentation.secondaryVisual = b;
        presentation.defaultVisual = visual;
        presentation.focusWhilePlaying = true;

        if (flies)
        {
            var insertion = root.AddComponent<ConsoleCartridgeInsertion>();
            insertion.frame = frame;
            // The flying insertion moves on the carrier, whereas controller.snapCart is the
            // CartSnap object that the plug clip animates. The two must not be swapped.
            insertion.snap = carrier.transform;
            insertion.slot = slot.transform;
            insertion.slotMouth = mouth.transform;
            insertion.pulse = PulseRing(frame);
            insertion.trails = [Trail(frame, "TrailLeft", look.action), Trail(frame, "TrailRight", look.trim)];
            // Starts at the top edge, y = 2.3, with 24 particles. Burst turns the last two numbers
            // into ranges: speeds of 1.6 to 3.2 and lifetimes of 0.21 to 0.35 seconds.
            insertion.sparks = Burst(frame, "Sparks", new Vector3(0f, BodyCentre.Y + BodySize.Y / 2f, -0.25f), new Color(1f, 0.86f, 0.45f, 1f), 24, 3.2f, 0.35f);
            var burst = root.AddComponent<ConsoleInsertionLightBurst>();
            var flash = Glow(frame, "PortFlash", new Color(1f, 0.91f, 0.65f, 1f));
            flash.transform.localPosition = new Vector3(0f, BodyCentre.Y + BodySize.Y / 2f, -0.3f);
            // The glow sprite is one unit across at scale 1, so this scale reads directly as a
            // size of 1.4 by 0.6.
            flash.transform.localScale = new Vector3(1.4f, 0.6f, 1f);
            var halo = Glow(frame, "CartridgeHalo", new Color(1f, 0.79f, 0.3f, 0.8f));
            halo.transform.localPosition = SlotPosition + new Vector3(0f, 0.4f, -0.35f);
            halo.transform.localScale = new Vector3(2.4f, 2.4f, 1f);
            burst.portFlash = flash;
            burst.cartridgeHalo = halo;
            burst.lightJets = Burst(frame, "LightJets", new Vector3(0f, BodyCentre.Y + BodySize.Y / 2f, -0.3f), new Color(1f, 0.79f, 0.3f, 0.8f), 10, 1.6f, 0.5f);
            var rim = MeshPart(frame, "SocketRim", RimMesh(), Plastic(look.trim, 0.7f));
            // Centred at y = 2.28, the 1.5 x 0.4 rim surrounds the 1.4 x 0.36 slot lip of the body
            // mesh, showing 0.05 beyond it at each end and 0.02 at front and back.
            rim.transform.localPosition = new Vector3(0f, BodyCentre.Y + BodySize.Y / 2f - 0.02f, 0.12f);
            burst.socketRim = [rim.GetComponent<MeshRenderer>()!];
            insertion.lightBurst = burst;
        }
        return controller;
    }

    // ---- meshes ----

    private static readonly Lazy<Mesh> body = new(() =>
    {
        // Three material slots, as skins recolour them: 0 and 1 trim, 2 the shell.
        var m = new MeshBuilder();
        // A raised bezel around the screen, then the speaker slots and the slot lip.
        using (m.Part(ScreenCentre + new Vector3(0f, 0f, 0.03f))) m.AddRoundedBox(new Vector3(2.02f, 1.86f, 0.06f), 0.14f, segments: 3);
        // Geometry goes into whichever submesh is current, so this must be set before the parts
        // that belong to it. Moving a part across one of these lines changes which material it
        // gets.
        m.subMesh = 1;
        // Four slanted bars step right by 0.13 and up by 0.06, from x = 0.55 to 0.94. At z =
        // -0.255 and 0.03 deep they stand out 0.02 from the face.
        for (int i = 0; i < 4; i++)
            using (m.Part(new Vector3(0.55f + i * 0.13f, -1.55f + i * 0.06f, -0.255f), new Vector3(0f, 0f, 35f)))
                m.AddRoundedBox(new Vector3(0.05f, 0.32f, 0.03f), 0.02f, segments: 2);
        using (m.Part(new Vector3(0f, BodyCentre.Y + BodySize.Y / 2f, 0.12f))) m.AddRoundedBox(new Vector3(1.4f, 0.08f, 0.36f), 0.03f, segments: 2);
        m.subMesh = 2;
        using (m.Part(BodyCentre)) m.AddRoundedBox(BodySize, 0.28f, segments: 4);
        return m.ToMesh("Console body");
    });

    /// <summary>
    /// Hands out the same mesh instance on each call, as the other mesh getters do. Editing its
    /// vertices would alter every console that uses it, so recolour through materials instead.
    /// </summary>
    internal static Mesh BodyMesh() => body.Value;

    /// <summary>
    /// Two crossed bars around the origin form the plus shape; Build then moves the finished part
    /// to CrossPosition.
    /// </summary>
    private static readonly Lazy<Mesh> crossMesh = new(() =>
    {
        var m = new MeshBuilder();
        m.AddRoundedBox(new Vector3(0.66f, 0.22f, 0.14f), 0.05f, segments: 2);
        m.AddRoundedBox(new Vector3(0.22f, 0.66f, 0.14f), 0.05f, segments: 2);
        return m.ToMesh("Console cross");
    });

    internal static Mesh CrossMesh() => crossMesh.Value;

    private static readonly Lazy<Mesh> capMesh = new(() =>
    {
        var m = new MeshBuilder();
        // The quarter turn about x brings the cylinder's axis from y onto z, so the round end
        // faces the player instead of the top of the console.
        using (m.Part(Vector3.Zero, new Vector3(-90f, 0f, 0f))) m.AddCylinder(0.2f, 0.14f, 20);
        return m.ToMesh("Console cap");
    });

    internal static Mesh CapMesh() => capMesh.Value;

    private static readonly Lazy<Mesh> pillMesh = new(() =>
    {
        var m = new MeshBuilder();
        // The corner radius of 0.045 is just under half the 0.1 height, which gives the bar almost
        // fully rounded ends.
        m.AddRoundedBox(new Vector3(0.34f, 0.1f, 0.06f), 0.045f, segments: 2);
        return m.ToMesh("Console pill");
    });

    private static Mesh PillMesh() => pillMesh.Value;

    private static readonly Lazy<Mesh> rimMesh = new(() =>
    {
        var m = new MeshBuilder();
        m.AddRoundedBox(new Vector3(1.5f, 0.05f, 0.4f), 0.02f, segments: 2);
        return m.ToMesh("Socket rim");
    });

    private static Mesh RimMesh() => rimMesh.Value;

    /// <summary>
    /// Returns a new material per call, so tinting one part leaves the others alone unless the
    /// caller passes one instance to several slots. Gloss is expected in 0 to 1, the range to which
    /// the shader clamps its highlight exponent.
    /// </summary>
    internal static Material Plastic(Color c, float gloss)
    {
        var m = new Material(Shader.Find(ConsoleShaders.Plastic)) { name = "Console plastic", color = c };
        m.SetFloat("_Glossiness", gloss);
        return m;
    }

    /// <summary>
    /// White with falling alpha, so the renderer's colour alone decides the tint and one sprite
    /// serves both the flash and the halo.
    /// </summary>
    private static readonly Lazy<Sprite> glowSprite = new(() =>
    {
        var p = new TexturePainter(64, 64, PaintOrigin.TopLeft, "Console glow");
        p.Clear(Color.clear);
        // Radius 31 around the centre of a 64-pixel square leaves a clear pixel at the border, so
        // the glow fades out before the sprite's edge and shows no hard cut.
        p.FillCircle(32f, 32f, 31f, Brush.Radial(new Vector2(32f, 32f), 31f, Color.white, new Color(1f, 1f, 1f, 0f)));
        // 64 pixels at 64 pixels per unit make the sprite exactly one unit wide, which is why
        // callers can use localScale as its size.
        return Sprite.Create(p.Apply()!, 64f);
    });

    private static SpriteRenderer Glow(Transform parent, string name, Color color)
    {
        var o = new SceneObject(name, parent, typeof(SpriteRenderer));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = glowSprite.Value;
        r.color = color;
        r.shadowCastingMode = ShadowCastingMode.Off;
        return r;
    }

    private static LineRenderer PulseRing(Transform frame)
    {
        var o = new SceneObject("Pulse", frame, typeof(LineRenderer));
        o.transform.localPosition = SlotPosition + new Vector3(0f, -0.2f, -0.3f);
        var line = o.GetComponent<LineRenderer>()!;
        // The points are relative to the Pulse object, so the ring follows the console when it
        // moves or scales.
        line.useWorldSpace = false;
        line.loop = true;
        line.widthMultiplier = 0.05f;
        var points = new Vector3[40];
        for (int i = 0; i < points.Length; i++)
        {
            // Forty points at 9 degree steps trace an ellipse 1.6 wide and 1 high; i = 10 gives
            // (0, 0.5). The last point stops at 351 degrees because loop draws the closing
            // segment.
            float a = i * MathF.PI * 2f / points.Length;
            points[i] = new Vector3(MathF.Cos(a) * 0.8f, MathF.Sin(a) * 0.5f, 0f);
        }
        // The count is set before the points are handed over, so the line has room for all of
        // them.
        line.positionCount = points.Length;
        line.SetPositions(points);
        line.sharedMaterial = new Material(Shader.Find("Sprites/Default")) { name = "Insertion pulse" };
        line.startColor = line.endColor = new Color(1f, 0.84f, 0.36f, 0.65f);
        line.shadowCastingMode = ShadowCastingMode.Off;
        return line;
    }

    /// <summary>
    /// Builds a ribbon that lasts 0.22 seconds and tapers from full width to nothing while its
    /// colour fades to zero alpha. The end colour keeps the same RGB so the fade does not shift in
    /// hue.
    /// </summary>
    private static TrailRenderer Trail(Transform frame, string name, Color color)
    {
        var o = new SceneObject(name, frame, typeof(TrailRenderer));
        var trail = o.GetComponent<TrailRenderer>()!;
        trail.time = 0.22f;
        trail.minVertexDistance = 0.03f;
        trail.startWidth = 1f;
        trail.endWidth = 0f;
        trail.startColor = color;
        trail.endColor = new Color(color.r, color.g, color.b, 0f);
        trail.sharedMaterial = new Material(Shader.Find("Sprites/Default")) { name = "Insertion trail" };
        trail.shadowCastingMode = ShadowCastingMode.Off;
        // Starts switched off, so moving the object leaves no streak until emission is turned on.
        trail.emitting = false;
        return trail;
    }

    /// <summary>
    /// Builds a one-shot effect: with looping and play on awake both off, nothing appears until the
    /// system is played.
    /// </summary>
    private static ParticleSystem Burst(Transform frame, string name, Vector3 position, Color color, short count, float speed, float lifetime)
    {
        var o = new SceneObject(name, frame, typeof(ParticleSystem));
        o.transform.localPosition = position;
        var ps = o.GetComponent<ParticleSystem>()!;
        var main = ps.main;
        main.loop = false;
        main.playOnAwake = false;
        main.duration = 0.5f;
        // Each particle draws its lifetime from 60 to 100 percent of the given value, and its
        // speed from 50 to 100 percent, so the spray does not move as one shell.
        main.startLifetime = new ParticleSystem.MinMaxCurve(lifetime * 0.6f, lifetime);
        main.startSpeed = new ParticleSystem.MinMaxCurve(speed * 0.5f, speed);
        main.startSize = new ParticleSystem.MinMaxCurve(0.04f, 0.09f);
        main.startColor = color;
        main.gravityModifier = 0.6f;
        var emission = ps.emission;
        // No continuous emission; all particles come from the single burst at time 0.
        emission.rateOverTime = 0f;
        emission.SetBursts([new ParticleSystem.Burst(0f, count)]);
        var shape = ps.shape;
        shape.shapeType = ParticleSystemShapeType.Cone;
        shape.angle = 55f;
        shape.radius = 0.25f;
        // Tips the cone from its forward axis to point upward, so the particles leave through the
        // top of the console.
        shape.rotation = new Vector3(-90f, 0f, 0f);
        return ps;
    }

    /// <summary>
    /// The order of the materials is the order of the mesh's submeshes, so a single-submesh part
    /// takes one and the body takes three.
    /// </summary>
    internal static SceneObject MeshPart(Transform parent, string name, Mesh mesh, params Material[] materials)
    {
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        var r = o.GetComponent<MeshRenderer>()!;
        r.sharedMaterials = materials;
        return o;
    }

    private static RectTransform Target(Transform parent, string name, Vector3 position, Vector2 size)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.sizeDelta = size;
        // Brings the rectangle in front of the cap. The cross is 0.14 deep around z = -0.27, so
        // its front is at -0.34 and its target at -0.35.
        rt.localPosition = position - new Vector3(0f, 0f, 0.08f);
        rt.localScale = new Vector3(CanvasScale);
        return rt;
    }

    // ---- the screen ----

    private static SceneObject Screen(Transform frame, int n, out RawImage picture, out SceneObject overlay, out SceneObject win,
        out SceneObject lose, out StopScreen stop)
    {
        var canvasObject = new SceneObject("Screen", frame, typeof(RectTransform), typeof(Canvas));
        var canvas = canvasObject.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.WorldSpace;
        var rect = (RectTransform)canvasObject.transform;
        rect.sizeDelta = ScreenSize;
        // The bezel's front lies at z = -0.26, the same as ScreenCentre. The extra 0.002 keeps the
        // canvas from sharing that plane and flickering against it.
        rect.localPosition = ScreenCentre - new Vector3(0f, 0f, 0.002f);
        rect.localScale = new Vector3(CanvasScale);

        var aperture = new SceneObject("Aperture", canvasObject.transform, typeof(RectTransform), typeof(Image));
        Stretch((RectTransform)aperture.transform);
        var mask = aperture.GetComponent<Image>()!;
        mask.material = new Material(Shader.Find(ConsoleShaders.ScreenMask)) { name = "Console screen aperture" };
        mask.raycastTarget = false;

        // Created before the strip and the panels because later siblings draw over earlier ones.
        // The order below therefore puts the score strip over the picture and the full-screen
        // panels over both.
        var pic = new SceneObject(PlugCart.ScreenName, aperture.transform, typeof(RectTransform), typeof(RawImage));
        picture = pic.GetComponent<RawImage>()!;
        picture.texture = Resources.Load<RenderTexture>(FramebufferPath);
        picture.raycastTarget = false;

        var strip = ScreenStrip(aperture.transform);

        // The one panel left active, so a new console shows the insert hint. It is fully opaque
        // and hides the framebuffer, while win and lose at alpha 0.92 let a trace of the game
        // through.
        overlay = Panel(aperture.transform, "Overlay", new Color(0.13f, 0.16f, 0.24f, 1f));
        Caption(overlay.transform, "Logo", "HANDHELD", 22, Palette.Mint, new Vector2(0f, 18f));
        Caption(overlay.transform, "Hint", "INSERT CARTRIDGE", 11, Palette.Cream, new Vector2(0f, -22f));
        win = Panel(aperture.transform, "Win", new Color(0.35f, 0.75f, 0.55f, 0.92f));
        Caption(win.transform, "Text", "YOU WIN!", 24, Palette.Cream, Vector2.Zero);
        win.SetActive(false);
        lose = Panel(aperture.transform, "Lose", new Color(0.85f, 0.42f, 0.42f, 0.92f));
        Caption(lose.transform, "Text", "GAME OVER", 22, Palette.Cream, Vector2.Zero);
        lose.SetActive(false);
        var stopObject = new SceneObject("Stop", aperture.transform, typeof(RectTransform));
        Stretch((RectTransform)stopObject.transform);
        stop = stopObject.AddComponent<StopScreen>();
        stopObject.SetActive(false);

        // The picture and the strip are given no anchors in this method; both are handed to this
        // component together with the corner radius and the strip's share of the height, 0.2 of
        // 162 or 32.4 units.
        var apertureScreen = aperture.AddComponent<ConsoleGameScreen>();
        apertureScreen.display = picture;
        apertureScreen.hud = (RectTransform)strip.transform;
        apertureScreen.cornerRadius = 0.1f;
        apertureScreen.hudHeightFraction = 0.2f;
        return canvasObject;
    }

    private static SceneObject ScreenStrip(Transform aperture)
    {
        var strip = new SceneObject("ScoreStrip", aperture, typeof(RectTransform), typeof(CanvasGroup), typeof(Image));
        var back = strip.GetComponent<Image>()!;
        back.color = new Color(0.21f, 0.19f, 0.41f, 0.85f);
        back.raycastTarget = false;
        var hud = strip.AddComponent<ConsoleScreenHUD>();
        var rival = Group(strip.transform, "RivalGroup", new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        hud.rivalName = Label(rival.transform, "RivalName", 9, TextAnchor.UpperRight, new Vector2(0f, 0.5f), new Vector2(1f, 1f));
        hud.rivalScore = Plain(rival.transform, "RivalScore", 14, TextAnchor.LowerRight, new Vector2(0f, 0f), new Vector2(1f, 0.55f), Palette.Rose);
        hud.rivalGroup = rival;
        // Takes the same right half as the rival group, so only one of the two can be readable at
        // a time. The HUD holds both group objects for that reason.
        var best = Group(strip.transform, "BestGroup", new Vector2(0.5f, 0f), new Vector2(1f, 1f));
        hud.best = Label(best.transform, "Best", 10, TextAnchor.MiddleRight, Vector2.Zero, Vector2.One);
        hud.bestGroup = best;
        var player = Group(strip.transform, "PlayerGroup", Vector2.Zero, new Vector2(0.5f, 1f));
        // The label stops short of the value and shrinks to fit longer languages, so the two never run together.
        hud.objective = Label(player.transform, "Objective", 9, TextAnchor.UpperLeft, new Vector2(0f, 0.5f), new Vector2(0.76f, 1f));
        // Label has just assigned legacy, so it cannot be null here.
        var objectiveText = hud.objective.legacy!;
        objectiveText.resizeTextForBestFit = true;
        objectiveText.resizeTextMinSize = 6;
        objectiveText.resizeTextMaxSize = 9;
        // Begins at 0.76, exactly where the objective label ends. Change both anchors together or
        // the texts overlap or drift apart.
        hud.objectiveValue = Plain(player.transform, "ObjectiveValue", 9, TextAnchor.UpperRight, new Vector2(0.76f, 0.5f), new Vector2(1f, 1f), Palette.Apricot);
        hud.playerScore = Plain(player.transform, "PlayerScore", 14, TextAnchor.LowerLeft, Vector2.Zero, new Vector2(1f, 0.55f), Palette.Mint);
        var timer = Group(strip.transform, "TimerGroup", new Vector2(0.35f, 0f), new Vector2(0.65f, 1f));
        hud.timer = Plain(timer.transform, "Timer", 12, TextAnchor.MiddleCenter, Vector2.Zero, Vector2.One, Palette.Cream);
        hud.timerGroup = timer;
        hud.visibility = strip.GetComponent<CanvasGroup>();
        return strip;
    }

    /// <summary>
    /// Spans the given fraction of the parent, inset by 4 units left and right and 1 unit top and
    /// bottom, so neighbouring groups keep 8 units between their contents.
    /// </summary>
    private static SceneObject Group(Transform parent, string name, Vector2 min, Vector2 max)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform));
        var rt = (RectTransform)o.transform;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.offsetMin = new Vector2(4f, 1f);
        rt.offsetMax = new Vector2(-4f, -1f);
        return o;
    }

    /// <summary>
    /// Fills its anchor rectangle without insets, since Group has already added them. The text
    /// stays unset here; callers keep the returned reference so that it can be filled later.
    /// </summary>
    private static Text Plain(Transform parent, string name, int size, TextAnchor anchor, Vector2 min, Vector2 max, Color color)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform), typeof(Text));
        var rt = (RectTransform)o.transform;
        rt.anchorMin = min;
        rt.anchorMax = max;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
        var t = o.GetComponent<Text>()!;
        t.fontSize = size;
        t.fontStyle = FontStyle.Bold;
        t.alignment = anchor;
        t.color = color;
        t.raycastTarget = false;
        // The strip's rows are about one line high: a line a hair taller must still be drawn, not dropped.
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    /// <summary>
    /// Wraps a Plain text with a localisation component. The legacy link is what connects the two,
    /// so the text object must exist first.
    /// </summary>
    private static GameLocalizedLabel Label(Transform parent, string name, int size, TextAnchor anchor, Vector2 min, Vector2 max)
    {
        var text = Plain(parent, name, size, anchor, min, max, Palette.Cream);
        var label = text.sceneObject.AddComponent<GameLocalizedLabel>();
        label.legacy = text;
        return label;
    }

    private static SceneObject Panel(Transform parent, string name, Color color)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform), typeof(Image));
        Stretch((RectTransform)o.transform);
        var image = o.GetComponent<Image>()!;
        image.color = color;
        image.raycastTarget = false;
        return o;
    }

    private static void Caption(Transform parent, string name, string text, int size, Color color, Vector2 position)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform), typeof(Text));
        var rt = (RectTransform)o.transform;
        // Uses the full canvas width and 1.6 times the font size in height. Logo at 22 is 35.2
        // high around y = 18 and Hint at 11 is 17.6 high around y = -22, so the two lines stay
        // clear of each other.
        rt.sizeDelta = new Vector2(ScreenSize.X, size * 1.6f);
        rt.anchoredPosition = position;
        var t = o.GetComponent<Text>()!;
        t.text = text;
        t.fontSize = size;
        t.fontStyle = FontStyle.Bold;
        t.alignment = TextAnchor.MiddleCenter;
        t.color = color;
        t.raycastTarget = false;
    }

    /// <summary>
    /// Anchors at opposite corners with zero offsets make the rectangle equal to its parent's, and
    /// it keeps following when the parent is resized.
    /// </summary>
    private static void Stretch(RectTransform rt)
    {
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = Vector2.One;
        rt.offsetMin = Vector2.Zero;
        rt.offsetMax = Vector2.Zero;
    }

    // ---- the plug animation ----

    private static readonly Lazy<AnimatorController> plug = new(() =>
    {
        var c = new AnimatorController("Console");
        c.AddParameter("Plug", AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        var idle = sm.AddState("Idle");
        var clip = PlugClip();
        var state = sm.AddState("Plug", clip);
        var go = idle.AddTransition(state);
        go.hasFixedDuration = true;
        // Zero duration means a hard cut: the clip starts at its first key with no blend out of
        // idle.
        go.duration = 0f;
        go.AddCondition(AnimatorConditionMode.If, 0f, "Plug");
        var back = state.AddTransition(idle, defaultExitTime: true);
        // Exit time is a fraction of the clip, so 1 lets "Plug" run to its last key at 0.7
        // seconds, past the event at 0.45, before idle resumes.
        back.exitTime = 1f;
        back.duration = 0f;
        return c;
    });

    /// <summary>The console's shared animator controller: "Idle", and "Plug" on the trigger of that name.</summary>
    public static AnimatorController PlugController() => plug.Value;

    /// <summary>The cartridge drops into the slot with a small bounce of the console; the event at 0.45 s is the seat.</summary>
    public static AnimationClip PlugClip()
    {
        var clip = new AnimationClip("Plug");
        // Paths are relative to the root that carries the Animator, so they must match the names
        // given in Build. The snap point falls from y = 3.05 to 2.31, slightly below its seat, and
        // settles at 2.35.
        clip.SetPositionCurves("Frame/CartSnap",
            (0f, SlotPosition + new Vector3(0f, 0.7f, 0f)),
            (0.35f, SlotPosition + new Vector3(0f, -0.04f, 0f)),
            (0.45f, SlotPosition));
        // The second key repeats the resting scale to hold the console still until the cartridge
        // seats. Without it the squash would creep in from time 0.
        clip.SetScaleCurves("Frame",
            (0f, Vector3.One),
            (0.45f, Vector3.One),
            (0.55f, new Vector3(1.04f, 0.96f, 1f)),
            (0.7f, Vector3.One));
        // Fires at the moment the position curve reaches the slot and the squash begins; if one of
        // these times moves, the others have to follow. The nameof keeps the call valid when the
        // method is renamed.
        clip.AddEvent(new AnimationEvent(0.45f, nameof(AnimEvent.InvokeTriggerEvent)));
        return clip;
    }
}
