/*
 * Records rendering work as a list of small structs and replays it in recording order. The public
 * methods only append; nothing reaches the render system or the shader globals until Run walks the
 * list. Order matters, since a target, view or global affects what is recorded after it. Replaying
 * does not empty the list, so a buffer can run again until it is cleared. Meshes, materials and
 * textures are held by reference, so changes made to them before the replay show in it.
 */
using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>
/// A recorded list of rendering commands run by <see cref="Graphics.ExecuteCommandBuffer"/>. Draws take their
/// view from <see cref="SetViewProjectionMatrices"/> (identity until set) and start on the active render target.
/// Property blocks are copied when recorded.
/// </summary>
public sealed class CommandBuffer : IDisposable
{
    private enum Kind { Target, Clear, GlobalFloat, GlobalVector, GlobalMatrix, GlobalTexture, Draw, ViewProjection, Blit }

    /// <summary>
    /// One struct serves every kind of command, and kind decides which fields carry meaning; the
    /// others keep their defaults. Some fields are shared: vector holds a global float in X, and
    /// matrix is a global's value, a mesh's transform or the view, with matrix2 used for the
    /// projection.
    /// </summary>
    private struct Command
    {
        public Kind kind;
        public RenderTexture? target;
        public bool depth, color;
        public Color background;
        public int id;
        public Vector4 vector;
        public Matrix4x4 matrix, matrix2;
        public Texture? texture;
        public Mesh? mesh;
        public Material? material;
        public int subMesh, pass;
        public MaterialPropertyBlock? properties;
    }

    private readonly List<Command> commands = new();

    public CommandBuffer() { }

    public CommandBuffer(string name) { this.name = name; }

    public string name { get; set; } = "";

    public int commandCount => commands.Count;

    /// <summary>
    /// Also drops the references to meshes, materials and textures that the recorded commands held.
    /// </summary>
    public void Clear() => commands.Clear();

    public void Release() => commands.Clear();

    /// <summary>
    /// Only empties the list, so the buffer can still record and run afterwards.
    /// </summary>
    public void Dispose() => Release();

    public void SetRenderTarget(RenderTexture? target) => commands.Add(new Command { kind = Kind.Target, target = target });

    public void ClearRenderTarget(bool clearDepth, bool clearColor, Color backgroundColor) =>
        commands.Add(new Command { kind = Kind.Clear, depth = clearDepth, color = clearColor, background = backgroundColor });

    /// <summary>
    /// The name becomes an id while recording, so the replay works with ids alone.
    /// </summary>
    public void SetGlobalFloat(string name, float value) => SetGlobalFloat(Shader.PropertyToID(name), value);
    public void SetGlobalFloat(int id, float value) => commands.Add(new Command { kind = Kind.GlobalFloat, id = id, vector = new Vector4(value, 0, 0, 0) });
    public void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(Shader.PropertyToID(name), value);
    public void SetGlobalVector(int id, Vector4 value) => commands.Add(new Command { kind = Kind.GlobalVector, id = id, vector = value });
    /// <summary>
    /// The colour converts implicitly to a vector (r, g, b, a as X, Y, Z, W) and is recorded as a
    /// vector command.
    /// </summary>
    public void SetGlobalColor(string name, Color value) => SetGlobalVector(Shader.PropertyToID(name), value);
    public void SetGlobalColor(int id, Color value) => SetGlobalVector(id, value);
    public void SetGlobalMatrix(string name, Matrix4x4 value) => SetGlobalMatrix(Shader.PropertyToID(name), value);
    public void SetGlobalMatrix(int id, Matrix4x4 value) => commands.Add(new Command { kind = Kind.GlobalMatrix, id = id, matrix = value });
    public void SetGlobalTexture(string name, Texture? value) => SetGlobalTexture(Shader.PropertyToID(name), value);
    public void SetGlobalTexture(int id, Texture? value) => commands.Add(new Command { kind = Kind.GlobalTexture, id = id, texture = value });

    /// <summary>The view and projection (GL conventions, row vectors) of the draws that follow.</summary>
    public void SetViewProjectionMatrices(Matrix4x4 view, Matrix4x4 projection) =>
        commands.Add(new Command { kind = Kind.ViewProjection, matrix = view, matrix2 = projection });

    /// <summary>Draws a sub-mesh; pass -1 draws every pass.</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int submeshIndex = 0, int shaderPass = -1, MaterialPropertyBlock? properties = null)
    {
        // Nulls are refused here, where the caller can be found, because Run passes both
        // references on without checking.
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        // Stays null for a missing or empty block, which spares an allocation per draw.
        MaterialPropertyBlock? copy = null;
        if (properties is not null && !properties.isEmpty)
        {
            // With its own copy in the command, the caller can refill one block between draws
            // without altering those already recorded.
            copy = new MaterialPropertyBlock();
            copy.CopyFrom(properties);
        }
        commands.Add(new Command { kind = Kind.Draw, mesh = mesh, matrix = matrix, material = material, subMesh = submeshIndex, pass = shaderPass, properties = copy });
    }

    /// <summary>
    /// The material is stored as given; Graphics.Blit chooses the plain copy during replay, when it
    /// is null or no longer alive.
    /// </summary>
    public void Blit(Texture? source, RenderTexture? dest, Material? material = null, int pass = -1) =>
        commands.Add(new Command { kind = Kind.Blit, texture = source, target = dest, material = material, pass = pass });

    /// <summary>
    /// The view is passed by reference, so a recorded view change is written into the caller's data
    /// and remains there when the run ends.
    /// </summary>
    internal void Run(ref ViewData view)
    {
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            switch (c.kind)
            {
                case Kind.Target: RenderSystem.CommandSetTarget(c.target); break;
                case Kind.Clear: RenderSystem.CommandClear(c.depth, c.color, c.background); break;
                case Kind.GlobalFloat: Shader.SetGlobalFloat(c.id, c.vector.X); break;
                case Kind.GlobalVector: Shader.SetGlobalVector(c.id, c.vector); break;
                case Kind.GlobalMatrix: Shader.SetGlobalMatrix(c.id, c.matrix); break;
                case Kind.GlobalTexture: Shader.SetGlobalTexture(c.id, c.texture); break;
                case Kind.ViewProjection:
                    view.view = c.matrix;
                    view.projection = c.matrix2;
                    // With row vectors the left matrix applies first: world to view, then view to
                    // clip space.
                    view.viewProjection = c.matrix * c.matrix2;
                    // The inverse view maps camera space to the world. If the view shifts the
                    // world by (0, 0, -5), the inverse translation (0, 0, 5) is the camera's
                    // position, and -Z turned by the inverse is its facing. A view that cannot be
                    // inverted leaves the earlier position and forward in place.
                    if (Matrix4x4.Invert(c.matrix, out var inv))
                    {
                        view.position = inv.Translation;
                        view.forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, inv));
                    }
                    // Sent after every field is filled in, so the draws that follow use matrices,
                    // position and forward that belong together.
                    RenderSystem.CommandSetView(view);
                    break;
                // Mesh and material cannot be null here, since DrawMesh alone records this kind
                // and checks both.
                case Kind.Draw: RenderSystem.CommandDraw(c.mesh!, c.matrix, c.material!, c.subMesh, c.pass, c.properties); break;
                case Kind.Blit: Graphics.Blit(c.texture, c.target, c.material, c.pass); break;
            }
        }
    }
}
