/*
 * Builds one note mesh and one material in code, shares them among four child objects, and moves
 * those objects each frame while the music can be heard. Initialize must run first; until it has
 * made the material, LateUpdate does nothing. LateUpdate then picks a camera and calls Animate, or
 * calls Hide when the source is inaudible or no camera is found. A note's position, tilt, size and
 * opacity are computed from the shared elapsed time and its index, so no note keeps state of its
 * own.
 */
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>Four cartoon eighth notes floating up from a music source while it is audible, facing the camera and fading in and out.</summary>
public class NeighborhoodRadioNotes : Behaviour
{
    public const int Count = 4;
    public const string ShaderName = "RadioNotes";
    public const float Life = 3.2f;

    private static int opacityId = -1;
    public static int Opacity => opacityId >= 0 ? opacityId : opacityId = Shader.PropertyToID("_Opacity");

    /// <summary>Where the notes start; this object when none.</summary>
    public Transform? emissionPoint;

    [NonSerialized] public SceneObject?[] notes = new SceneObject?[Count];
    [NonSerialized] public MeshRenderer?[] renderers = new MeshRenderer?[Count];
    [NonSerialized] public AudioSource? source;
    [NonSerialized] public Camera? view;
    [NonSerialized] public Mesh? mesh;
    [NonSerialized] public Material? material;
    [NonSerialized] public MaterialPropertyBlock? properties;
    [NonSerialized] public float elapsed;

    public int VisibleCount { get; private set; }

    public void Initialize(AudioSource radio)
    {
        // A live source means the notes were already set up, so repeated calls build nothing
        // twice. It is assigned before the shader loads, so a failed load is not retried with that
        // source alive.
        if (source) return;
        source = radio;
        var shader = Resources.Load<Shader>(ShaderName);
        if (!shader)
        {
            Log.Error("Missing radio notes shader", this);
            return;
        }
        material = new Material(shader!) { name = "Cartoon radio notes" };
        mesh = CreateNote();
        properties = new MaterialPropertyBlock();
        for (int i = 0; i < Count; i++)
        {
            var o = new SceneObject("Floating music note " + i, transform, typeof(MeshFilter), typeof(MeshRenderer));
            o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
            var r = o.GetComponent<MeshRenderer>()!;
            r.sharedMaterial = material;
            r.shadowCastingMode = ShadowCastingMode.Off;
            r.receiveShadows = false;
            // Notes stay hidden until Animate has given them a position and an opacity.
            r.enabled = false;
            notes[i] = o;
            renderers[i] = r;
        }
    }

    private static readonly Color Outline = new(0.12156863f, 0.23137255f, 0.27450982f, 1f);
    private static readonly Color Fill = new(1f, 0.7882353f, 0.30588236f, 1f);

    /// <summary>The outlined eighth note: an outline copy grown by 0.035, then the fill just in front.</summary>
    public static Mesh CreateNote()
    {
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var triangles = new List<int>();
        void Fan(ReadOnlySpan<Vector2> points, float depth, Color color)
        {
            int start = vertices.Count;
            foreach (var p in points)
            {
                vertices.Add(new Vector3(p.X, p.Y, depth));
                colors.Add(color);
            }
            // Triangles all share the first point, which fills convex outlines only: 16 points
            // give 14 triangles, 4 points give 2.
            for (int k = 0; k + 2 < points.Length; k++) triangles.AddRange([start, start + k + 1, start + k + 2]);
        }
        // Draws the head as a 16-point ellipse, then the stem and the flag as quads; e pushes the
        // edges outward, so the same points serve both outline and fill.
        void Shape(float e, float depth, Color color)
        {
            Span<Vector2> head = stackalloc Vector2[16];
            for (int k = 0; k < 16; k++)
            {
                float a = k * 22.5f * MathF.PI / 180f;
                head[k] = new Vector2(-0.11f + (0.19f + e) * MathF.Cos(a), -0.23f + (0.13f + e) * MathF.Sin(a));
            }
            Fan(head, depth, color);
            Fan([new(0.015f - e, -0.24f - e), new(0.12f + e, -0.24f - e), new(0.12f + e, 0.43f + e), new(0.015f - e, 0.43f + e)], depth, color);
            Fan([new(0.04f - e, 0.43f + e), new(0.31f + e, 0.26f + e), new(0.27f + e, 0.12f - e), new(0.04f - e, 0.27f - e)], depth, color);
        }
        Shape(0.035f, 0f, Outline);
        Shape(0f, -0.006f, Fill);
        var mesh = new Mesh { name = "Outlined cartoon eighth note" };
        mesh.vertices = vertices.ToArray();
        mesh.colors = colors.ToArray();
        mesh.triangles = triangles.ToArray();
        mesh.RecalculateBounds();
        return mesh;
    }

