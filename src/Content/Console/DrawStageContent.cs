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

    private static readonly Lazy<Mesh> star = new(() =>
    {
        var b = new MeshBuilder();
        b.AddExtrusion(Outline.Star(4, 0.5f, 0.16f), 0.01f);
        return b.ToMesh("Stage star");
    });

    private static readonly Lazy<Mesh> ring = new(() =>
    {
        var b = new MeshBuilder();
        using (b.Part(Vector3.Zero, new Vector3(-90f, 0f, 0f))) b.AddTorus(0.5f, 0.04f, 40, 6);
        return b.ToMesh("Stage shockwave");
    });

    private static readonly Lazy<Mesh> disc = new(() =>
    {
        var b = new MeshBuilder();
        using (b.Part(Vector3.Zero, new Vector3(-90f, 0f, 0f))) b.AddCylinder(0.5f, 0.001f, 32);
        return b.ToMesh("Stage halo");
    });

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
        var halo = Part(effects.transform, "Halo", disc.Value, new Color(1f, 0.84f, 0.36f, 0.35f));
        halo.transform.localScale = new Vector3(4.2f, 4.2f, 1f);
        halo.transform.localPosition = new Vector3(0f, 0f, 0.5f);
        stage.halo = halo.GetComponent<MeshRenderer>();
        var sparkles = new MeshRenderer[SparkleCount];
        for (int i = 0; i < SparkleCount; i++)
        {
            float a = i * MathF.PI * 2f / SparkleCount + 0.3f;
            var s = Part(effects.transform, "Sparkle" + i, star.Value, Palette.Cream);
            s.transform.localPosition = new Vector3(MathF.Cos(a) * 1.7f, MathF.Sin(a) * 1.35f, -0.2f);
            s.transform.localScale = new Vector3(i % 2 == 0 ? 0.35f : 0.22f);
            sparkles[i] = s.GetComponent<MeshRenderer>()!;
        }
        stage.sparkles = sparkles;
        var shock = Part(effects.transform, "Shockwave", ring.Value, Color.white);
        shock.transform.localScale = new Vector3(0.3f);
        stage.shockwave = shock.GetComponent<MeshRenderer>();
        var burst = new MeshRenderer[BurstCount];
        for (int i = 0; i < BurstCount; i++)
        {
            var p = Part(effects.transform, "Burst" + i, star.Value, confetti[i % confetti.Length]);
            p.transform.localScale = new Vector3(0.2f);
            burst[i] = p.GetComponent<MeshRenderer>()!;
        }
        stage.burstParticles = burst;
        effects.SetActive(false);
        return root;
    }

    private static SceneObject Part(Transform parent, string name, Mesh mesh, Color color)
    {
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        var r = o.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = new Material(Shader.Find("Sprites/Default")) { name = "Stage " + name, color = color };
        r.shadowCastingMode = ShadowCastingMode.Off;
        return o;
    }
}
