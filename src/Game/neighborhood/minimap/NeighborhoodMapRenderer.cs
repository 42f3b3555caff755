/*
 * Keeps a top-down picture of a town in a render texture shown by a RawImage. Minimap calls Bind
 * when it picks up a map; Bind drops the previous picture, lists the drawable meshes under the
 * layout's environment, gives each material a flat colour and forces a first draw. From then on
 * LateUpdate runs Draw, which compares each listed surface with its stored state and re-records
 * the command buffer only on a difference. Release, run by Bind and OnDisable, clears the lists
 * and nulls the texture, so nothing is drawn until the next Bind.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// Draws the town's meshes from above in flat colours into the minimap's picture, once per change: each frame it
/// only compares what it drew (visibility, mesh and placement of every surface) and redraws when one differs.
/// </summary>
public class NeighborhoodMapRenderer : Behaviour
{
    /// <summary>
    /// The picture is square whatever the shape of the bounds, so oblong bounds are stretched to
    /// fill it. Minimap.WorldToMap divides by width and height separately, which stretches the pins
    /// the same way.
    /// </summary>
    public const int Resolution = 768;
    public static readonly Color Background = Color.FromBytes(194, 208, 155);
    public static readonly int Ink = Shader.PropertyToID("_MapInk");
    public static readonly int ToMap = Shader.PropertyToID("_MapToClip");
    private static readonly int ColorId = Shader.PropertyToID("_Color");

    /// <summary>One drawn mesh: its renderer, filter and a colour per material slot (empty slots are not drawn).</summary>
    public sealed class Surface
    {
        public MeshRenderer? renderer;
        public MeshFilter? filter;
        /// <summary>
        /// Mesh space to layout space as of the last check, not world space; Draw both compares it
        /// and draws with it.
        /// </summary>
        public Matrix4x4 matrix;
        public Mesh? mesh;
        /// <summary>
        /// Starts false, so a surface that is active at its first check counts as having appeared.
        /// </summary>
        public bool visible;
        /// <summary>
        /// Indexed by submesh. Skipped materials leave a null in place, because closing the gaps
        /// would paint later submeshes with the wrong colour.
        /// </summary>
        public MaterialPropertyBlock?[] colors = [];
    }

    public Shader? mapShader;
    [NonSerialized] public List<MeshFilter> filters = new();
    [NonSerialized] public List<Surface> surfaces = new();
    /// <summary>
    /// One block per material, shared by the surfaces using it. The colour is read once during
    /// Bind, so a later change to the material shows only after another Bind.
    /// </summary>
    [NonSerialized] public Dictionary<Material, MaterialPropertyBlock> paints = new();
    [NonSerialized] public NeighborhoodMapLayout? layout;
    public RawImage? image;
    [NonSerialized] public RenderTexture? texture;
    [NonSerialized] public Material? paint;
    [NonSerialized] public CommandBuffer? commands;

    /// <summary>How many times the picture was drawn (a still town is drawn once).</summary>
    [NonSerialized] public int drawCount;

    private static readonly (string name, Color color)[] Table =
    [
        ("NeighborhoodStone", Color.FromBytes(247, 224, 198)), ("NeighborhoodStoneAlt", Color.FromBytes(247, 224, 198)),
        ("Paving", Color.FromBytes(210, 193, 163)), ("PavingLight", Color.FromBytes(210, 193, 163)),
        ("Coral", Color.FromBytes(222, 152, 124)), ("NeighborhoodCourt", Color.FromBytes(20, 176, 171)),
        ("NeighborhoodLawn", Color.FromBytes(185, 204, 142)), ("Gold", Color.FromBytes(251, 190, 79)),
        ("NeighborhoodWhite", Color.FromBytes(255, 247, 205)), ("Cream", Color.FromBytes(255, 232, 187)),
        ("Leaf", Color.FromBytes(133, 166, 86)), ("NeighborhoodTurf", Color.FromBytes(116, 172, 64)),
        ("LeafShade", Color.FromBytes(103, 133, 69)),
    ];

    /// <summary>
    /// These match only at the start of a name, while IgnoredParts match anywhere; both are
    /// case-sensitive. "LeafShade" is kept because it does not contain "Shadow".
    /// </summary>
    private static readonly string[] IgnoredPrefixes = ["Cover", "Illustration", "MobileAtlas", "NeighborhoodIcon"];
    private static readonly string[] IgnoredParts = ["Reflection", "WarmLight", "Horizon", "Shadow", "Sky"];

    /// <summary>Materials that make no sense on a flat map: covers, illustrations, atlases, icons, reflections, lights, horizons, shadows, skies.</summary>
    public static bool Ignore(string name)
    {
        foreach (var p in IgnoredPrefixes) if (name.StartsWith(p, StringComparison.Ordinal)) return true;
        foreach (var p in IgnoredParts) if (name.Contains(p, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>The map colour of a material: the palette's by exact name, else its own colour warmed a little.</summary>
    public static Color Palette(Material material)
    {
        foreach (var (name, color) in Table) if (material.name == name) return color;
        var c = material.GetColor(ColorId);
        var target = Color.FromBytes(255, 221, 179);
        // Moves each channel 15% of the way to the target: a red of 0.2 against a target of 1
        // becomes 0.2 + 0.8 * 0.15 = 0.32.
        return new Color(c.r + (target.r - c.r) * 0.15f, c.g + (target.g - c.g) * 0.15f, c.b + (target.b - c.b) * 0.15f, c.a + (target.a - c.a) * 0.15f);
    }

    public void Bind(NeighborhoodMapLayout? layout)
    {
        this.layout = layout;
        // Must come before Release, which detaches the old texture through this field.
        image ??= GetComponent<RawImage>();
        Release();
        // A null layout therefore works as an unbind: the old picture is already gone and
        // LateUpdate stays idle.
        if (!layout) return;
        if (layout!.environment is null)
        {
            Log.Error($"The map layout of {layout.sceneObject.name} has no environment: the minimap's picture stays empty.", this);
            return;
        }
        texture = new RenderTexture(Resolution, Resolution, 24) { name = "Neighborhood map", antiAliasing = 2 };
        texture.filterMode = FilterMode.Bilinear;
        texture.wrapMode = TextureWrapMode.Clamp;
        if (image) image!.texture = texture;
        paint = new Material(mapShader ?? Shader.Find("Unlit/Color")) { name = "Neighborhood map ink" };
        commands = new CommandBuffer("Draw neighborhood map");
        // Inactive objects are included so that one switched on later is already tracked. Objects
        // added under the environment afterwards are not seen until the next Bind.
        layout.environment.GetComponentsInChildren(filters, true);
        foreach (var filter in filters)
        {
            var renderer = filter.GetComponent<MeshRenderer>();
            if (!filter.sharedMesh || !renderer) continue;
            var materials = renderer!.sharedMaterials;
            var slots = new MaterialPropertyBlock?[materials.Length];
            bool any = false;
            for (int i = 0; i < materials.Length; i++)
            {
                var m = materials[i];
                if (!m || !m!.HasProperty(ColorId) || Ignore(m.name)) continue;
                if (!paints.TryGetValue(m, out var block))
                {
                    block = new MaterialPropertyBlock();
                    block.SetColor(Ink, Palette(m));
                    paints[m] = block;
                }
                slots[i] = block;
                any = true;
            }
            if (any) surfaces.Add(new Surface { renderer = renderer, filter = filter, colors = slots });
        }
        // Forced, so the background is painted even when no surface qualified.
        Draw(true);
    }

    /// <summary>Redraws the picture when a surface appeared, went, moved or changed mesh (or when told to).</summary>
    public void Draw(bool dirty)
    {
        if (!layout || texture is null || commands is null || paint is null) return;
        var toLayout = layout!.transform.worldToLocalMatrix;
        // The loop never stops at the first difference: every surface has to store its current
        // state, both for the drawing below and for the next comparison.
        foreach (var s in surfaces)
        {
            if (!s.renderer || !s.renderer!.enabled)
            {
                // Only the change from visible to hidden asks for a redraw; a surface that stays
                // disabled costs nothing more.
                dirty |= s.visible;
                s.visible = false;
                continue;
            }
            bool v = s.renderer.sceneObject.activeInHierarchy;
            dirty |= v != s.visible;
            s.visible = v;
            // The matrix goes stale while hidden, which is harmless: reappearing marks the picture
            // dirty and the lines below refresh it.
            if (!v) continue;
            // Working relative to the layout means that moving the whole map together with its
            // layout causes no redraw. Matrices here multiply left to right: mesh to world, then
            // world to layout.
            var m = s.renderer.localToWorldMatrix * toLayout;
            var mesh = s.filter ? s.filter!.sharedMesh : null;
            if (!ReferenceEquals(mesh, s.mesh) || Moved(m, s.matrix)) dirty = true;
            s.mesh = mesh;
            s.matrix = m;
        }
        if (!dirty) return;
        var b = layout.bounds;
        // The camera sits over the centre of the bounds, whose y axis holds the layout's z. With
        // xMin 10 and width 40 it stands at x 30 and the projection spans -20 to 20, covering 10
        // to 50. From height 250 with planes at 0.1 and 500, heights from -250 to 249.9 are drawn.
        var view = RenderMath.ViewMatrix(new Vector3(b.xMin + b.width * 0.5f, 250f, b.yMin + b.height * 0.5f), Rotation.Euler(90f, 0f, 0f));
        var projection = RenderMath.OrthographicOffCenter(-b.width * 0.5f, b.width * 0.5f, -b.height * 0.5f, b.height * 0.5f, 0.1f, 500f);
        // The buffer is reused, so the previous recording must go or its meshes would be drawn
        // again.
        commands.Clear();
        commands.SetRenderTarget(texture);
        commands.ClearRenderTarget(true, true, Background);
        commands.SetGlobalMatrix(ToMap, view * GL.GetGPUProjectionMatrix(projection, true));
        foreach (var s in surfaces)
        {
            if (!s.visible || s.mesh is null) continue;
            // Mesh and material counts can differ: 3 submeshes with 2 slots draw only the first 2.
            int n = Math.Min(s.mesh.subMeshCount, s.colors.Length);
            for (int i = 0; i < n; i++)
                if (s.colors[i] is { } color) commands.DrawMesh(s.mesh, s.matrix, paint, i, 0, color);
        }
        Graphics.ExecuteCommandBuffer(commands);
        drawCount++;
    }

    private static bool Moved(in Matrix4x4 a, in Matrix4x4 b) =>
        Row(a.M11 - b.M11, a.M12 - b.M12, a.M13 - b.M13, a.M14 - b.M14) || Row(a.M21 - b.M21, a.M22 - b.M22, a.M23 - b.M23, a.M24 - b.M24)
        || Row(a.M31 - b.M31, a.M32 - b.M32, a.M33 - b.M33, a.M34 - b.M34) || Row(a.M41 - b.M41, a.M42 - b.M42, a.M43 - b.M43, a.M44 - b.M44);

    /// <summary>
    /// Squared length against 1e-10 means a row must differ by about 0.00001. A shift of 0.001
    /// gives 1e-6 and counts as a move; 0.000005 gives 2.5e-11 and is ignored as float noise.
    /// </summary>
    private static bool Row(float x, float y, float z, float w) => x * x + y * y + z * z + w * w >= 1e-10f;

    public override void LateUpdate()
    {
        if (layout && texture is not null) Draw(false);
    }

    public override void OnDisable() => Release();

    /// <summary>Lets go of the picture, its material, its commands and the surface lists.</summary>
    public void Release()
    {
        // The image lets go first, so it is not left pointing at a destroyed texture.
        if (image) image!.texture = null;
        if (texture is not null)
        {
            texture.Release();
            Destroy(texture);
        }
        if (paint) Destroy(paint);
        commands?.Release();
        // The nulls make a repeated Release harmless and are what Draw and LateUpdate test before
        // working.
        texture = null;
        paint = null;
        commands = null;
        surfaces.Clear();
        filters.Clear();
        paints.Clear();
    }
}
