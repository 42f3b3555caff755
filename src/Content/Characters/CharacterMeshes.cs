/*
 * Builds the meshes of a character from simple solids, coloured from a CharacterLook. Body returns
 * one mesh for each joint that carries a piece, and the head among them is assembled from several
 * balls. Face makes a separate mesh in the same head-joint space, so it lies over the head when
 * both hang on that joint. It notes which vertices belong to eyes, brows and mouth while building,
 * then turns those ranges into per-vertex offsets for the blend shapes. No state is kept between
 * calls; each call builds new meshes.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Characters;

/// <summary>
/// The chunky body pieces (rounded, vertex-coloured) and the face with its blend shapes. Each mesh is in the
/// space of the joint that carries it.
/// </summary>
public static class CharacterMeshes
{
    /// <summary>The head is a ball of this radius centred this high above the head joint.</summary>
    public const float HeadRadius = 0.32f;
    /// <summary>
    /// Keep x at 0: the blend shapes use a vertex's plain X as its distance from the face's
    /// midline.
    /// </summary>
    public static readonly Vector3 HeadCenter = new(0, 0.27f, 0);

    /// <summary>The face's blend shapes, in index order.</summary>
    public static readonly IReadOnlyList<string> FaceShapes = ["Blink", "Smile", "BrowUp", "BrowDown", "Joy", "Grin", "Pout", "Surprise", "Sad"];

    private static readonly Color MouthColor = Color.FromBytes(150, 58, 82);

    /// <summary>(joint, role, mesh) for every body piece.</summary>
    public static List<(string joint, string role, Mesh mesh)> Body(CharacterLook look)
    {
        // The shoulder joints get no piece of their own, so a caller can't expect an entry for
        // each joint of the layout.
        var list = new List<(string, string, Mesh)>
        {
            (CharacterJoints.Hips, "hips", Piece("hips", look.pants, b => b.AddRoundedBox(new Vector3(0.38f, 0.20f, 0.26f), 0.08f, 3), new Vector3(0, -0.02f, 0))),
            (CharacterJoints.Spine, "belly", Piece("belly", look.shirt, b => b.AddRoundedBox(new Vector3(0.40f, 0.24f, 0.27f), 0.09f, 3), new Vector3(0, 0.09f, 0))),
            (CharacterJoints.Chest, "chest", Piece("chest", look.shirt, b => b.AddRoundedBox(new Vector3(0.46f, 0.28f, 0.30f), 0.11f, 3), new Vector3(0, 0.10f, 0))),
            (CharacterJoints.Neck, "neck", Piece("neck", look.skin, b => b.AddCylinder(0.07f, 0.12f, 10), new Vector3(0, 0.03f, 0))),
            (CharacterJoints.Head, "head", HeadMesh(look)),
        };
        // The names put together here must equal the constants in CharacterJoints. The offsets
        // have no sideways part, so both sides share the same numbers.
        foreach (var side in new[] { "Left", "Right" })
        {
            // Limb pieces are centred 0.01 above the middle of their bone: the forearm joint lies
            // 0.24 below this one, so the middle is -0.12 and the piece sits at -0.11.
            list.Add(("rig:" + side + "Arm", "upper arm", Piece("upper arm", look.shirt, b => b.AddCapsule(0.075f, 0.30f, 10, 3), new Vector3(0, -0.11f, 0))));
            list.Add(("rig:" + side + "ForeArm", "forearm", Piece("forearm", look.skin, b => b.AddCapsule(0.064f, 0.26f, 10, 3), new Vector3(0, -0.10f, 0))));
            list.Add(("rig:" + side + "Hand", "hand", Piece("hand", look.skin, b => b.AddSphere(0.082f, 12, 6), new Vector3(0, -0.06f, 0))));
            list.Add(("rig:" + side + "UpLeg", "thigh", Piece("thigh", look.pants, b => b.AddCapsule(0.095f, 0.38f, 10, 3), new Vector3(0, -0.15f, 0))));
            list.Add(("rig:" + side + "Leg", "shin", Piece("shin", look.pants, b => b.AddCapsule(0.082f, 0.34f, 10, 3), new Vector3(0, -0.14f, 0))));
            list.Add(("rig:" + side + "Foot", "foot", Piece("foot", look.shoes, b => b.AddRoundedBox(new Vector3(0.15f, 0.09f, 0.22f), 0.04f, 2), new Vector3(0, 0.005f, 0.03f))));
            list.Add(("rig:" + side + "ToeBase", "toe", Piece("toe", look.shoes, b => b.AddRoundedBox(new Vector3(0.145f, 0.07f, 0.09f), 0.03f, 2), new Vector3(0, 0.025f, 0.01f))));
        }
        return list;
    }

    /// <summary>
    /// The offset applies only inside the using scope, which places the solid relative to the joint
    /// at the mesh's origin.
    /// </summary>
    private static Mesh Piece(string name, Color color, Action<MeshBuilder> add, Vector3 at)
    {
        var b = new MeshBuilder { color = color };
        using (b.Part(at)) add(b);
        return b.ToMesh(name);
    }

    private static Mesh HeadMesh(CharacterLook look)
    {
        // The ears and nose are balls centred just inside the skin, so only their outer part
        // shows: the nose reaches 0.305 + 0.045 = 0.35 against the head's 0.32.
        var b = new MeshBuilder { color = look.skin };
        using (b.Part(HeadCenter)) b.AddSphere(HeadRadius, 20, 12);
        foreach (float side in new[] { -1f, 1f })
            using (b.Part(HeadCenter + new Vector3(side * 0.305f, -0.01f, 0))) b.AddSphere(0.07f, 10, 5);
        using (b.Part(HeadCenter + new Vector3(0, -0.03f, 0.305f))) b.AddSphere(0.045f, 10, 5);
        // Hair: a cap over the top and back, sunk into the face at the front.
        using (b.Part(HeadCenter + new Vector3(0, 0.09f, -0.05f), Quaternion.Identity, new Vector3(1.04f, 0.78f, 1.04f), look.hair))
            b.AddSphere(HeadRadius, 20, 10);
        return b.ToMesh("head");
    }

    /// <summary>A point on the head's surface (a little proud of it) in front, at (x, y) relative to the head centre.</summary>
    private static Vector3 OnFace(float x, float y, float lift = 0.004f)
    {
        float r = HeadRadius + lift;
        // Solves the sphere for z at the given x and y. The clamp gives z = 0 instead of NaN for a
        // point outside the head's outline.
        float z = MathF.Sqrt(MathF.Max(0f, r * r - x * x - y * y));
        return HeadCenter + new Vector3(x, y, z);
    }

    /// <summary>The face: eyes with highlights, brows and mouth, carrying <see cref="FaceShapes"/>.</summary>
    public static Mesh Face(CharacterLook look)
    {
        var b = new MeshBuilder();
        // Ranges are half-open indices into the builder's vertices, taken from vertexCount before
        // and after each part. They stay valid only while the finished mesh keeps that vertex
        // order.
        var eyes = new List<(int start, int end, Vector3 center)>();
        var brows = new List<(int start, int end, float side)>();
        const float eyeX = 0.11f, eyeY = 0.035f, browY = 0.125f;

        foreach (float side in new[] { -1f, 1f })
        {
            // The negative lift sinks the eye's centre below the skin; with its depth flattened to
            // 0.05 * 0.55 = 0.0275, the front still stands about 0.015 proud.
            var c = OnFace(side * eyeX, eyeY, -0.012f);
            int s = b.vertexCount;
            using (b.Part(c, Quaternion.Identity, new Vector3(1f, 1.35f, 0.55f), look.face)) b.AddSphere(0.05f, 12, 6);
            // The highlight is shifted the same way on both eyes, not mirrored. It falls inside
            // the eye's range, so it closes and scales with the eye.
            using (b.Part(c + new Vector3(0.016f, 0.026f, 0.026f), Color.white)) b.AddSphere(0.014f, 8, 4);
            eyes.Add((s, b.vertexCount, c));

            s = b.vertexCount;
            var bc = OnFace(side * eyeX, browY, 0.004f);
            // Leans the brow with the slope of the head at its height: asin(0.125 / 0.32) is about
            // 23 degrees. The other two angles change sign with the side, which mirrors the brows.
            float tilt = -MathF.Asin(browY / HeadRadius) * 180f / MathF.PI;
            using (b.Part(bc, new Vector3(tilt, -side * 12f, side * -6f), look.hair)) b.AddRoundedBox(new Vector3(0.095f, 0.024f, 0.03f), 0.011f, 2);
            brows.Add((s, b.vertexCount, side));
        }

        // The mouth: a thin curved band across the lower face, two rows of vertices.
        const int segments = 10;
        const float halfWidth = 0.085f, mouthY = -0.105f, thickness = 0.026f;
        int mouthStart = b.vertexCount;
        // Eleven columns bound the ten segments. Each column adds its bottom vertex and then its
        // top one, an order the quads and Row both rely on.
        for (int i = 0; i <= segments; i++)
        {
            float x = -halfWidth + 2f * halfWidth * i / segments;
            float u = x / halfWidth;
            float curve = 0.012f * u * u;
            foreach (float row in new[] { -0.5f, 0.5f })
            {
                // The band thins toward the corners, from 0.026 in the middle to 0.026 * 0.55 =
                // 0.0143 at u = 1 or -1, while curve lifts the corners by 0.012.
                var p = OnFace(x, mouthY + curve + row * thickness * (1f - 0.45f * u * u), 0.005f);
                b.AddVertex(p, Vector3.Normalize(p - HeadCenter), new Vector2(i / (float)segments, row + 0.5f), MouthColor);
            }
        }
        for (int i = 0; i < segments; i++)
        {
            int a = mouthStart + 2 * i, t = a + 1, a2 = a + 2, t2 = a + 3;
            b.AddQuad(a, a2, t2, t); // bottom-left, bottom-right, top-right, top-left: faces +Z
        }
        int mouthEnd = b.vertexCount;

        var mesh = b.ToMesh("face");
        // A copy of the rest positions, from which the shapes below compute their offsets.
        var baseVerts = mesh.VerticesSpan.ToArray();
        int n = baseVerts.Length;

        // Gives one offset per vertex of the whole face, so parts a shape doesn't move need an
        // explicit zero.
        Vector3[] Delta(Func<int, Vector3, Vector3> f)
        {
            var d = new Vector3[n];
            for (int i = 0; i < n; i++) d[i] = f(i, baseVerts[i]);
            return d;
        }
        bool InEye(int i, out Vector3 center)
        {
            foreach (var e in eyes) if (i >= e.start && i < e.end) { center = e.center; return true; }
            center = default;
            return false;
        }
        bool InBrow(int i, out float side)
        {
            foreach (var br in brows) if (i >= br.start && i < br.end) { side = br.side; return true; }
            side = 0f;
            return false;
        }
        bool InMouth(int i) => i >= mouthStart && i < mouthEnd;
        // Mouth helpers: u across (-1..1), row (-0.5 bottom, 0.5 top).
        float U(int i) => (baseVerts[i].X - HeadCenter.X) / halfWidth;
        // Even places in the mouth's range are the bottom row. The result means something only for
        // indices that pass InMouth.
        float Row(int i) => ((i - mouthStart) % 2 == 0) ? -0.5f : 0.5f;
        // Moves a vertex by (v - c) * (scale - 1), so at full weight its distance from the eye's
        // centre is multiplied by scale. Vertices outside the eyes get zero, which lets shapes end
        // with this call.
        Vector3 EyeScale(int i, Vector3 v, float sx, float sy) =>
            InEye(i, out var c) ? new Vector3((v.X - c.X) * (sx - 1f), (v.Y - c.Y) * (sy - 1f), 0f) : Vector3.Zero;

        // The shapes must be added in the order of FaceShapes, since that list gives their
        // indices. At 0.08 the eye's top drops from 0.0675 above its centre to 0.0054.
        mesh.AddBlendShapeFrame("Blink", 100, Delta((i, v) => EyeScale(i, v, 1f, 0.08f)));
        mesh.AddBlendShapeFrame("Smile", 100, Delta((i, v) => InMouth(i) ? new Vector3(v.X * 0.08f, 0.03f * U(i) * U(i), 0) : Vector3.Zero));
        mesh.AddBlendShapeFrame("BrowUp", 100, Delta((i, v) => InBrow(i, out _) ? new Vector3(0, 0.035f, 0) : Vector3.Zero));
        mesh.AddBlendShapeFrame("BrowDown", 100, Delta((i, v) =>
        {
            if (!InBrow(i, out float side)) return Vector3.Zero;
            // Runs from 1 at 0.06 from the midline to 0 at 0.16, about the brow's two ends. The
            // inner end thus drops 0.036 and the outer 0.018, which slants the brows into a frown.
            float inner = Math.Clamp(1f - (MathF.Abs(v.X) - (eyeX - 0.05f)) / 0.1f, 0f, 1f);
            return new Vector3(0, -0.018f - 0.018f * inner, 0);
        }));
        mesh.AddBlendShapeFrame("Joy", 100, Delta((i, v) =>
        {
            // The corners rise by 0.035 while only the bottom row sinks in the middle, so the
            // mouth opens as it smiles.
            if (InMouth(i)) return new Vector3(v.X * 0.12f, 0.035f * U(i) * U(i) - (Row(i) < 0 ? 0.012f * (1f - U(i) * U(i)) : 0f), 0);
            if (InBrow(i, out _)) return new Vector3(0, 0.015f, 0);
            return EyeScale(i, v, 1.05f, 0.5f);
        }));
        mesh.AddBlendShapeFrame("Grin", 100, Delta((i, v) =>
        {
            if (!InMouth(i)) return Vector3.Zero;
            float u = U(i);
            // At the middle the bottom row falls 0.03 and the top stays, opening the band from
            // 0.026 to 0.056; the corners rise 0.045 together.
            return new Vector3(v.X * 0.28f, 0.045f * u * u - (Row(i) < 0 ? 0.03f * (1f - u * u) : 0f), 0);
        }));
        // Narrows the mouth, lowers its corners and pushes the middle forward by 0.022, fading to
        // nothing at the corners.
        mesh.AddBlendShapeFrame("Pout", 100, Delta((i, v) =>
            InMouth(i) ? new Vector3(-v.X * 0.38f, -0.012f * U(i) * U(i), 0.022f * (1f - U(i) * U(i))) : Vector3.Zero));
        mesh.AddBlendShapeFrame("Surprise", 100, Delta((i, v) =>
        {
            // Halves the width and parts the rows: the top rises 0.012 throughout, the bottom
            // falls 0.038 in the middle but 0.0152 at the corners, leaving a rounded opening.
            if (InMouth(i)) return new Vector3(-v.X * 0.5f, Row(i) > 0 ? 0.012f : -0.038f * (1f - 0.6f * U(i) * U(i)), 0);
            if (InBrow(i, out _)) return new Vector3(0, 0.045f, 0);
            return EyeScale(i, v, 1.2f, 1.25f);
        }));
        mesh.AddBlendShapeFrame("Sad", 100, Delta((i, v) =>
        {
            if (InMouth(i)) return new Vector3(-v.X * 0.1f, -0.03f * U(i) * U(i), 0);
            if (!InBrow(i, out _)) return Vector3.Zero;
            // The same falloff as in BrowDown, used upward: the inner ends rise by up to 0.03 and
            // the outer ends stay nearly still.
            float inner = Math.Clamp(1f - (MathF.Abs(v.X) - (eyeX - 0.05f)) / 0.1f, 0f, 1f);
            return new Vector3(0, 0.03f * inner, 0);
        }));
        return mesh;
    }
}
