using Handheld.Engine.Hosting;
using System.Numerics;
using System.Runtime.InteropServices;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.UI;

/// <summary>
/// Turns a draw entry's graphics into one vertex stream and as few draw calls as the order allows:
/// consecutive graphics with the same texture, material and shading share a call. Meshes are moved into
/// the root canvas's space (through the local poses below the root, so moving the root changes nothing
/// there), clipped there, then projected to clip space by one matrix per entry (overlays by the screen,
/// camera canvases by their camera's pixel rectangle, world-space canvases through the camera's cached
/// view-projection). The geometry is rebuilt only when a graphic, its pose under the root, a tint or a clip
/// changed; when only the projection changed (the camera or the canvas moved) the kept canvas-space
/// positions are projected again. A world-space canvas whose geometry is outside its camera's view is
/// neither projected nor drawn, and graphics that are fully faded build no mesh.
/// </summary>
internal static class UiBatcher
{
    private static readonly UiClipping.ClipVertex[] clipA = new UiClipping.ClipVertex[8];
    private static readonly UiClipping.ClipVertex[] clipB = new UiClipping.ClipVertex[8];
    private static readonly UiClipping.ClipVertex[] tri = new UiClipping.ClipVertex[3];

    /// <summary>What <see cref="Build"/> did to an entry's batch.</summary>
    public enum Outcome { Kept, Reprojected, Rebuilt, Culled }

    /// <summary>Brings the entry's batch up to date: rebuilt, projected again, kept, or culled (not drawn).</summary>
    public static Outcome Build(UiDrawEntry e, IUiRenderBackend backend)
    {
        var batch = e.batch;
        var list = e.graphics;
        // Fonts first: a text's quads need the atlas coordinates. Graphics that draw nothing build no mesh.
        for (int i = 0; i < list.Count; i++)
        {
            var rec = list[i];
            var g = rec.graphic;
            if (!Visible(rec)) continue;
            if (g is Text t)
            {
                backend.PrepareFont(t.font);
                t.CheckAtlas();
                t.EnsureMesh();
                if (t.font.atlas is null || backend.FontNeedsRebuild(t.font))
                {
                    // Layout met characters the atlas lacks: grow it and lay out again this frame.
                    backend.PrepareFont(t.font);
                    t.CheckAtlas();
                }
            }
            g.EnsureMesh();
        }
        var proj = MakeProjection(e);
        ulong projSig = ProjectionSignature(e, proj);
        ulong sig = Signature(e);
        bool rebuilt = false;
        if (sig != batch.signature || batch.version == 0)
        {
            batch.signature = sig;
            batch.version++;
            Fill(e);
            rebuilt = true;
        }
        if (e.mode == RenderMode.WorldSpace && proj.hasCamera && OutsideView(batch, proj))
        {
            // Not drawn, not projected; projected when it comes back into view.
            e.culled = true;
            batch.projection = 0;
            return Outcome.Culled;
        }
        e.culled = false;
        if (!rebuilt && projSig == batch.projection) return Outcome.Kept;
        if (!rebuilt) batch.version++;
        batch.projection = projSig;
        Project(batch, proj);
        return rebuilt ? Outcome.Rebuilt : Outcome.Reprojected;
    }

    /// <summary>False for a graphic that cannot put a pixel on screen this frame (hidden, culled or fully faded).</summary>
    private static bool Visible(in GraphicRecord rec)
    {
        if (!rec.drawn || rec.groupAlpha <= 0f) return false;
        var cr = rec.graphic.canvasRenderer;
        return !cr.cull && cr.GetColor().a > 0f;
    }

    private static ulong Mix(ulong h, ulong v) => (h ^ v) * 0x100000001B3UL + (v >> 29);

    private static ulong Bits(float a, float b) => (ulong)BitConverter.SingleToUInt32Bits(a) << 32 | BitConverter.SingleToUInt32Bits(b);

