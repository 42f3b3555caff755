using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The soft rounded drop shadow under a casual button: one quad whose shader draws a rounded rectangle from the
/// second UV set, flattening and fading as the button is pressed. Never a hit target. Its mesh is rebuilt only when
/// the press amount moves by 0.001 or more or interactability changes.
/// </summary>
public class CasualButtonShadow : MaskableGraphic
{
    public const float DisabledOpacity = 0.4f;
    public const float PressedFade = 0.45f;
    public const float MinimumStep = 0.001f;

    /// <summary>The theme the shadow is drawn with; the current one when not set.</summary>
    public CasualUITheme? theme;

    [NonSerialized] public float pressedAmount;
    [NonSerialized] public bool interactable = true;

    /// <summary>How many times the mesh was built (the benchmark checks a steady frame builds none).</summary>
    [NonSerialized] public int rebuilds;

    private CasualUITheme? Theme => theme.IsAlive() ? theme : theme = CasualUITheme.Current;

    public override Material? material
    {
        get => base.material ?? Theme?.buttonShadowMaterial;
        set => base.material = value;
    }

    public override void Awake()
    {
        base.Awake();
        raycastTarget = false;
    }

    public override void OnEnable()
    {
        base.OnEnable();
        raycastTarget = false;
        RequestChannel();
    }

    protected override void OnCanvasHierarchyChanged()
    {
        base.OnCanvasHierarchyChanged();
        RequestChannel();
    }

    protected override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        RequestChannel();
    }

    // The shape travels in the second UV set, which the canvas passes on only when asked.
    private void RequestChannel()
    {
        var c = canvas;
        if (c) c!.additionalShaderChannels |= AdditionalCanvasShaderChannels.TexCoord1;
    }

    /// <summary>Stores the press and rebuilds the mesh, unless nothing moved enough to show.</summary>
    public void SetPress(float amount, bool interactable)
    {
        if (MathF.Abs(amount - pressedAmount) < MinimumStep && interactable == this.interactable) return;
        pressedAmount = amount;
        this.interactable = interactable;
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        rebuilds++;
        var t = Theme;
        if (t is null) return;
        Build(vh, t, rectTransform.rect, CasualUIReference.DesignUnits(canvas), pressedAmount, interactable);
    }

    /// <summary>The shadow quad for a rectangle <paramref name="r"/> at press <paramref name="pressed"/>, in design units <paramref name="u"/>.</summary>
    public static void Build(VertexHelper vh, CasualUITheme t, Rect r, float u, float pressed, bool interactable)
    {
        float d = Math.Clamp(pressed, 0f, 1f);
        float spread = u * (t.buttonShadowSpread - 3f);
        float hw = MathF.Max(0f, r.width / 2f + spread);
        float hh = MathF.Max(0f, r.height / 2f + spread);
        float softness = u * Lerp(t.buttonShadowSoftness, t.pressedShadowSoftness, d);
        var centre = r.center + u * Vector2.Lerp(t.buttonShadowOffset, t.pressedShadowOffset, d);
        var colour = t.buttonShadowColor;
        colour.a = t.buttonShadowColor.a * (interactable ? 1f : DisabledOpacity) * (1f - PressedFade * d);
        Color32 c = colour;
        float ex = u + softness + hw, ey = u + softness + hh;
        var shape = new Vector4(hw, hh, u * t.buttonShadowRadius, softness);
        Corner(vh, centre, -ex, -ey, c, shape);
        Corner(vh, centre, -ex, ey, c, shape);
        Corner(vh, centre, ex, ey, c, shape);
        Corner(vh, centre, ex, -ey, c, shape);
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    private static void Corner(VertexHelper vh, Vector2 centre, float x, float y, Color32 c, Vector4 shape) =>
        vh.AddVert(new Vector3(centre.X + x, centre.Y + y, 0f), c, new Vector4(x, y, 0f, 0f), shape, Vector3.UnitZ, Vector4.Zero);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
