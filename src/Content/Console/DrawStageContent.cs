using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Consoles;

/// <summary>
/// The draw stage template: far below the town (no world camera sees it), an orthographic camera that draws over
/// the world, three reveal slots, and the effects group with a warm halo, twinkling sparkles, the mystery reveal's
/// shockwave ring and its burst of confetti stars.
/// </summary>
public static class DrawStageContent
{
    public const string Path = CartridgeDuel.StagePath;
    public static readonly Vector3 StagePosition = new(0f, -2000f, 0f);
    public const int SparkleCount = 6;
    public const int BurstCount = 16;

    private static readonly Lazy<Sprite> star = new(() => Painted("Stage star", p => p.DrawIcon(Icon.Star, 4f, 4f, 120f, Color.white)));

    private static readonly Lazy<Sprite> ring = new(() => Painted("Stage shockwave", p => p.StrokeCircle(64f, 64f, 60f, 6f, Color.white)));

    private static readonly Lazy<Sprite> glow = new(() => Painted("Stage halo",
        p => p.FillCircle(64f, 64f, 63f, Brush.Radial(new Vector2(64f, 64f), 63f, Color.white, new Color(1f, 1f, 1f, 0f)))));

    // A 128-pixel square picture shown one unit across.
    private static Sprite Painted(string name, Action<TexturePainter> paint)
    {
        var p = new TexturePainter(128, 128, PaintOrigin.TopLeft, name);
        p.Clear(Color.clear);
        paint(p);
        return Sprite.Create(p.Apply()!, 128f);
    }

    private static readonly Color[] confetti =
    [
        new(0.45f, 1f, 0.89f, 1f), new(1f, 0.89f, 0.4f, 1f), new(1f, 0.58f, 0.73f, 1f), Palette.Cream,
    ];

    public static void Register()
    {
        ConsoleShaders.Register();
        Resources.RegisterTemplate(Path, Build);
    }

    public static SceneObject Build()
    {
        var root = new SceneObject("CartridgeDrawStage");
        root.transform.position = StagePosition;
        var stage = root.AddComponent<CartridgeDrawStage>();
        stage.satinShader = Shader.Find(ConsoleShaders.Satin);
        stage.labelFlashShader = Shader.Find(ConsoleShaders.LabelFlash);
        // The held console hangs from the main camera, so the draw's turn of the console camera turns the town
        // with it: a look a little down keeps the avatar's back hidden behind the console, where looking up
        // showed it standing under the console between the hands.
        stage.consolePitch = 4f;

        var camObject = new SceneObject("Camera", root.transform, typeof(Camera));
        camObject.transform.localPosition = new Vector3(0f, 0f, -10f);
        var cam = camObject.GetComponent<Camera>()!;
        cam.orthographic = true;
        cam.orthographicSize = 2.5f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 30f;
        cam.clearFlags = CameraClearFlags.Depth;
        cam.enabled = false;
        stage.presentationCamera = cam;

        for (int i = 0; i < 3; i++)
            stage.revealSlots[i] = new SceneObject(i == 1 ? "HeroSlot" : i == 0 ? "LeftSlot" : "RightSlot", root.transform).transform;

        var effects = new SceneObject("Effects", root.transform);
        stage.effects = effects.transform;
        var halo = Part(effects.transform, "Halo", glow.Value, new Color(1f, 0.84f, 0.36f, 0.35f));
        halo.transform.localScale = new Vector3(4.2f, 4.2f, 1f);
        halo.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        stage.halo = halo.GetComponent<SpriteRenderer>();
        var sparkles = new SpriteRenderer[SparkleCount];
        for (int i = 0; i < SparkleCount; i++)
        {
            float a = i * MathF.PI * 2f / SparkleCount + 0.3f;
            var s = Part(effects.transform, "Sparkle" + i, star.Value, Palette.Cream);
            s.transform.localPosition = new Vector3(MathF.Cos(a) * 1.7f, MathF.Sin(a) * 1.35f, -0.2f);
            s.transform.localScale = new Vector3(i % 2 == 0 ? 0.35f : 0.22f);
            sparkles[i] = s.GetComponent<SpriteRenderer>()!;
        }
        stage.sparkles = sparkles;
        var shock = Part(effects.transform, "Shockwave", ring.Value, Color.white);
        shock.transform.localScale = new Vector3(0.3f);
        stage.shockwave = shock.GetComponent<SpriteRenderer>();
        var burst = new SpriteRenderer[BurstCount];
        for (int i = 0; i < BurstCount; i++)
        {
            var p = Part(effects.transform, "Burst" + i, star.Value, confetti[i % confetti.Length]);
            p.transform.localScale = new Vector3(0.2f);
            burst[i] = p.GetComponent<SpriteRenderer>()!;
        }
        stage.burstParticles = burst;
        effects.SetActive(false);
        return root;
    }

    private static SceneObject Part(Transform parent, string name, Sprite sprite, Color color)
    {
        var o = new SceneObject(name, parent, typeof(SpriteRenderer));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = sprite;
        r.color = color;
        r.shadowCastingMode = ShadowCastingMode.Off;
        return o;
    }
}