    /// <summary>Everything the canvas-space geometry depends on; nothing of where the canvas or the camera is.</summary>
    private static ulong Signature(UiDrawEntry e)
    {
        ulong h = 0xCBF29CE484222325UL;
        var root = e.root.transform;
        h = Mix(h, (ulong)e.mode);
        h = Mix(h, (ulong)root.GetInstanceID());
        var list = e.graphics;
        h = Mix(h, (ulong)list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var g = r.graphic;
            h = Mix(h, (ulong)g.GetInstanceID());
            // A change of the root or above it bumps the root's version as much as the graphic's: the
            // difference moves only when something between them changed.
            h = Mix(h, (ulong)(uint)g.meshVersion << 32 | (uint)(g.transform.version - root.version));
            h = Mix(h, (ulong)(uint)g.canvasRenderer.version << 32 | BitConverter.SingleToUInt32Bits(r.groupAlpha));
            h = Mix(h, r.drawn ? 1UL : 2UL);
            if (r.clipped)
            {
                h = Mix(h, Bits(r.clip.x, r.clip.y));
                h = Mix(h, Bits(r.clip.width, r.clip.height));
            }
            h = Mix(h, (ulong)(g.materialForRendering?.GetInstanceID() ?? 0) << 32 | (uint)(g.mainTexture?.GetInstanceID() ?? 0));
        }
        return h;
    }

    /// <summary>Everything the canvas-to-clip projection depends on.</summary>
    private static ulong ProjectionSignature(UiDrawEntry e, in Projection p)
    {
        ulong h = 0x84222325CBF29CE4UL;
        h = Mix(h, (ulong)e.mode);
        h = Mix(h, Bits(p.targetWidth, p.targetHeight));
        if (p.perVertex)
        {
            // A camera that is not the engine's tells nothing of its changes: project every frame.
            h = Mix(h, (ulong)e.root.transform.version);
            h = Mix(h, (ulong)Time.frameCount);
            return h;
        }
        var m = p.matrix;
        h = Mix(h, Bits(m.M11, m.M12)); h = Mix(h, Bits(m.M13, m.M14));
        h = Mix(h, Bits(m.M21, m.M22)); h = Mix(h, Bits(m.M23, m.M24));
        h = Mix(h, Bits(m.M31, m.M32)); h = Mix(h, Bits(m.M33, m.M34));
        h = Mix(h, Bits(m.M41, m.M42)); h = Mix(h, Bits(m.M43, m.M44));
        return h;
    }

    /// <summary>True when every vertex of the batch is outside the camera's view (an empty batch is not culled).</summary>
    private static bool OutsideView(UiBatch batch, in Projection p)
    {
        if (batch.local.Count == 0) return false;
        var min = batch.boundsMin;
        var max = batch.boundsMax;
        // Clip-space planes of the canvas-to-clip matrix are the view's planes in canvas space.
        Span<Vector4> planes = stackalloc Vector4[6];
        RenderMath.FrustumPlanes(p.matrix, planes);
        return !RenderMath.Intersects(planes, new Bounds((min + max) * 0.5f, max - min));
    }

    /// <summary>How canvas-space points become clip-space ones for this entry.</summary>
    private struct Projection
    {
        public bool perVertex;
        public bool hasCamera;
        public Matrix4x4 matrix; // canvas space -> clip space (when not per vertex)
        public Matrix4x4 toWorld; // canvas space -> world (per vertex)
        public IUiCamera? camera;
        public float targetWidth, targetHeight;
    }

    private static Projection MakeProjection(UiDrawEntry e)
    {
        var root = e.root.rectTransform;
        var p = new Projection();
        var cam = e.camera;
        var target = cam?.targetTexture;
        p.targetWidth = target?.width ?? Screen.width;
        p.targetHeight = target?.height ?? Screen.height;
        var ortho = Ortho(p.targetWidth, p.targetHeight);
        if (e.mode == RenderMode.WorldSpace && cam is not null)
        {
            if (cam is Camera engineCamera)
            {
                // One matrix for the canvas: its world pose, the camera's view-projection, then its viewport
                // rectangle placed inside the whole target (the interface draws over the whole target).
                var pr = engineCamera.pixelRect;
                float tw = MathF.Max(1f, p.targetWidth), th = MathF.Max(1f, p.targetHeight);
                var toTarget = new Matrix4x4(
                    pr.width / tw, 0f, 0f, 0f,
                    0f, pr.height / th, 0f, 0f,
                    0f, 0f, 1f, 0f,
                    (2f * pr.x + pr.width) / tw - 1f, (2f * pr.y + pr.height) / th - 1f, 0f, 1f);
                p.matrix = root.localToWorldMatrix * engineCamera.viewProjectionMatrix * toTarget;
                p.hasCamera = true;
                return p;
            }
            p.perVertex = true;
            p.toWorld = root.localToWorldMatrix;
            p.camera = cam;
            return p;
        }
        if (e.mode == RenderMode.ScreenSpaceCamera && cam is not null)
        {
            // The canvas exactly covers the camera's pixel rectangle: canvas units times the scale factor are pixels.
            var pr = cam.pixelRect;
            float s = e.root.scaleFactor;
            p.matrix = Matrix4x4.CreateScale(s, s, 1f) * Matrix4x4.CreateTranslation(pr.x + pr.width * 0.5f, pr.y + pr.height * 0.5f, 0f) * ortho;
            return p;
        }
        // Overlay: the root canvas's world space is the screen in pixels.
        p.matrix = root.localToWorldMatrix * ortho;
        return p;
    }

