using System.Runtime.InteropServices;

namespace Handheld.Engine.Rendering;

/// <summary>
/// When a pass's draws go to the rasteriser in pieces. A software GL sets up and bins a target's triangles on the
/// calling thread, and its worker threads raster them only once the target is flushed (at a target change, a read
/// of the picture or the swap): so a pass costs its whole submission, then its whole raster. Flushed every few
/// thousand triangles, the workers raster one piece while the next is submitted. Too small a piece costs more than
/// it saves (each flush starts the workers on a new scene). A GPU driver needs none of this and is left alone.
/// </summary>
internal struct PassFlush
{
    /// <summary>Triangles per piece under software GL (measured there, 5,000-8,000 gave the shortest frames: 0-25% shorter than whole passes, more on a busy machine).</summary>
    public const int SoftwareTriangles = 6000;

    private int everyIndices;
    private int pending;

    /// <summary>A flush every <paramref name="triangles"/> triangles drawn into one target; 0 or less: never.</summary>
    public void Every(int triangles)
    {
        everyIndices = triangles > 0 ? triangles * 3 : 0;
        pending = 0;
    }

    public readonly bool enabled => everyIndices > 0;

    /// <summary>Counts a draw's indices; true when the draws so far should be flushed now.</summary>
    public bool Drew(int indices)
    {
        if (everyIndices <= 0) return false;
        pending += indices;
        if (pending < everyIndices) return false;
        pending = 0;
        return true;
    }

    /// <summary>A new target (or frame): GL flushes the old one itself, so the count starts again.</summary>
    public void TargetChanged() => pending = 0;

    /// <summary>Whether a GL_RENDERER string names a software rasteriser.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer is not null
        && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase));
}

/// <summary>The two GL 1.0 calls rlgl does not pass on, taken from the platform's GL library (null where it is not found).</summary>
internal static unsafe class GlCalls
{
    private const uint GlRenderer = 0x1F01;
    private static readonly nint library = Load();

    private static nint Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, out var handle)) return handle;
        return 0;
    }

    private static nint Export(string name) => library != 0 && NativeLibrary.TryGetExport(library, name, out var f) ? f : 0;

    /// <summary>glFlush, or null.</summary>
    public static readonly delegate* unmanaged<void> Flush = (delegate* unmanaged<void>)Export("glFlush");

    /// <summary>The current context's GL_RENDERER, or null.</summary>
    public static string? Renderer()
    {
        var getString = (delegate* unmanaged<uint, byte*>)Export("glGetString");
        if (getString == null) return null;
        var s = getString(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }
}
