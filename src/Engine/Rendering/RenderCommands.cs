using System.Numerics;
using System.Runtime.CompilerServices;

namespace Handheld.Engine.Rendering;

/// <summary>The camera-side values every draw of a view needs.</summary>
public struct ViewData
{
    /// <summary>The camera being drawn (null for command buffers and blits).</summary>
    public Camera? camera;
    public Matrix4x4 view;
    public Matrix4x4 projection;
    public Matrix4x4 viewProjection;
    public Vector3 position;
    public Vector3 forward;
    public bool orthographic;
    /// <summary>(time, sin time, cos time, delta time).</summary>
    public Vector4 time;
}

public struct DirectionalLightData
{
    /// <summary>The direction light travels (the light's forward).</summary>
    public Vector3 direction;
    /// <summary>Colour times intensity.</summary>
    public Vector3 color;
}

public struct PointLightData
{
    public Vector3 position;
    public float range;
    public Vector3 color;
}

[InlineArray(LightingData.MaxDirectional)]
public struct DirectionalLightArray { private DirectionalLightData first; }

[InlineArray(LightingData.MaxPoint)]
public struct PointLightArray { private PointLightData first; }

/// <summary>The lights, ambient, fog and shadow values of one camera's draws.</summary>
public struct LightingData
{
    public const int MaxDirectional = 2;
    public const int MaxPoint = 4;

    public DirectionalLightArray directional;
    public int directionalCount;
    public PointLightArray points;
    public int pointCount;

    public Vector3 ambientSky;
    public Vector3 ambientEquator;
    public Vector3 ambientGround;

    /// <summary>(mode: 0 off, 1 linear, 2 exp, 3 exp2; density; start; end).</summary>
    public Vector4 fogParams;
    public Vector3 fogColor;

    /// <summary>True when the first directional light casts the frame's shadow map.</summary>
    public bool shadows;
    public bool softShadows;
    /// <summary>World to shadow-map texture space (xy 0..1, z depth 0..1).</summary>
    public Matrix4x4 shadowMatrix;
    public float shadowStrength;
    public int shadowMapSize;
    /// <summary>Depth bias in shadow-map depth units (0..1 over the light's range) and normal offset in world units.</summary>
    public float shadowBias;
    public float shadowNormalOffset;
    /// <summary>Centre (xyz) and half width (w) of the shadowed area, for the fade at its edge.</summary>
    public Vector4 shadowArea;
}

/// <summary>One mesh draw.</summary>
public struct DrawCommand
{
    public Mesh mesh;
    public int subMesh;
    /// <summary>How many sub-meshes from <see cref="subMesh"/> on this one draw covers (0 and 1: one).</summary>
    public int subMeshSpan;
    public Material material;
    public int pass;
    public Matrix4x4 matrix;
    /// <summary>The renderer's property values (null: the material's only).</summary>
    public MaterialPropertyBlock? properties;
    /// <summary>The renderer drawn (null for command buffers and queued draws).</summary>
    public Renderer? renderer;
    /// <summary>Bits 0-1: directional lights lighting it; bits 2-5: point lights.</summary>
    public int lightMask;
    public bool receiveShadows;
    /// <summary>The matrix mirrors space, so its triangles wind the other way.</summary>
    public bool mirrored;
    /// <summary>Shadow casters: both faces write depth (thin, open geometry).</summary>
    public bool twoSided;
}

/// <summary>The built-in gradient sky.</summary>
public struct SkyData
{
    public Vector3 top, horizon, bottom;
    public float horizonSharpness;
    public Vector3 sunDirection;
    public Vector3 sunColor;
    public float sunSize;
}