    /// <summary>Screen pixels (bottom-left origin) to clip space, depth 0.</summary>
    private static Matrix4x4 Ortho(float w, float h) => new(
        2f / MathF.Max(1f, w), 0f, 0f, 0f,
        0f, 2f / MathF.Max(1f, h), 0f, 0f,
        0f, 0f, 0f, 0f,
        -1f, -1f, 0f, 1f);

    /// <summary>Projects the batch's kept canvas-space positions into its vertices.</summary>
    private static void Project(UiBatch batch, in Projection p)
    {
        var local = batch.local.Span;
        var verts = batch.vertices.Span;
        if (!p.perVertex)
        {
            var m = p.matrix;
            for (int i = 0; i < local.Length; i++) verts[i].position = Vector4.Transform(new Vector4(local[i], 1f), m);
            return;
        }
        for (int i = 0; i < local.Length; i++) verts[i].position = ProjectPoint(p, local[i]);
    }

    private static Vector4 ProjectPoint(in Projection p, Vector3 canvasPoint)
    {
        var cam = p.camera!;
        var world = Vector3.Transform(canvasPoint, p.toWorld);
        var sp = cam.WorldToScreenPoint(world);
        float n = cam.nearClipPlane, f = cam.farClipPlane, d = sp.Z;
        float w, z;
        if (cam.orthographic)
        {
            w = 1f;
            z = 2f * (d - n) / MathF.Max(1e-6f, f - n) - 1f;
        }
        else
        {
            w = d;
            float range = MathF.Max(1e-6f, f - n);
            z = (f + n) / range * d - 2f * f * n / range;
        }
        float nx = 2f * sp.X / p.targetWidth - 1f, ny = 2f * sp.Y / p.targetHeight - 1f;
        return new Vector4(nx * w, ny * w, z, w);
    }

    /// <summary>
    /// A transform's space in the space of its ancestor <paramref name="root"/>, from the local poses between
    /// them: exactly the same wherever the root is.
    /// </summary>
    internal static Matrix4x4 RelativeMatrix(Transform from, Transform root)
    {
        var m = Matrix4x4.Identity;
        for (var t = from; !ReferenceEquals(t, root); t = t.parentTransform)
        {
            if (t is null) return from.localToWorldMatrix * root.worldToLocalMatrix;
            m *= Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        }
        return m;
    }

    /// <summary>A graphic ready to emit: where it is, how it is cut, what state it draws with.</summary>
    private struct Planned
    {
        public int record;
        public Matrix4x4 toCanvas;
        public Color tint;
        public byte mode; // 0 whole, 2 cut each triangle
        public float x0, y0, x1, y1;
        public int state;
        public int layer;
    }

    private static Planned[] planned = new Planned[64];
    private static readonly List<UiDrawCommand> states = new();

    /// <summary>Above this many graphics the pairwise overlap test is skipped and the hierarchy order kept.</summary>
    internal const int ReorderLimit = 1024;

