using System.Numerics;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

public enum SpriteDrawMode
{
    /// <summary>The sprite at its own size (pixels / pixels per unit).</summary>
    Simple,
    /// <summary>Nine-sliced to <see cref="SpriteRenderer.size"/>: the borders keep their size, the middle stretches.</summary>
    Sliced,
}

/// <summary>
/// Draws a <see cref="Sprite"/> as a quad in the object's XY plane, facing -Z (toward a camera looking down +Z),
/// placed so the sprite's pivot sits on the object's origin. <see cref="flipX"/> and <see cref="flipY"/> mirror it
/// about the pivot. The colour is baked into the vertices and the sprite's texture reaches the material as
/// "_MainTex" through the renderer's property block (merged with any block set on it), so sprites share one
/// material. Transparent by default ("Sprites/Default"): drawn after opaque geometry, by sorting layer, then
/// <see cref="Renderer.sortingOrder"/>, then far to near. A flip-book clip sets <see cref="frames"/>[i].
/// </summary>
public sealed class SpriteRenderer : Renderer, ISpriteFrameTarget
{
    private static readonly int MainTexId = Shader.PropertyToID("_MainTex");

    private Sprite? spriteRef;
    private Color colorValue = Color.white;
    private bool flipXValue, flipYValue;
    private SpriteDrawMode modeValue;
    private Vector2 sizeValue = Vector2.One;

    /// <summary>The sprites a flip-book animation picks from by frame index.</summary>
    public Sprite?[] frames = [];

    [NonSerialized] private Mesh? quad;
    [NonSerialized] private Vector3[] verts = [];
    [NonSerialized] private Vector3[] norms = [];
    [NonSerialized] private Vector2[] uvs = [];
    [NonSerialized] private Color[] cols = [];
    [NonSerialized] private int[] tris = [];
    [NonSerialized] private bool dirty = true;

    [NonSerialized] private MaterialPropertyBlock? drawBlock;
    [NonSerialized] private Texture? blockTexture;
    [NonSerialized] private MaterialPropertyBlock? blockSource;
    [NonSerialized] private int blockVersion;

    public SpriteRenderer()
    {
        shadowCastingMode = ShadowCastingMode.Off;
        receiveShadows = false;
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        if (MaterialsInternal.Length == 0) sharedMaterial = EffectShaders.DefaultSpriteMaterial;
    }

    internal override void OnObjectDestroyed()
    {
        base.OnObjectDestroyed();
        if (quad is not null) Destroy(quad);
    }

    public Sprite? sprite
    {
        get => spriteRef;
        set
        {
            if (ReferenceEquals(spriteRef, value)) return;
            spriteRef = value;
            dirty = true;
        }
    }

    /// <summary>Multiplies the sprite (and the material colour).</summary>
    public Color color
    {
        get => colorValue;
        set
        {
            if (colorValue == value) return;
            colorValue = value;
            dirty = true;
        }
    }

    public bool flipX
    {
        get => flipXValue;
        set { if (flipXValue != value) { flipXValue = value; dirty = true; } }
    }

    public bool flipY
    {
        get => flipYValue;
        set { if (flipYValue != value) { flipYValue = value; dirty = true; } }
    }

    public SpriteDrawMode drawMode
    {
        get => modeValue;
        set { if (modeValue != value) { modeValue = value; dirty = true; } }
    }

    /// <summary>The drawn size in world units: the sprite's own in Simple mode; settable for Sliced.</summary>
    public Vector2 size
    {
        get => modeValue == SpriteDrawMode.Simple && spriteRef is not null ? spriteRef.size : sizeValue;
        set { if (sizeValue != value) { sizeValue = value; dirty = true; } }
    }

    /// <summary>Shows <see cref="frames"/>[<paramref name="frame"/>] (clamped to the list); nothing without frames.</summary>
    public void SetFrame(int frame)
    {
        if (frames.Length == 0) return;
        sprite = frames[Math.Clamp(frame, 0, frames.Length - 1)];
    }

    // ---- drawing ----

    internal override MaterialPropertyBlock? PropertiesInternal
    {
        get
        {
            var user = base.PropertiesInternal;
            var tex = spriteRef?.texture;
            if (tex is null) return user;
            drawBlock ??= new MaterialPropertyBlock();
            int version = user?.version ?? 0;
            if (!ReferenceEquals(tex, blockTexture) || !ReferenceEquals(user, blockSource) || version != blockVersion)
            {
                if (user is null) drawBlock.Clear();
                else drawBlock.CopyFrom(user);
                // The sprite's picture wins over a texture in the renderer's block.
                drawBlock.SetTexture(MainTexId, tex);
                blockTexture = tex;
                blockSource = user;
                blockVersion = version;
            }
            return drawBlock;
        }
    }

