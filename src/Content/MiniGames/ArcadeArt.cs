using Handheld.Content.Consoles;
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Assets;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// What the arcade templates share: the feedback sprite shader (squash, lift and flash from per-renderer
/// properties), a painter that outlines a figure's parts in ink before filling them, the game camera that renders
/// into the console framebuffer, and the "+1" pops.
/// </summary>
public static class ArcadeArt
{
    public const string FeedbackShader = "Arcade/FeedbackSprite";

    /// <summary>Half the visible height of an arcade scene's default view (2 units tall).</summary>
    public const float ViewHalfSize = 1f;

    /// <summary>Width over height of every arcade view: the console framebuffer's, wider than tall.</summary>
    public const float ViewAspect = (float)ConsoleModels.FramebufferWidth / ConsoleModels.FramebufferHeight;

    /// <summary>
    /// Pixel width of a painted backdrop, centred on the root, that covers a view of <paramref name="halfSize"/>
    /// centred at <paramref name="centreX"/> from side to side with a small margin (a camera shake stays inside
    /// it), rounded up to a multiple of 32.
    /// </summary>
    public static int BackdropWidth(float pixelsPerUnit, float halfSize, float centreX)
    {
        float half = halfSize * ViewAspect + MathF.Abs(centreX) + 0.05f;
        return (int)MathF.Ceiling(2f * half * pixelsPerUnit / 32f) * 32;
    }

    public static Color Hex(string html) => Color.TryParseHtml(html, out var c) ? c : Color.white;

    public static Color Ink => Palette.Ink;

    private static readonly object gate = new();

    /// <summary>Registers the feedback shader once per process.</summary>
    public static void RegisterShader()
    {
        lock (gate)
        {
            if (Shader.Find(FeedbackShader) is not null) return;
            Shader.Register(FeedbackShader,
                [new ShaderPass(FeedbackVertex, FeedbackFragment) { blend = BlendMode.Alpha, zWrite = false, cull = CullMode.Off }],
                [
                    ShaderProperty.Color("_Color", Color.white),
                    ShaderProperty.Texture("_MainTex"),
                    ShaderProperty.Vector("_MainTex_ST", new Vector4(1, 1, 0, 0)),
                    ShaderProperty.Vector("_VisualScale", Vector4.One),
                    ShaderProperty.Float("_Flash", 0f),
                    ShaderProperty.Float("_OffsetY", 0f),
                    ShaderProperty.Color("_FlashColor", Color.white),
                ], RenderQueue.Transparent);
        }
    }

    /// <summary>A material of the feedback shader, for the sprites an art layer squashes and flashes.</summary>
    public static Material FeedbackMaterial()
    {
        RegisterShader();
        return new Material(Shader.Find(FeedbackShader)) { name = "Arcade feedback sprite" };
    }

