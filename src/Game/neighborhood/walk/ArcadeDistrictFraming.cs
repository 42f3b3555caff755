using Handheld.Engine.Rendering;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// Keeps its camera's view wide enough for any screen shape: never less than 60 degrees vertically nor 56
/// degrees horizontally, and poses the hands model among the camera's children for the shape.
/// </summary>
public class ArcadeDistrictFraming : Behaviour
{
    /// <summary>tan 28 degrees: half of the narrowest horizontal view.</summary>
    public const float HalfWidthTangent = 0.53170943f;
    public const float MinimumVertical = 60f;

    [NonSerialized] private Camera? cam;
    [NonSerialized] private ArcadeDistrictHands? hands;
    [NonSerialized] private readonly Action<Camera> preRender;

    public ArcadeDistrictFraming() => preRender = OnPreRender;

    /// <summary>The vertical field of view, in degrees, for a screen of <paramref name="aspect"/> (width over height).</summary>
    public static float FieldOfView(float aspect)
    {
        if (!(aspect > 0f)) return MinimumVertical;
        return MathF.Max(MinimumVertical, 2f * MathF.Atan(HalfWidthTangent / aspect) * (180f / MathF.PI));
    }

    public override void OnEnable()
    {
        cam = GetComponent<Camera>();
        hands = GetComponentInChildren<ArcadeDistrictHands>(true);
        Camera.onPreRender += preRender;
    }

    public override void OnDisable() => Camera.onPreRender -= preRender;

    private void OnPreRender(Camera rendering)
    {
        if (!ReferenceEquals(rendering, cam)) return;
        Frame();
    }

    /// <summary>Fits the view and the hands to the camera's current aspect.</summary>
    public void Frame()
    {
        if (cam is null || !cam.IsAlive()) return;
        float aspect = cam.aspect;
        cam.fieldOfView = FieldOfView(aspect);
        if (hands is not null && hands.IsAlive()) hands.Fit(aspect);
    }
}
