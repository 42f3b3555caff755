/*
 * Redraws the whole effect from one elapsed time, so no ray or particle carries state between
 * frames. Play stores the start time and raises the playing flag; while that is up, Update marks
 * the vertices dirty on each call, and the rebuild reaches OnPopulateMesh, which hands the elapsed
 * seconds to Fill. Fill appends rays, ring and confetti in that order, through Quad and Star, so
 * later shapes lie over earlier ones. Stop lowers the flag and asks for one last rebuild, which
 * leaves the mesh empty.
 */
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The cartridge reward's celebration, drawn as one interface mesh: rotating golden rays, a ring that bursts out
/// and then pulses faintly every 3 s, and confetti of mint stars and yellow and pink strips. Runs on unscaled time.
/// </summary>
public class CartridgeRewardCelebration : MaskableGraphic
{
    public int rayCount = 12;
    public int particleCount = 48;
    /// <summary>
    /// At 0 the burst is skipped: for t of 0 or more Fill goes straight to the repeating phase and
    /// does not divide by this.
    /// </summary>
    public float burstDuration = 1.1f;
    public float rotationSpeed = 9f;
    public Color gold = new(1f, 0.76f, 0.22f, 0.52f);
    public Color mint = new(0.45f, 1f, 0.89f, 1f);

    [NonSerialized] public float started;
    [NonSerialized] public bool playing;

    /// <summary>The time the mesh is drawn for; the frame's unscaled time unless a test sets it.</summary>
    [NonSerialized] public float? clock;

    /// <summary>
    /// Read by both Play and OnPopulateMesh, so a test has to set clock before Play; otherwise the
    /// elapsed time mixes two time bases.
    /// </summary>
    private float Now => clock ?? Time.unscaledTime;

    public void Play()
    {
        started = Now;
        playing = true;
        SetVerticesDirty();
    }

    public void Stop()
    {
        playing = false;
        SetVerticesDirty();
    }

    public override void Update()
    {
        if (playing) SetVerticesDirty();
    }

    /// <summary>The unit vector (cos, sin) of <paramref name="radians"/>.</summary>
    public static Vector2 Direction(float radians) => new(MathF.Cos(radians), MathF.Sin(radians));

    /// <summary>Four vertices, a and b in the inner colour, c and d in the outer, as two triangles.</summary>
    public static void Quad(VertexHelper mesh, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color inner, Color outer)
    {
        // Taken before the vertices are added, so the indices stay right in a mesh that already
        // holds shapes. The triangles share the a-c diagonal, so corners must be passed in order
        // around the outline.
        int i = mesh.currentVertCount;
        Color32 ci = inner, co = outer;
        mesh.AddVert(new Vector3(a, 0f), ci, Vector2.Zero);
        mesh.AddVert(new Vector3(b, 0f), ci, Vector2.Zero);
        mesh.AddVert(new Vector3(c, 0f), co, Vector2.Zero);
        mesh.AddVert(new Vector3(d, 0f), co, Vector2.Zero);
        mesh.AddTriangle(i, i + 1, i + 2);
        mesh.AddTriangle(i, i + 2, i + 3);
    }