    // The quad's pivot is the object's origin, so scaling the object-space corners pivots the squash there.
    private const string FeedbackVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;
        uniform mat4 hh_Model;
        uniform mat4 hh_ViewProj;
        uniform vec4 _MainTex_ST;
        uniform vec4 _VisualScale;
        uniform float _OffsetY;
        out vec3 vWorldPos;
        out vec3 vNormal;
        out vec2 vUv;
        out vec4 vColor;
        void main()
        {
            vec3 p = vertexPosition;
            p.xy *= _VisualScale.xy;
            p.y += _OffsetY;
            vec4 world = hh_Model * vec4(p, 1.0);
            vWorldPos = world.xyz;
            vNormal = mat3(hh_Model) * vertexNormal;
            vUv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            vColor = vertexColor;
            gl_Position = hh_ViewProj * world;
        }
        """;

    private const string FeedbackFragment = """
        #version 330
        in vec2 vUv;
        in vec4 vColor;
        uniform vec4 _Color;
        uniform sampler2D _MainTex;
        uniform float _Flash;
        uniform vec4 _FlashColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(_MainTex, vUv) * _Color * vColor;
            c.rgb = mix(c.rgb, _FlashColor.rgb, clamp(_Flash, 0.0, 1.0));
            finalColor = c;
        }
        """;

    public const string FigureMeshShader = "Arcade/FigureMesh";

    /// <summary>
    /// Registers the figure mesh shader once per process: the town's toon lighting on vertex colours, with the
    /// art layer's squash ("_VisualScale"), lift ("_OffsetY") and flash ("_Flash") applied in the frame of the
    /// figure the piece belongs to ("_FigureToWorld"), so every piece of one figure squashes about the figure's
    /// own pivot and lifts along its up, scaled with the figure, however the piece itself is turned.
    /// </summary>
    public static void RegisterFigureMeshShader()
    {
        lock (gate)
        {
            if (Shader.Find(FigureMeshShader) is not null) return;
            // The toon shader's own properties and defaults, then what the figure's vertex stage reads.
            var toon = BuiltinShaders.Default;
            var properties = new List<ShaderProperty>();
            for (int i = 0; i < toon.GetPropertyCount(); i++) properties.Add(toon.GetProperty(i));
            properties.AddRange([
                ShaderProperty.Matrix("_FigureToWorld"),
                ShaderProperty.Vector("_VisualScale", Vector4.One),
                ShaderProperty.Float("_OffsetY", 0f),
                ShaderProperty.Float("_Flash", 0f),
                ShaderProperty.Color("_FlashColor", Color.white),
            ]);
            Shader.Register(FigureMeshShader,
                [new ShaderPass(FigureMeshVertex(), toon.GetPass(0).fragmentSource) { name = "Forward" }],
                properties.ToArray());
        }
    }

    /// <summary>A material of the figure mesh shader, for the mesh pieces of a figure (<see cref="FiveMeshFigure"/>).</summary>
    public static Material FigureMeshMaterial(string name)
    {
        RegisterFigureMeshShader();
        return new Material(Shader.Find(FigureMeshShader)) { name = name };
    }

    // The engine's standard vertex stage, with the piece sent to the world by its own transform, into the
    // figure's frame, squashed and lifted there and back out; the flash tints the vertex colour, so the lit
    // fragment stage stays the town's own.
    private static string FigureMeshVertex()
    {
        var source = ShaderLibrary.StandardVertex;
        source = Swap(source, "uniform vec4 _MainTex_ST;", """
            uniform vec4 _MainTex_ST;
            uniform mat4 _FigureToWorld;
            uniform vec4 _VisualScale;
            uniform float _OffsetY;
            uniform float _Flash;
            uniform vec4 _FlashColor;
            """);
        source = Swap(source, "vec4 world = hh_Model * vec4(vertexPosition, 1.0);", """
            vec4 figure = inverse(_FigureToWorld) * (hh_Model * vec4(vertexPosition, 1.0));
                figure.xy *= _VisualScale.xy;
                figure.y += _OffsetY;
                vec4 world = _FigureToWorld * figure;
            """);
        return Swap(source, "vColor = vertexColor;", "vColor = vec4(mix(vertexColor.rgb, _FlashColor.rgb, clamp(_Flash, 0.0, 1.0)), vertexColor.a);");
    }

    private static string Swap(string source, string line, string with) => source.Contains(line, StringComparison.Ordinal)
        ? source.Replace(line, with, StringComparison.Ordinal)
        : throw new InvalidOperationException($"The standard vertex stage has no \"{line}\" for the figure mesh shader.");

    public const string VignetteShader = "Arcade/Vignette";

    /// <summary>A full-screen pass that darkens the picture's corners, for a night scene's backdrop pass.</summary>
    public static Material VignetteMaterial()
    {
        lock (gate)
        {
            if (Shader.Find(VignetteShader) is null)
                Shader.Register(VignetteShader,
                    [new ShaderPass(null, VignetteFragment) { zWrite = false, zTest = ZTest.Always, cull = CullMode.Off }],
                    [ShaderProperty.Texture("_MainTex"), ShaderProperty.Float("_Strength", 0.45f)], RenderQueue.Overlay);
        }
        return new Material(Shader.Find(VignetteShader)) { name = "Arcade vignette" };
    }

    private const string VignetteFragment = """
        #version 330
        in vec2 vUv;
        uniform sampler2D _MainTex;
        uniform float _Strength;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(_MainTex, vUv);
            vec2 d = vUv - vec2(0.5);
            float v = 1.0 - _Strength * smoothstep(0.25, 0.75, length(d * vec2(1.2, 1.0)));
            finalColor = vec4(c.rgb * v, c.a);
        }
        """;

    // ---- pictures ----

    /// <summary>Paints a sprite of <paramref name="width"/> × <paramref name="height"/> pixels (y up) with its pivot given in 0..1.</summary>
    public static Sprite Paint(string name, int width, int height, float pixelsPerUnit, Vector2 pivot, Action<TexturePainter> paint)
    {
        var p = new TexturePainter(width, height, PaintOrigin.BottomLeft, name);
        p.Clear(Color.clear);
        paint(p);
        var texture = p.Apply()!;
        texture.filterMode = FilterMode.Bilinear;
        var sprite = Sprite.Create(texture, new Rect(0, 0, width, height), pivot, pixelsPerUnit);
        sprite.name = name;
        return sprite;
    }

    public static readonly Vector2 BottomCentre = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The "+1" of a point: chunky apricot glyphs with an ink rim.</summary>
    public static Sprite PlusOne() => Paint("Plus one", 96, 64, 240f, Centre, p =>
    {
        var d = new Drawing(p, 4f);
        d.RoundRect(10, 26, 30, 11, 5, Palette.Apricot);
        d.RoundRect(19.5f, 16.5f, 11, 30, 5, Palette.Apricot);
        d.RoundRect(56, 8, 13, 48, 6, Palette.Apricot);
        d.Poly([new(47, 44), new(58, 56), new(66, 50), new(54, 38)], Palette.Apricot);
        d.RoundRect(48, 6, 30, 11, 5, Palette.Apricot);
        d.Flush();
        p.FillRoundedRect(59, 30, 4, 20, 2, new Color(1f, 1f, 1f, 0.55f));
    });

    /// <summary>A bright ring with four sparkles, burst where a point is made.</summary>
    public static Sprite Ring() => Paint("Point ring", 96, 96, 320f, Centre, p =>
    {
        p.StrokeCircle(48, 48, 34, 7, Palette.Ink, StrokeAlign.Center);
        p.StrokeCircle(48, 48, 34, 4, Palette.Apricot, StrokeAlign.Center);
        for (int i = 0; i < 4; i++)
        {
            float a = MathF.PI / 4 + i * MathF.PI / 2;
            var c = new Vector2(48 + MathF.Cos(a) * 40, 48 + MathF.Sin(a) * 40);
            p.FillPolygon([c + new Vector2(0, 7), c + new Vector2(2, 2), c + new Vector2(7, 0), c + new Vector2(2, -2),
                c + new Vector2(0, -7), c + new Vector2(-2, -2), c + new Vector2(-7, 0), c + new Vector2(-2, 2)], Palette.Cream);
        }
    });

    /// <summary>A soft oval shadow to stand figures on the ground.</summary>
    public static Sprite GroundShadow() => Paint("Ground shadow", 96, 32, 200f, Centre, p =>
        p.FillEllipse(48, 16, 44, 12, Brush.Radial(new Vector2(48, 16), 44, new Color(0.12f, 0.1f, 0.3f, 0.35f), new Color(0.12f, 0.1f, 0.3f, 0f))));

    // ---- objects ----

    /// <summary>A sprite renderer on a new child, drawn in <paramref name="order"/>.</summary>
    public static SpriteRenderer SpriteObject(Transform parent, string name, Sprite sprite, Vector3 localPosition, int order, Material? material = null)
    {
        var o = new SceneObject(name, parent, typeof(SpriteRenderer));
        o.transform.localPosition = localPosition;
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = sprite;
        r.sortingOrder = order;
        if (material) r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// The game's orthographic camera rendering into the console framebuffer: 2 units tall (and
    /// <see cref="ViewAspect"/> times that wide) around the root by default, or <paramref name="halfSize"/> around
    /// <paramref name="centre"/> for a closer view.
    /// </summary>
    public static Camera GameCamera(Transform root, Color background, float halfSize = ViewHalfSize, Vector2 centre = default)
    {
        var o = new SceneObject("GameCamera", root, typeof(Camera));
        o.transform.localPosition = new Vector3(centre.X, centre.Y, -5f);
        var cam = o.GetComponent<Camera>()!;
        cam.orthographic = true;
        cam.orthographicSize = halfSize;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 20f;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = background;
        cam.depth = -10f;
        cam.targetTexture = Resources.Load<RenderTexture>(ConsoleModels.FramebufferPath);
        return cam;
    }

    /// <summary>A score pop layer with a pool of "+1" sprites rising from the given anchors.</summary>
    public static ArcadeScorePop ScorePops(Transform root, Sprite plusOne, int pool, params Transform[] anchors)
    {
        var o = new SceneObject("ScorePops", root, typeof(ArcadeScorePop));
        var pops = o.GetComponent<ArcadeScorePop>()!;
        var ring = Ring();
        for (int i = 0; i < pool; i++)
        {
            var r = SpriteObject(o.transform, "Pop " + i, plusOne, Vector3.Zero, 50);
            r.sceneObject.SetActive(false);
            pops.pops.Add(r);
            var burst = SpriteObject(o.transform, "Ring " + i, ring, Vector3.Zero, 49);
            burst.sceneObject.SetActive(false);
            pops.rings.Add(burst);
        }
        foreach (var a in anchors) pops.anchors.Add(a);
        return pops;
    }

    // ---- figures, animators and effects ----

    /// <summary>A clip that holds sprite frame <paramref name="frame"/> of the renderer's frame list.</summary>
    public static AnimationClip Hold(string name, int frame, float seconds = 1f, bool loop = true)
    {
        var clip = new AnimationClip(name) { isLooping = loop };
        clip.SetCurve("", typeof(ISpriteFrameTarget), "frame",
            new AnimationCurve(new Keyframe(0f, frame, float.PositiveInfinity, float.PositiveInfinity), new Keyframe(seconds, frame, float.PositiveInfinity, float.PositiveInfinity)));
        return clip;
    }

    /// <summary>Two poses: <paramref name="idle"/> at rest and <paramref name="action"/> while the bool <paramref name="parameter"/> holds.</summary>
    public static AnimatorController PoseController(string name, string parameter, AnimationClip idle, AnimationClip action)
    {
        var c = new AnimatorController(name);
        c.AddParameter(parameter, AnimatorControllerParameterType.Bool);
        var sm = c.layers[0].stateMachine;
        var rest = sm.AddState("Idle", idle);
        var act = sm.AddState(parameter, action);
        var on = rest.AddTransition(act);
        on.duration = 0f;
        on.AddCondition(AnimatorConditionMode.If, 0f, parameter);
        var off = act.AddTransition(rest);
        off.duration = 0f;
        off.AddCondition(AnimatorConditionMode.IfNot, 0f, parameter);
        return c;
    }

    /// <summary>
    /// A resting clip and one-shot clips started by triggers: each plays once from any state, then the figure
    /// rests again.
    /// </summary>
    public static AnimatorController TriggerController(string name, AnimationClip idle, params (string trigger, AnimationClip clip)[] shots)
    {
        var c = new AnimatorController(name);
        var sm = c.layers[0].stateMachine;
        var rest = sm.AddState("Idle", idle);
        foreach (var (trigger, clip) in shots)
        {
            c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
            var state = sm.AddState(trigger, clip);
            var go = sm.AddAnyStateTransition(state);
            go.duration = 0f;
            go.AddCondition(AnimatorConditionMode.If, 0f, trigger);
            var back = state.AddTransition(rest);
            back.hasExitTime = true;
            back.exitTime = 1f;
            back.duration = 0f;
        }
        return c;
    }

    /// <summary>A figure: a sprite renderer over <paramref name="frames"/> with an animator, on a new child.</summary>
    public static SpriteRenderer Figure(Transform parent, string name, Sprite?[] frames, Vector3 localPosition, int order, AnimatorController? controller, Material? material = null)
    {
        var r = SpriteObject(parent, name, frames[0]!, localPosition, order, material);
        r.frames = frames;
        if (controller is not null) r.sceneObject.AddComponent<Animator>().runtimeAnimatorController = controller;
        return r;
    }

    /// <summary>An effect template that grows and fades out once, then removes itself.</summary>
    public static SceneObject Burst(string name, Sprite sprite, float seconds = 0.35f, int order = 40)
    {
        var o = new SceneObject(name, typeof(SpriteRenderer), typeof(ArcadeFade));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = sprite;
        r.sortingOrder = order;
        o.GetComponent<ArcadeFade>()!.duration = seconds;
        return o;
    }

    /// <summary>
    /// A backdrop of <paramref name="height"/> pixels at <paramref name="pixelsPerUnit"/>, as wide as the view of
    /// <paramref name="halfSize"/> around <paramref name="centreX"/> needs; <paramref name="paint"/> gets the
    /// painter, the width and the offset of a 256-wide middle.
    /// </summary>
    public static Sprite Backdrop(string name, float pixelsPerUnit, float halfSize, float centreX, int height, Action<TexturePainter, int, float> paint)
    {
        int w = Math.Max(256, BackdropWidth(pixelsPerUnit, halfSize, centreX));
        float o = (w - 256) / 2f;
        return Paint(name, w, height, pixelsPerUnit, Centre, p => paint(p, w, o));
    }

    /// <summary>Builds a template once per process: its pictures are painted once and every later registry reuses it.</summary>
    internal static Lazy<SceneObject> Once(Func<SceneObject> build) => new(() =>
    {
        using (Runtime.BeginTemplate()) return build();
    });
}

/// <summary>
/// Paints a figure from parts in y-up pixels: every outlined part gets an ink rim first, then the fills go on in
/// order, so parts overlap cleanly and the whole figure reads as one sticker.
/// </summary>
public sealed class Drawing(TexturePainter painter, float rim = 3f)
{
    private readonly List<(SignedDistance shape, Vector2 min, Vector2 max, Brush brush, bool outlined)> parts = new();

    public Color rimColor = Palette.Ink;

    public TexturePainter Painter => painter;

    public Drawing Add(SignedDistance shape, Vector2 min, Vector2 max, Brush brush, bool outlined = true)
    {
        parts.Add((shape, min, max, brush, outlined));
        return this;
    }

    public Drawing Circle(float cx, float cy, float r, Brush brush, bool outlined = true) =>
        Add(Sdf.Circle(new Vector2(cx, cy), r), new Vector2(cx - r, cy - r), new Vector2(cx + r, cy + r), brush, outlined);

    public Drawing Ellipse(float cx, float cy, float rx, float ry, Brush brush, bool outlined = true) =>
        Add(Sdf.Ellipse(new Vector2(cx, cy), new Vector2(rx, ry)), new Vector2(cx - rx, cy - ry), new Vector2(cx + rx, cy + ry), brush, outlined);

    /// <summary>A rounded rectangle from its lower-left corner.</summary>
    public Drawing RoundRect(float x, float y, float w, float h, float r, Brush brush, bool outlined = true) =>
        Add(Sdf.RoundedBox(new Vector2(x + w / 2, y + h / 2), new Vector2(w / 2, h / 2), r), new Vector2(x, y), new Vector2(x + w, y + h), brush, outlined);

    public Drawing Segment(Vector2 a, Vector2 b, float thickness, Brush brush, bool outlined = true) =>
        Add(Sdf.Segment(a, b, thickness), Vector2.Min(a, b) - new Vector2(thickness), Vector2.Max(a, b) + new Vector2(thickness), brush, outlined);

    public Drawing Poly(Vector2[] points, Brush brush, bool outlined = true)
    {
        var min = points[0];
        var max = points[0];
        foreach (var q in points) { min = Vector2.Min(min, q); max = Vector2.Max(max, q); }
        return Add(Sdf.Polygon(points), min, max, brush, outlined);
    }

    /// <summary>Paints the rims, then the fills, and starts a new figure.</summary>
    public void Flush()
    {
        var grow = new Vector2(rim + 1f);
        foreach (var part in parts)
            if (part.outlined) painter.FillShape(Sdf.Grow(part.shape, rim), part.min - grow, part.max + grow, rimColor);
        foreach (var part in parts) painter.FillShape(part.shape, part.min - Vector2.One, part.max + Vector2.One, part.brush);
        parts.Clear();
    }

    // ---- faces ----

    /// <summary>Two shiny eyes, rosy cheeks and a smile centred on (cx, cy), sized for a head of radius r.</summary>
    public static void Face(TexturePainter p, float cx, float cy, float r, bool grin = false)
    {
        float ex = r * 0.36f, ey = r * 0.08f;
        foreach (float s in new[] { -1f, 1f })
        {
            p.FillEllipse(cx + s * ex, cy + ey, r * 0.11f, r * 0.15f, Palette.Ink);
            p.FillCircle(cx + s * ex + r * 0.04f, cy + ey + r * 0.06f, r * 0.045f, Color.white);
            p.FillEllipse(cx + s * r * 0.58f, cy - r * 0.2f, r * 0.14f, r * 0.09f, new Color(1f, 0.55f, 0.6f, 0.6f));
        }
        if (grin)
        {
            p.FillShape(Sdf.Intersect(Sdf.Circle(new Vector2(cx, cy - r * 0.12f), r * 0.26f), Sdf.Box(new Vector2(cx, cy - r * 0.3f), new Vector2(r, r * 0.18f))),
                new Vector2(cx - r, cy - r), new Vector2(cx + r, cy), Palette.Ink);
        }
        else
        {
            p.FillShape(Sdf.Arc(new Vector2(cx, cy - r * 0.08f), r * 0.22f, r * 0.07f, 200f, 340f),
                new Vector2(cx - r, cy - r), new Vector2(cx + r, cy + r), Palette.Ink);
        }
    }
}
