namespace Handheld.Content.Toolkit;

public sealed partial class MeshBuilder
{
    /// <summary>Corners of a profile sharper than this (degrees) get hard edges in the primitive shapes.</summary>
    private const float PrimitiveHardAngle = 40f;

    /// <summary>
    /// Revolves a profile around the Y axis. Each point is (radius ≥ 0, height); walk the profile so the outside of
    /// the shape is on the right (for a solid: from the bottom of the axis, out, up, back to the axis at the top).
    /// Profile corners sharper than <paramref name="hardAngle"/> degrees get hard edges. A closed profile joins its
    /// last point back to the first (a torus). UVs: u around (0..1), v along the profile's length (0..1).
    /// </summary>
    public void AddLathe(IReadOnlyList<Vector2> profile, int segments = 16, Shading shading = Shading.Smooth,
        float hardAngle = 60f, bool closed = false)
    {
        ArgumentNullException.ThrowIfNull(profile);
        LatheCore(profile, null, segments, shading, hardAngle, closed);
    }

    /// <summary>A cylinder along Y, centred on the part origin; caps are hard-edged discs.</summary>
    public void AddCylinder(float radius, float height, int segments = 16, bool caps = true, Shading shading = Shading.Smooth) =>
        AddFrustum(radius, radius, height, segments, caps, shading);

    /// <summary>A cone along Y with its base at -height/2 and its tip at +height/2.</summary>
    public void AddCone(float radius, float height, int segments = 16, bool cap = true, Shading shading = Shading.Smooth) =>
        AddFrustum(radius, 0f, height, segments, cap, shading);

    /// <summary>A truncated cone along Y (either radius may be 0 for a point).</summary>
    public void AddFrustum(float bottomRadius, float topRadius, float height, int segments = 16, bool caps = true,
        Shading shading = Shading.Smooth)
    {
        if (bottomRadius < 0f || topRadius < 0f || bottomRadius + topRadius <= 0f)
            throw new ArgumentOutOfRangeException(nameof(bottomRadius), "Radii must be non-negative and not both zero.");
        if (height <= 0f) throw new ArgumentOutOfRangeException(nameof(height), "Height must be positive.");
        float h = height * 0.5f;
        var profile = new List<Vector2>();
        if (caps && bottomRadius > 0f) profile.Add(new Vector2(0f, -h));
        profile.Add(new Vector2(bottomRadius, -h));
        profile.Add(new Vector2(topRadius, h));
        if (caps && topRadius > 0f) profile.Add(new Vector2(0f, h));
        LatheCore(profile, null, segments, shading, PrimitiveHardAngle, closed: false);
    }

    /// <summary>A UV sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public void AddSphere(float radius, int segments = 16, int rings = 8, Shading shading = Shading.Smooth)
    {
        if (radius <= 0f) throw new ArgumentOutOfRangeException(nameof(radius), "Radius must be positive.");
        if (rings < 2) throw new ArgumentOutOfRangeException(nameof(rings), "A sphere needs at least two rings.");
        var points = new List<Vector2>();
        var normals2 = new List<Vector2>();
        for (int k = 0; k <= rings; k++)
        {
            float a = -MathF.PI / 2f + MathF.PI * k / rings;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (k == 0 || k == rings) n = new Vector2(0f, MathF.Sign(n.Y));
            points.Add(new Vector2(k == 0 || k == rings ? 0f : n.X * radius, MathF.Sin(a) * radius));
            normals2.Add(n);
        }
        LatheCore(points, normals2, segments, shading, 180f, closed: false);
    }

    /// <summary>A capsule along Y: total <paramref name="height"/> (at least 2 × radius), <paramref name="rings"/> per cap.</summary>
    public void AddCapsule(float radius, float height, int segments = 16, int rings = 4, Shading shading = Shading.Smooth)
    {
        if (radius <= 0f) throw new ArgumentOutOfRangeException(nameof(radius), "Radius must be positive.");
        if (rings < 1) throw new ArgumentOutOfRangeException(nameof(rings), "Each cap needs at least one ring.");
        float straight = MathF.Max(0f, height * 0.5f - radius);
        var points = new List<Vector2>();
        var normals2 = new List<Vector2>();
        for (int k = 0; k <= rings; k++)
        {
            float a = -MathF.PI / 2f + MathF.PI / 2f * k / rings;
            var n = k == 0 ? new Vector2(0f, -1f) : new Vector2(MathF.Cos(a), MathF.Sin(a));
            points.Add(new Vector2(k == 0 ? 0f : n.X * radius, -straight + n.Y * radius));
            normals2.Add(n);
        }
        for (int k = straight > 0f ? 0 : 1; k <= rings; k++)
        {
            float a = MathF.PI / 2f * k / rings;
            var n = k == rings ? new Vector2(0f, 1f) : new Vector2(MathF.Cos(a), MathF.Sin(a));
            points.Add(new Vector2(k == rings ? 0f : n.X * radius, straight + n.Y * radius));
            normals2.Add(n);
        }
        LatheCore(points, normals2, segments, shading, 180f, closed: false);
    }