    /// <summary>A four-pointed star of <paramref name="size"/> at <paramref name="p"/>.</summary>
    public static void Star(VertexHelper mesh, Vector2 p, float size, Color c)
    {
        const float Deg = MathF.PI / 180f;
        for (int k = 0; k < 4; k++)
        {
            float a = k * 90f * Deg;
            // One arm is a kite from the centre to the tip. For size 10 and k = 0 its corners are
            // (0, 0), (1.56, -1.56), (10, 0) and (1.56, 1.56) from p; neighbouring arms share the
            // notch points.
            Quad(mesh, p, p + 0.22f * size * Direction(a - 45f * Deg), p + size * Direction(a), p + 0.22f * size * Direction(a + 45f * Deg), c, c);
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        if (!playing) return;
        Fill(vh, rectTransform.rect, Now - started);
    }

    /// <summary>The celebration at <paramref name="t"/> seconds in a rectangle.</summary>
    public void Fill(VertexHelper vh, Handheld.Engine.Mathematics.Rect rect, float t)
    {
        const float Deg = MathF.PI / 180f;
        var c = rect.center;
        float r = 0.49f * MathF.Min(rect.width, rect.height);
        float grow = Math.Clamp(t / 0.3f, 0f, 1f);

        for (int i = 0; i < rayCount; i++)
        {
            float phi = (360f * i / rayCount + t * rotationSpeed) * Deg;
            // The shimmer factor runs from 0.7 to 1, so the default gold alpha of 0.52 gives 0.364
            // to 0.52 once grown. Adding i puts the rays out of step.
            float alpha = grow * (0.85f + 0.15f * MathF.Sin(1.8f * t + i)) * gold.a;
            var inner = new Color(gold.r, gold.g, gold.b, alpha);
            var outer = new Color(gold.r, gold.g, gold.b, 0f);
            Quad(vh, c + 0.17f * r * Direction(phi - 0.09f), c + 0.17f * r * Direction(phi + 0.09f),
                c + r * Direction(phi + 0.14f), c + r * Direction(phi - 0.14f), inner, outer);
        }

        bool opening = t < burstDuration;
        // Runs 0 to 1 once in the burst, then again every 3 s. At t = 2.6 with a 1.1 s burst, h =
        // 0.5, so the radius is 0.55 r and the alpha 0.08.
        float h = opening ? t / burstDuration : Math.Clamp(Frac((t - burstDuration) / 3f), 0f, 1f);
        float strength = opening ? 0.75f : 0.16f;
        float radius = r * (0.15f + 0.8f * h);
        var ring = new Color(gold.r, gold.g, gold.b, (1f - h) * strength);
        for (int k = 0; k < 64; k++)
        {
            float a0 = k * 2f * MathF.PI / 64f, a1 = (k + 1) * 2f * MathF.PI / 64f;
            Quad(vh, c + radius * Direction(a0), c + radius * Direction(a1), c + (radius + 3f) * Direction(a1), c + (radius + 3f) * Direction(a0), ring, ring);
        }

        for (int j = 0; j < particleCount; j++)
        {
            float p, d;
            if (opening)
            {
                p = Math.Clamp(t / burstDuration, 0f, 1f);
                float q = 1f - p;
                // Cubic ease-out: halfway through the burst (p = 0.5) a particle is already at
                // 0.96 r of its final 1.08 r.
                d = 0.12f + 0.96f * (1f - q * q * q);
            }
            else
            {
                // The multiple of j staggers the particles over a cycle of about 3.6 s. The jump
                // back to the start goes unseen, because wave, and with it alpha, is 0 at both
                // ends of p.
                p = Math.Clamp(Frac(Frac(j * 0.618034f) + (t - burstDuration) * 0.28f), 0f, 1f);
                d = 0.48f + 0.56f * p;
            }
            float psi = (137.508f * j + t * (j % 2 == 0 ? 7f : -5f)) * Deg;
            var q2 = c + Direction(psi) * r * d;
            float wave = MathF.Sin(MathF.PI * p);
            float size = (j % 4 == 0 ? 8f : 4f) * (0.65f + 0.35f * wave);
            float alpha = opening ? wave : grow * 0.9f * wave;
            switch (j % 3)
            {
                case 0:
                    Star(vh, q2, 1.5f * size, new Color(mint.r, mint.g, mint.b, alpha));
                    break;
                default:
                    var tint = j % 3 == 1 ? new Color(1f, 0.89f, 0.4f, alpha) : new Color(1f, 0.58f, 0.73f, alpha);
                    // u turns with time and v stays perpendicular to it, while k stretches v
                    // between 0.7 and 1.7 times u, so the strip seems to tumble.
                    var u = Direction(2f * t + psi) * 0.45f * size;
                    float k = 1.2f + 0.5f * MathF.Sin(5f * t + j);
                    var v = new Vector2(-u.Y, u.X) * k;
                    Quad(vh, q2 - u - v, q2 + u - v, q2 + u + v, q2 - u + v, tint, tint);
                    break;
            }
        }
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
