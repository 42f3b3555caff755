using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Physics;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Building blocks of the later arcade templates: bodies and colliders in one call, animator controllers that
/// carry the parameters a game reads, self-removing effects, low-poly pieces for the 3D games (on a physics
/// layer of their own, clear of the town) and the painted backdrop every game stands on.
/// </summary>
public static class ArcadeKit
{
    /// <summary>The layer of the 3D arcade games' bodies: they touch only each other, never the town.</summary>
    public const int PhysicsLayer = 26;

    /// <summary>Puts a 3D game's root and everything below it on the arcade physics layer, kept apart from the others.</summary>
    public static void ClearOfTown(SceneObject root)
    {
        var keep = root.GetComponent<ArcadeLayer>() ?? root.AddComponent<ArcadeLayer>();
        keep.layer = PhysicsLayer;
        OnArcadeLayer(root);
    }

    /// <summary>Puts <paramref name="o"/> and everything below it on the arcade physics layer.</summary>
    public static void OnArcadeLayer(SceneObject o)
    {
        foreach (var t in o.GetComponentsInChildren<Transform>(true)) t.sceneObject.layer = PhysicsLayer;
    }

    // ---- 2D ----

    public static Rigidbody2D Body2D(SceneObject o, RigidbodyType2D type, float gravityScale = 0f)
    {
        var rb = o.GetComponent<Rigidbody2D>() ?? o.AddComponent<Rigidbody2D>();
        rb.bodyType = type;
        rb.gravityScale = gravityScale;
        rb.freezeRotation = true;
        return rb;
    }

    public static BoxCollider2D Box2D(SceneObject o, Vector2 size, Vector2 offset = default, bool trigger = false)
    {
        var box = o.AddComponent<BoxCollider2D>();
        box.size = size;
        box.offset = offset;
        box.isTrigger = trigger;
        return box;
    }

    public static CircleCollider2D Circle2D(SceneObject o, float radius, bool trigger = false)
    {
        var c = o.AddComponent<CircleCollider2D>();
        c.radius = radius;
        c.isTrigger = trigger;
        return c;
    }

    // ---- animators ----

    /// <summary>
    /// A controller with the named parameters (bools, triggers, floats) and one looping state that flips through
    /// <paramref name="frames"/> sprite frames at <paramref name="fps"/> (a still picture for one frame).
    /// </summary>
    public static AnimatorController Controller(string name, int frames, float fps, string[]? bools = null, string[]? triggers = null, string[]? floats = null)
    {
        var c = new AnimatorController(name);
        foreach (var b in bools ?? []) c.AddParameter(b, AnimatorControllerParameterType.Bool);
        foreach (var t in triggers ?? []) c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        foreach (var f in floats ?? []) c.AddParameter(f, AnimatorControllerParameterType.Float);
        c.layers[0].stateMachine.AddState("Idle", AnimationClip.FlipBook(name + " idle", Math.Max(1, frames), fps, loop: true));
        return c;
    }

    /// <summary>Adds an animator with <paramref name="controller"/> to the object of a sprite renderer with its frames.</summary>
    public static Animator Animate(SpriteRenderer r, AnimatorController controller, params Sprite?[] frames)
    {
        if (frames.Length > 0)
        {
            r.sprite = frames[0];
            r.frames = frames;
        }
        var a = r.sceneObject.GetComponent<Animator>() ?? r.sceneObject.AddComponent<Animator>();
        a.runtimeAnimatorController = controller;
        return a;
    }

    // ---- effects ----

    /// <summary>An effect template: a sprite that grows by <paramref name="grow"/> and fades out over <paramref name="seconds"/>, then removes itself.</summary>
    public static SceneObject Effect(string name, Sprite sprite, float seconds = 0.35f, float grow = 0.8f, int order = 40, float spin = 0f)
    {
        var o = new SceneObject(name, typeof(SpriteRenderer), typeof(ArcadeEffect));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = sprite;
        r.sortingOrder = order;
        var e = o.GetComponent<ArcadeEffect>()!;
        e.duration = seconds;
        e.grow = grow;
        e.spin = spin;
        return o;
    }