    /// <summary>
    /// Emits the graphics. Each is given a layer: one above every earlier graphic it overlaps that draws with
    /// another state, the same as earlier overlapping ones with its state. Drawing by layer, then by state,
    /// then in hierarchy order paints exactly as the hierarchy order does, while graphics that do not overlap
    /// (a list of labelled buttons) join one draw call per state.
    /// </summary>
    private static void Fill(UiDrawEntry e)
    {
        var batch = e.batch;
        batch.Clear();
        var root = e.root.transform;
        var list = e.graphics;
        states.Clear();
        int count = 0;
        for (int gi = 0; gi < list.Count; gi++)
        {
            var rec = list[gi];
            var g = rec.graphic;
            if (!Visible(rec)) continue;
            var tint = g.canvasRenderer.GetColor();
            tint.a *= rec.groupAlpha;
            var verts = CollectionsMarshal.AsSpan(g.meshVertices);
            var idx = CollectionsMarshal.AsSpan(g.meshIndices);
            if (verts.Length == 0 || idx.Length < 3) continue;
            var toCanvas = RelativeMatrix(g.transform, root);
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            for (int i = 0; i < verts.Length; i++)
            {
                var p = Vector3.Transform(verts[i].position, toCanvas);
                x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
            }
            // Whole-mesh test against the clip: inside keeps shared vertices, outside skips, else cut triangles.
            byte mode = 0;
            if (rec.clipped)
            {
                var c = rec.clip;
                if (x1 <= c.xMin || x0 >= c.xMax || y1 <= c.yMin || y0 >= c.yMax) continue;
                if (x0 < c.xMin || x1 > c.xMax || y0 < c.yMin || y1 > c.yMax)
                {
                    mode = 2;
                    x0 = MathF.Max(x0, c.xMin); y0 = MathF.Max(y0, c.yMin); x1 = MathF.Min(x1, c.xMax); y1 = MathF.Min(y1, c.yMax);
                }
            }
            int needed = mode == 0 ? verts.Length : idx.Length / 3 * 7;
            if (needed > UiBatch.MaxSegmentVertices)
            {
                // 16-bit indices cannot reach past one segment: such a mesh is not drawn.
                if (!g.warnedTooLarge) Log.Warning($"{g} has {needed} vertices, more than one draw can index ({UiBatch.MaxSegmentVertices}); it is not drawn.", g);
                g.warnedTooLarge = true;
                continue;
            }
            if (count == planned.Length) Array.Resize(ref planned, count * 2);
            planned[count++] = new Planned
            {
                record = gi, toCanvas = toCanvas, tint = tint, mode = mode,
                x0 = x0, y0 = y0, x1 = x1, y1 = y1, state = StateOf(g), layer = 0,
            };
        }

        var items = planned.AsSpan(0, count);
        if (count <= ReorderLimit)
        {
            for (int i = 0; i < count; i++)
            {
                ref var a = ref items[i];
                int layer = 0;
                for (int j = 0; j < i; j++)
                {
                    ref var b = ref items[j];
                    // Touching edges do not overlap.
                    if (b.x1 <= a.x0 || b.x0 >= a.x1 || b.y1 <= a.y0 || b.y0 >= a.y1) continue;
                    int need = b.state == a.state ? b.layer : b.layer + 1;
                    if (need > layer) layer = need;
                }
                a.layer = layer;
            }
            items.Sort(static (a, b) =>
            {
                int c = a.layer.CompareTo(b.layer);
                if (c != 0) return c;
                if ((c = a.state.CompareTo(b.state)) != 0) return c;
                return a.record.CompareTo(b.record);
            });
        }
        else
        {
            // Hierarchy order, each graphic its own layer.
            for (int i = 0; i < count; i++) items[i].layer = i;
        }

        int segmentStart = 0, segmentIndexStart = 0;
        for (int pi = 0; pi < count; pi++)
        {
            ref var item = ref items[pi];
            var rec = list[item.record];
            var g = rec.graphic;
            var verts = CollectionsMarshal.AsSpan(g.meshVertices);
            var idx = CollectionsMarshal.AsSpan(g.meshIndices);
            var toCanvas = item.toCanvas;
            var tint = item.tint;
            int needed = item.mode == 0 ? verts.Length : idx.Length / 3 * 7;
            if (batch.vertices.Count - segmentStart + needed > UiBatch.MaxSegmentVertices)
            {
                CloseSegment(batch, segmentStart, segmentIndexStart);
                segmentStart = batch.vertices.Count;
                segmentIndexStart = batch.indices.Count;
            }
            int indexStart = batch.indices.Count;
            if (item.mode == 0)
            {
                int baseVertex = batch.vertices.Count - segmentStart;
                for (int i = 0; i < verts.Length; i++)
                {
                    ref readonly var v = ref verts[i];
                    batch.local.Add(Vector3.Transform(v.position, toCanvas));
                    batch.vertices.Add(new UiDrawVertex
                    {
                        color = Tinted(v.color, tint),
                        uv0 = v.uv0,
                        uv1 = v.uv1,
                    });
                }
                for (int i = 0; i < idx.Length; i++) batch.indices.Add((ushort)(baseVertex + idx[i]));
            }
            else
            {
                for (int t = 0; t + 2 < idx.Length; t += 3)
                {
                    for (int k = 0; k < 3; k++)
                    {
                        ref readonly var v = ref verts[idx[t + k]];
                        tri[k] = new UiClipping.ClipVertex
                        {
                            position = Vector3.Transform(v.position, toCanvas),
                            color = new Vector4(v.color.r, v.color.g, v.color.b, v.color.a),
                            uv0 = v.uv0,
                            uv1 = v.uv1,
                        };
                    }
                    int n = UiClipping.ClipTriangle(tri[0], tri[1], tri[2], rec.clip, clipA, clipB);
                    if (n < 3) continue;
                    int first = batch.vertices.Count - segmentStart;
                    for (int k = 0; k < n; k++)
                    {
                        ref var cv = ref clipA[k];
                        var col = new Color32((byte)MathF.Round(cv.color.X), (byte)MathF.Round(cv.color.Y), (byte)MathF.Round(cv.color.Z), (byte)MathF.Round(cv.color.W));
                        batch.local.Add(cv.position);
                        batch.vertices.Add(new UiDrawVertex { color = Tinted(col, tint), uv0 = cv.uv0, uv1 = cv.uv1 });
                    }
                    for (int k = 1; k + 1 < n; k++)
                    {
                        batch.indices.Add((ushort)first);
                        batch.indices.Add((ushort)(first + k));
                        batch.indices.Add((ushort)(first + k + 1));
                    }
                }
            }
            int added = batch.indices.Count - indexStart;
            if (added == 0) continue;
            var cmd = states[item.state];
            cmd.segment = batch.segments.Count;
            cmd.indexStart = indexStart;
            cmd.indexCount = added;
            if (batch.commands.Count > 0)
            {
                ref var last = ref batch.commands[batch.commands.Count - 1];
                if (last.SameState(cmd) && last.indexStart + last.indexCount == indexStart) { last.indexCount += added; continue; }
            }
            batch.commands.Add(cmd);
        }
        CloseSegment(batch, segmentStart, segmentIndexStart);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var q in batch.local.Span) { min = Vector3.Min(min, q); max = Vector3.Max(max, q); }
        batch.boundsMin = min;
        batch.boundsMax = max;
    }

    /// <summary>The index of the graphic's draw state among this entry's states (added when new).</summary>
    private static int StateOf(Graphic g)
    {
        var s = new UiDrawCommand
        {
            texture = g.atlasFont is null ? g.mainTexture : null,
            font = g.atlasFont,
            material = g.materialForRendering,
            shading = g.atlasFont is null ? UiShading.Textured : UiShading.Sdf,
        };
        for (int i = 0; i < states.Count; i++) if (states[i].SameState(s)) return i;
        states.Add(s);
        return states.Count - 1;
    }

    private static void CloseSegment(UiBatch batch, int vertexStart, int indexStart)
    {
        int vc = batch.vertices.Count - vertexStart, ic = batch.indices.Count - indexStart;
        if (vc == 0 && ic == 0) return;
        batch.segments.Add(new UiSegment { vertexStart = vertexStart, vertexCount = vc, indexStart = indexStart, indexCount = ic });
    }

    private static Color32 Tinted(Color32 c, Color tint)
    {
        if (tint.r == 1f && tint.g == 1f && tint.b == 1f && tint.a == 1f) return c;
        return new Color32(Scale(c.r, tint.r), Scale(c.g, tint.g), Scale(c.b, tint.b), Scale(c.a, tint.a));
    }

    private static byte Scale(byte v, float k) => (byte)Math.Clamp((int)MathF.Round(v * k), 0, 255);
}