    public override void LateUpdate()
    {
        if (!source || !material) return;
        if (NeighborhoodBoomboxBounce.IsAudible(source))
        {
            // The camera is kept between frames and looked up again only once it is gone.
            if (!view)
            {
                var cam = SceneObject.FindFirstObjectOfType<Cam>();
                view = cam && cam!.ovCamera ? cam.ovCamera : Camera.main;
            }
            if (view)
            {
                Animate(Time.deltaTime, view!.transform.rotation);
                return;
            }
        }
        Hide();
    }

    /// <summary>
    /// Smoothstep: maps 0 to 0, 0.5 to 0.5 and 1 to 1 with zero slope at both ends, so fades start
    /// and stop softly. Callers clamp u first.
    /// </summary>
    private static float S(float u) => u * u * (3f - 2f * u);

    public void Animate(float delta, Quaternion facing)
    {
        VisibleCount = Count;
        elapsed += delta;
        var origin = emissionPoint ? emissionPoint!.position : transform.position;
        var right = Vector3.Transform(Vector3.UnitX, facing);
        for (int i = 0; i < Count; i++)
        {
            var note = notes[i];
            if (!note) continue;
            // Notes run a quarter of a life apart, and the fraction wraps each one back to the
            // start. At elapsed 1.6, note 3 has raw 0.75 + 0.5 = 1.25, so t is 0.25.
            float raw = 0.25f * i + elapsed / Life;
            float t = Math.Clamp(raw - MathF.Floor(raw), 0f, 1f);
            float side = (i & 1) == 1 ? 1f : -1f;
            float sway = MathF.Sin(6.28f * t + i);
            // Odd notes drift along the camera's right and even ones the other way, from 0.7 out
            // to 2.4 before sway.
            float lateral = side * (0.7f + 1.7f * t) + 0.24f * sway;
            float height = 1.1f + 4.2f * t;
            var tr = note!.transform;
            // The 1.25 offset and the height follow world axes; only the sideways drift turns with
            // the camera.
            tr.position = origin + new Vector3(0f, 0f, -1.25f) + right * lateral + Vector3.UnitY * height;
            tr.rotation = facing * Rotation.Euler(0f, 0f, side * (12f + 13f * MathF.Sin(6.28f * t)));
            tr.localScale = Vector3.One * (1.25f + 0.2f * MathF.Sin(MathF.PI * t));
            // Fades in over the first 14% of the life and out over the last 28%, about 0.45 and
            // 0.9 seconds. Opacity is 0 at both ends, which hides the jump from top back to
            // bottom.
            float opacity = S(Math.Clamp(t / 0.14f, 0f, 1f)) * (1f - S(Math.Clamp((t - 0.72f) / 0.28f, 0f, 1f)));
            var r = renderers[i]!;
            // Opacity goes through the property block because the four renderers share one
            // material.
            properties!.SetFloat(Opacity, opacity);
            r.SetPropertyBlock(properties);
            r.enabled = true;
        }
    }

    public void Hide()
    {
        // Restarting from zero gives the same opening each time: note 0 begins transparent while
        // the others are already at 0.25, 0.5 and 0.75 of their flight.
        elapsed = 0f;
        VisibleCount = 0;
        foreach (var r in renderers) if (r) r!.enabled = false;
    }

    public override void OnDisable() => Hide();

    public override void OnDestroy()
    {
        // Both were created by Initialize for this component alone, so they are released with it.
        if (mesh) Destroy(mesh!);
        if (material) Destroy(material!);
    }
}
