using System.Numerics;

namespace Handheld.Engine.Rendering;

/// <summary>Immediate drawing: full-screen blits, meshes queued for this frame's cameras, command buffers.</summary>
public static class Graphics
{
    /// <summary>
    /// Draws <paramref name="material"/> (a plain copy when null) over the whole destination with
    /// <paramref name="source"/> as "_MainTex". A null destination is the screen, or inside an image effect the
    /// camera's own destination. Pass -1 draws every pass in order.
    /// </summary>
    public static void Blit(Texture? source, RenderTexture? dest, Material? material = null, int pass = -1)
    {
        var mat = material is not null && material.IsAlive ? material : BuiltinShaders.BlitMaterial;
        RenderSystem.Blit(source, dest, mat, pass);
    }

    /// <summary>Copies a texture into a render texture.</summary>
    public static void CopyTexture(Texture source, RenderTexture dest) => Blit(source, dest, null, 0);

    /// <summary>Draws a mesh with the cameras of this frame (all of them, or only <paramref name="camera"/>) as if a renderer on <paramref name="layer"/> held it.</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null, int subMeshIndex = 0,
        MaterialPropertyBlock? properties = null, bool castShadows = true, bool receiveShadows = true)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        RenderSystem.Queue(mesh, matrix, material, layer, camera, subMeshIndex, properties, castShadows, receiveShadows);
    }

    /// <summary>Runs the commands of <paramref name="buffer"/> now.</summary>
    public static void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        RenderSystem.Execute(buffer);
    }
}

/// <summary>Projection helpers for shaders that take matrices from content code.</summary>
public static class GL
{
    /// <summary>
    /// The projection a shader should use for drawing into a texture or the screen. Render textures are stored
    /// the same way up as the screen here, so the matrix is returned unchanged.
    /// </summary>
    public static Matrix4x4 GetGPUProjectionMatrix(Matrix4x4 projection, bool renderIntoTexture) => projection;

    /// <summary>Clears the active render target (<see cref="RenderTexture.active"/>, or the screen).</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color backgroundColor)
    {
        using var cb = new CommandBuffer();
        cb.ClearRenderTarget(clearDepth, clearColor, backgroundColor);
        Graphics.ExecuteCommandBuffer(cb);
    }
}
