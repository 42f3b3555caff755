using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Handheld.Engine.Rendering;

/// <summary>One vertex as the GPU sees it: 36 bytes, attributes at fixed locations 0-3.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct GpuVertex
{
    public Vector3 position;   // location 0, offset 0
    public Vector3 normal;     // location 2, offset 12
    public Vector2 uv;         // location 1, offset 24
    public Color32 color;      // location 3, offset 32 (normalized bytes)

    public const int Size = 36;
}

/// <summary>A mesh on the GPU: one or more vertex arrays (16-bit indices cap each at 65,535 vertices).</summary>
internal sealed class GpuMesh
{
    public struct Chunk
    {
        public uint vao, vbo, ebo;
        public int vertexCount, indexCount;
    }

    public struct Range
    {
        public int chunk, offset, count;
    }

    public object owner = null!;
    public int version;
    public bool dynamic;
    public Chunk[] chunks = [];
    /// <summary>Per sub-mesh, the slice of <see cref="ranges"/> drawing it.</summary>
    public int[] subStart = [];
    public int[] subCount = [];
    public Range[] ranges = [];
}

internal sealed class GpuTexture
{
    public object owner = null!;
    public uint id;
    public int width, height, version, samplerVersion;
}

internal sealed class GpuTarget
{
    public object owner = null!;
    public uint fbo, color, depth;
    public int width, height, createCount;
    public int samplerVersion;
}

/// <summary>A compiled pass with its uniform locations and what was last uploaded to it.</summary>
internal sealed class GpuProgram
{
    public struct MaterialUniform
    {
        public UniformInfo info;
        public int location;
        public int unit;
    }

    public object owner = null!;
    public uint id;
    public bool failed;

    public int model = -1, viewProj = -1, invViewProj = -1, cameraPos = -1, time = -1;
    public int dirDir = -1, dirColor = -1, dirOn = -1, pointPos = -1, pointColor = -1, pointOn = -1;
    public int ambSky = -1, ambEquator = -1, ambGround = -1, fogParams = -1, fogColor = -1;
    public int shadowMap = -1, shadowMatrix = -1, shadowParams = -1, shadowSoft = -1, receive = -1;
    public int skyTop = -1, skyHorizon = -1, skyBottom = -1, skyParams = -1, sunDir = -1, sunColor = -1;

    public MaterialUniform[] uniforms = [];
    public uint[] textureIds = [];

    // Upload caches (what the program's uniforms hold now).
    public int viewSerial = -1, lightingSerial = -1, lightMask = -1, receiveState = -1;
    public Material? material;
    public int materialVersion, blockVersion, globalsStamp, textureStamp;
    public MaterialPropertyBlock? block;

    public static unsafe int Location(uint program, string name)
    {
        var bytes = Encoding.UTF8.GetBytes(name + "\0");
        fixed (byte* p = bytes) return Rlgl.GetLocationUniform(program, (sbyte*)p);
    }

    public void Invalidate()
    {
        viewSerial = lightingSerial = lightMask = receiveState = -1;
        material = null;
        block = null;
    }
}
