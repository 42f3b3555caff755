namespace Cobaltyard.ArcadeDistrict;

/// <summary>The hands holding the console, a child of the walking camera, posed smaller and lower on tall screens.</summary>
public class ArcadeDistrictHands : Behaviour
{
    public const float TallAspect = 0.8f;
    public static readonly Vector3 TallPosition = new(0f, -0.64f, 0.65f);
    public static readonly Vector3 WidePosition = new(0f, -0.44f, 0.65f);
    public const float TallScale = 0.72f;
    public const float WideScale = 0.82f;

    /// <summary>Poses the hands for a screen of <paramref name="aspect"/> (width over height).</summary>
    public void Fit(float aspect)
    {
        bool tall = aspect < TallAspect;
        float s = tall ? TallScale : WideScale;
        transform.localScale = new Vector3(s, s, s);
        transform.localPosition = tall ? TallPosition : WidePosition;
    }
}