    /// <summary>
    /// An expanding ring (<see cref="ArcadePulse"/>): a closed line of <paramref name="radius"/> in the local XY plane
    /// that doubles in size and thins away in <paramref name="seconds"/>, then removes itself.
    /// </summary>
    public static SceneObject Pulse(string name, float radius, float width, Color colour, float seconds = 0.35f)
    {
        var o = new SceneObject(name, typeof(LineRenderer), typeof(ArcadePulse));
        var line = o.GetComponent<LineRenderer>()!;
        line.useWorldSpace = false;
        line.loop = true;
        var points = new Vector3[24];
        for (int i = 0; i < points.Length; i++)
        {
            float a = i * MathF.Tau / points.Length;
            points[i] = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius, 0f);
        }
        line.positionCount = points.Length;
        line.SetPositions(points);
        line.startWidth = line.endWidth = width;
        line.startColor = line.endColor = colour;
        o.GetComponent<ArcadePulse>()!.duration = seconds;
        return o;
    }

    /// <summary>A soft starburst: the splash, poof and spark of the effects.</summary>
    public static Sprite Burst(string name, Color colour, int points = 8) => ArcadeArt.Paint(name, 96, 96, 320f, ArcadeArt.Centre, p =>
    {
        p.FillCircle(48, 48, 40, Brush.Radial(new Vector2(48, 48), 40, new Color(colour.r, colour.g, colour.b, 0.45f), new Color(colour.r, colour.g, colour.b, 0f)));
        // Round petals rather than thin spikes: their soft edges stay bright when filtered.
        for (int i = 0; i < points; i++)
        {
            float a = i * MathF.Tau / points;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            p.FillCircle(48 + d.X * 28, 48 + d.Y * 28, 8, colour);
        }
        p.FillCircle(48, 48, 15, Color.Lerp(colour, Color.white, 0.6f));
    });

    // ---- 3D ----

    private static Material? toon;

    /// <summary>The toon material of the arcade's vertex-coloured meshes.</summary>
    public static Material Toon => toon is { IsAlive: true } m ? m : toon = new Material(Shader.Find(BuiltinShaders.ToonLitName)) { name = "Arcade toon" };

    /// <summary>A mesh piece on a new child, drawn with the shared toon material.</summary>
    public static MeshRenderer MeshObject(Transform parent, string name, Mesh mesh, Vector3 localPosition)
    {
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        o.transform.localPosition = localPosition;
        o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        var r = o.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = Toon;
        return r;
    }

    public static Mesh Build(string name, Color colour, Action<MeshBuilder> build)
    {
        var b = new MeshBuilder { color = colour };
        build(b);
        return b.ToMesh(name);
    }

    public static Rigidbody Body3D(SceneObject o, bool gravity, bool kinematic = false)
    {
        var rb = o.GetComponent<Rigidbody>() ?? o.AddComponent<Rigidbody>();
        rb.useGravity = gravity;
        rb.isKinematic = kinematic;
        rb.constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        return rb;
    }

    public static BoxCollider Box3D(SceneObject o, Vector3 size, Vector3 centre = default, bool trigger = false)
    {
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.center = centre;
        box.isTrigger = trigger;
        return box;
    }

    public static SphereCollider Sphere3D(SceneObject o, float radius, bool trigger = false)
    {
        var s = o.AddComponent<SphereCollider>();
        s.radius = radius;
        s.isTrigger = trigger;
        return s;
    }

    /// <summary>A perspective game camera for the 3D arcade games, rendering into the console framebuffer.</summary>
    public static Camera PerspectiveCamera(Transform root, Color background, Vector3 localPosition, Vector3 lookAt, float fov)
    {
        var cam = ArcadeArt.GameCamera(root, background);
        cam.orthographic = false;
        cam.fieldOfView = fov;
        cam.farClipPlane = 200f;
        cam.transform.localPosition = localPosition;
        cam.transform.LookAt(root.position + lookAt);
        return cam;
    }

    // ---- labels ----

    /// <summary>A text in the game's own scene, for the overlays' reactions and statuses.</summary>
    public static ArcadeLabel Label(Transform parent, string name, Vector3 localPosition, float characterSize, Color colour, string text = "")
    {
        var o = new SceneObject(name, parent, typeof(TextMeshRenderer), typeof(ArcadeLabel));
        o.transform.localPosition = localPosition;
        var t = o.GetComponent<TextMeshRenderer>()!;
        t.fontSize = 64;
        t.characterSize = characterSize;
        t.anchor = Handheld.Engine.UI.TextAnchor.MiddleCenter;
        t.alignment = TextAlignment.Center;
        t.color = colour;
        t.text = text;
        return o.GetComponent<ArcadeLabel>()!;
    }

    // ---- pictures ----

    /// <summary>A backdrop covering a default arcade view: a sky gradient over a ground band, with <paramref name="extra"/> painted on top.</summary>
    public static Sprite Backdrop(string name, Color skyTop, Color skyBottom, Color ground, float groundHeight, Action<TexturePainter, int>? extra = null, float halfSize = ArcadeArt.ViewHalfSize)
    {
        const float ppu = 128f;
        int w = ArcadeArt.BackdropWidth(ppu, halfSize, 0f);
        int h = (int)MathF.Ceiling(2f * (halfSize + 0.05f) * ppu);
        return ArcadeArt.Paint(name, w, h, ppu, ArcadeArt.Centre, p =>
        {
            p.FillRect(0, 0, w, h, Brush.Linear(new Vector2(0, h), new Vector2(0, 0), skyTop, skyBottom));
            if (groundHeight > 0f)
            {
                p.FillRect(0, 0, w, groundHeight, ground);
                p.FillRect(0, groundHeight - 4, w, 4, Color.Lerp(ground, Color.white, 0.3f));
            }
            extra?.Invoke(p, w);
        });
    }

    /// <summary>Soft cream clouds.</summary>
    public static void Clouds(TexturePainter p, params (float x, float y, float s)[] clouds)
    {
        foreach (var (x, y, s) in clouds)
        {
            p.FillEllipse(x, y, 22 * s, 9 * s, Palette.Cream);
            p.FillEllipse(x - 10 * s, y + 5 * s, 12 * s, 9 * s, Palette.Cream);
            p.FillEllipse(x + 9 * s, y + 6 * s, 10 * s, 8 * s, Palette.Cream);
        }
    }

    /// <summary>A round blob with a face: the friendly figure many of the games move.</summary>
    public static Sprite Critter(string name, Color body, float ppu = 300f, bool grin = false, Action<Drawing>? extra = null) =>
        ArcadeArt.Paint(name, 80, 80, ppu, ArcadeArt.Centre, p =>
        {
            var d = new Drawing(p, 2.5f);
            extra?.Invoke(d);
            d.Circle(40, 38, 28, body);
            d.Flush();
            p.FillEllipse(32, 50, 9, 6, new Color(1f, 1f, 1f, 0.35f));
            Drawing.Face(p, 40, 38, 26, grin);
        });
}