    /// <summary>A ring around Y: <paramref name="segments"/> around the axis, <paramref name="sides"/> around the tube.</summary>
    public void AddTorus(float majorRadius, float minorRadius, int segments = 24, int sides = 12, Shading shading = Shading.Smooth)
    {
        if (minorRadius <= 0f || majorRadius < minorRadius)
            throw new ArgumentOutOfRangeException(nameof(minorRadius), "Need 0 < minor radius ≤ major radius.");
        if (sides < 3) throw new ArgumentOutOfRangeException(nameof(sides), "A tube needs at least three sides.");
        var points = new List<Vector2>();
        var normals2 = new List<Vector2>();
        for (int k = 0; k < sides; k++)
        {
            // Counter-clockwise in the (radius, height) plane from the bottom keeps the outside on the right.
            float a = -MathF.PI / 2f + 2f * MathF.PI * k / sides;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            points.Add(new Vector2(majorRadius, 0f) + n * minorRadius);
            normals2.Add(n);
        }
        LatheCore(points, normals2, segments, shading, 180f, closed: true);
    }

    private readonly record struct Ring(Vector2 point, Vector2 normal, float v);

    private void LatheCore(IReadOnlyList<Vector2> profile, IReadOnlyList<Vector2>? given, int segments, Shading shading,
        float hardAngle, bool closed)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "Revolving needs at least three segments.");
        // Drop repeated points: zero-length profile pieces would make degenerate triangles.
        var pts = new List<Vector2>();
        var nrm = new List<Vector2>();
        for (int i = 0; i < profile.Count; i++)
        {
            if (profile[i].X < 0f) throw new ArgumentException("Profile radii must be non-negative.", nameof(profile));
            if (pts.Count > 0 && Vector2.DistanceSquared(pts[^1], profile[i]) < 1e-12f) continue;
            pts.Add(profile[i]);
            if (given != null) nrm.Add(given[i]);
        }
        if (closed && pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) < 1e-12f) { pts.RemoveAt(pts.Count - 1); if (given != null) nrm.RemoveAt(nrm.Count - 1); }
        if (pts.Count < 2 || (closed && pts.Count < 3)) throw new ArgumentException("A profile needs at least two distinct points (three when closed).", nameof(profile));

        int n = pts.Count;
        int segCount = closed ? n : n - 1;
        var segNormal = new Vector2[segCount];
        var cumulative = new float[segCount + 1];
        for (int k = 0; k < segCount; k++)
        {
            var t = Vector2.Normalize(pts[(k + 1) % n] - pts[k]);
            segNormal[k] = new Vector2(t.Y, -t.X);
            cumulative[k + 1] = cumulative[k] + Vector2.Distance(pts[k], pts[(k + 1) % n]);
        }
        float total = cumulative[segCount];

        // Rings at each profile point; a hard corner gets two (one per side), the closing point of a loop its own.
        var rings = new List<Ring>();
        var segStart = new int[segCount];
        var segEnd = new int[segCount];
        float cosHard = MathF.Cos(hardAngle * MathF.PI / 180f);
        for (int i = 0; i <= segCount; i++)
        {
            int p = i % n;
            float v = cumulative[i] / total;
            bool hasIn = closed || i > 0;
            bool hasOut = closed || i < segCount;
            var nIn = hasIn ? segNormal[(i - 1 + segCount) % segCount] : default;
            var nOut = hasOut ? segNormal[i % segCount] : default;
            Vector2 inNormal, outNormal;
            if (given != null)
            {
                inNormal = outNormal = Vector2.Normalize(nrm[p]);
            }
            else if (hasIn && hasOut && Vector2.Dot(nIn, nOut) >= cosHard)
            {
                var avg = nIn + nOut;
                inNormal = outNormal = avg.LengthSquared() > 1e-12f ? Vector2.Normalize(avg) : nOut;
            }
            else
            {
                inNormal = hasIn ? nIn : nOut;
                outNormal = hasOut ? nOut : nIn;
            }
            if (i > 0)
            {
                rings.Add(new Ring(pts[p], inNormal, v));
                segEnd[i - 1] = rings.Count - 1;
            }
            if (i < segCount)
            {
                if (i > 0 && inNormal == outNormal) segStart[i] = rings.Count - 1;
                else { rings.Add(new Ring(pts[p], outNormal, v)); segStart[i] = rings.Count - 1; }
            }
        }

        var mark = BeginShape();
        int start = vertexCount;
        int cols = segments + 1;
        foreach (var ring in rings)
        {
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var dir = new Vector3(MathF.Sin(phi), 0f, MathF.Cos(phi));
                if (j == segments) dir = new Vector3(0f, 0f, 1f);
                var pos = dir * ring.point.X + Vector3.UnitY * ring.point.Y;
                var normal = dir * ring.normal.X + Vector3.UnitY * ring.normal.Y;
                AddVertex(pos, normal, new Vector2(j / (float)segments, ring.v));
            }
        }
        for (int k = 0; k < segCount; k++)
        {
            int ra = segStart[k], rb = segEnd[k];
            bool poleA = rings[ra].point.X < 1e-6f, poleB = rings[rb].point.X < 1e-6f;
            if (poleA && poleB) continue;
            for (int j = 0; j < segments; j++)
            {
                int a = start + ra * cols + j, d = a + 1;
                int b = start + rb * cols + j, c = b + 1;
                if (!poleA) AddTriangle(a, d, c);
                if (!poleB) AddTriangle(a, c, b);
            }
        }
        EndShape(mark, shading);
    }
}