    protected internal override Mesh? GetMesh()
    {
        if (spriteRef is null || !spriteRef.IsAlive) return null;
        if (dirty) Rebuild(spriteRef);
        return quad;
    }

    private void Rebuild(Sprite s)
    {
        dirty = false;
        quad ??= new Mesh("Sprite");
        var uv = s.outerUV;
        bool sliced = modeValue == SpriteDrawMode.Sliced;
        int columns = sliced ? 4 : 2;
        int vertexCount = columns * columns;
        if (verts.Length != vertexCount)
        {
            verts = new Vector3[vertexCount];
            norms = new Vector3[vertexCount];
            uvs = new Vector2[vertexCount];
            cols = new Color[vertexCount];
            tris = new int[(columns - 1) * (columns - 1) * 6];
        }

        // Edges along x and y, in world units from the pivot, with their texture coordinates.
        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        var drawn = sliced ? sizeValue : s.size;
        float x0 = -s.pivot.X * drawn.X, y0 = -s.pivot.Y * drawn.Y;
        xs[0] = x0; ys[0] = y0;
        us[0] = uv.X; vs[0] = uv.Y;
        xs[columns - 1] = x0 + drawn.X; ys[columns - 1] = y0 + drawn.Y;
        us[columns - 1] = uv.Z; vs[columns - 1] = uv.W;
        if (sliced)
        {
            var inner = s.innerUV;
            var b = s.border / s.pixelsPerUnit;
            // Borders wider than the drawn size shrink together instead of overlapping.
            float kx = b.X + b.Z > MathF.Abs(drawn.X) && b.X + b.Z > 0f ? MathF.Abs(drawn.X) / (b.X + b.Z) : 1f;
            float ky = b.Y + b.W > MathF.Abs(drawn.Y) && b.Y + b.W > 0f ? MathF.Abs(drawn.Y) / (b.Y + b.W) : 1f;
            float sx = MathF.Sign(drawn.X), sy = MathF.Sign(drawn.Y);
            xs[1] = x0 + b.X * kx * sx; xs[2] = xs[3] - b.Z * kx * sx;
            ys[1] = y0 + b.Y * ky * sy; ys[2] = ys[3] - b.W * ky * sy;
            us[1] = inner.X; us[2] = inner.Z;
            vs[1] = inner.Y; vs[2] = inner.W;
        }

        float fx = flipXValue ? -1f : 1f, fy = flipYValue ? -1f : 1f;
        var normal = -Vector3.UnitZ;
        for (int j = 0; j < columns; j++)
            for (int i = 0; i < columns; i++)
            {
                int v = j * columns + i;
                verts[v] = new Vector3(xs[i] * fx, ys[j] * fy, 0f);
                norms[v] = normal;
                uvs[v] = new Vector2(us[i], vs[j]);
                cols[v] = colorValue;
            }
        // Clockwise seen from -Z (the engine's front faces); a single mirror reverses the order back.
        bool mirrored = flipXValue != flipYValue;
        int k = 0;
        for (int j = 0; j < columns - 1; j++)
            for (int i = 0; i < columns - 1; i++)
            {
                int a = j * columns + i, b = a + 1, c = a + columns, d = c + 1;
                if (!mirrored)
                {
                    tris[k++] = a; tris[k++] = c; tris[k++] = d;
                    tris[k++] = a; tris[k++] = d; tris[k++] = b;
                }
                else
                {
                    tris[k++] = a; tris[k++] = d; tris[k++] = c;
                    tris[k++] = a; tris[k++] = b; tris[k++] = d;
                }
            }
        quad.vertices = verts;
        quad.normals = norms;
        quad.uv = uvs;
        quad.colors = cols;
        quad.triangles = tris;
    }

    /// <summary>The quad drawn now, in the object's space (tools and tests).</summary>
    internal Mesh? Quad => GetMesh();
}

/// <summary>Read-only facts about sprites the renderers use.</summary>
public static class SpriteExtensions
{
    extension(Sprite sprite)
    {
        /// <summary>The sprite's box in its own space: the pivot at the origin, flat in z.</summary>
        public Bounds bounds
        {
            get
            {
                var size = sprite.size;
                var centre = (new Vector2(0.5f) - sprite.pivot) * size;
                return new Bounds(new Vector3(centre, 0f), new Vector3(size, 0f));
            }
        }
    }
}
