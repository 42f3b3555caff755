using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The puppy catcher's overlay: a dotted path from the followed puppy to its next landing with an arrow head, the
/// trampoline squashing at a bounce and a "good bounce" label over it.
/// </summary>
public class PuppiesPresentation : OVBehaviour
{
    public const float SquashSeconds = 0.28f;
    public const float LabelSeconds = 0.65f;
    public const string BounceKey = "Feedback.GoodBounce";

    /// <summary>Where the bounce label goes for landing 0, 1 and 2, in interface points.</summary>
    public static readonly float[] LabelX = [-148f, 0f, 138f];

    public List<LineRenderer?> dots = new();
    public LineRenderer? arrow;
    public ArcadeLabel? bounceLabel;
    public GameLocalizedLabel? bounceLocalization;
    public List<SceneObject?> catcherPivots = new();

    /// <summary>World units per interface point, for a label drawn in the game's scene.</summary>
    public float unitsPerPoint = 0.01f;

    [NonSerialized] public float bounceAt = -10f;
    [NonSerialized] public int bounceIndex;

    // Reused for every segment, so drawing the path allocates nothing.
    [NonSerialized] private readonly Vector3[] segment = new Vector3[2];
    [NonSerialized] private readonly Vector3[] head = new Vector3[3];

    public void Bounce(int index)
    {
        bounceAt = Time.time;
        bounceIndex = index;
        if (!bounceLabel) return;
        if (bounceLocalization) bounceLocalization!.Bind(BounceKey);
        float x = index >= 0 && index < LabelX.Length ? LabelX[index] : 0f;
        if (bounceLabel!.transform is RectTransform rect) rect.anchoredPosition = new Vector2(x, rect.anchoredPosition.Y);
        else
        {
            var p = bounceLabel.transform.localPosition;
            bounceLabel.transform.localPosition = new Vector3(x * unitsPerPoint, p.Y, p.Z);
        }
    }

    public override void Update()
    {
        float t = Time.time - bounceAt;
        for (int i = 0; i < catcherPivots.Count; i++)
        {
            var pivot = catcherPivots[i];
            if (!pivot) continue;
            float y = i == bounceIndex && t < SquashSeconds && t >= 0f ? 1f - 0.12f * MathF.Sin(MathF.PI * t / SquashSeconds) : 1f;
            pivot!.transform.localScale = new Vector3(1f, y, 1f);
        }
        if (bounceLabel)
        {
            bool show = t < LabelSeconds;
            if (bounceLabel!.sceneObject.activeSelf != show) bounceLabel.sceneObject.SetActive(show);
        }
    }

    /// <summary>Draws the path of <paramref name="puppy"/> to its next landing, or hides it.</summary>
    public void ShowPath(Puppy? puppy)
    {
        bool show = puppy && puppy!.NextLanding >= 0 && puppy.flightPoints.Length > 17;
        for (int i = 0; i < dots.Count; i++)
            if (dots[i] && dots[i]!.enabled != show) dots[i]!.enabled = show;
        if (arrow && arrow!.enabled != show) arrow.enabled = show;
        if (!show) return;
        var points = puppy!.flightPoints;
        int from = Math.Clamp(puppy.CurrentFrame, 0, points.Length - 1);
        int to = Puppy.CatchFrames[puppy.NextLanding];
        int n = dots.Count;
        for (int k = 0; k < n; k++)
        {
            var dot = dots[k];
            if (!dot) continue;
            segment[0] = Point(points, from, to, (k + 0.15f) / n);
            segment[1] = Point(points, from, to, (k + 0.45f) / n);
            dot!.positionCount = 2;
            dot.SetPositions(segment);
        }
        if (arrow)
        {
            var end = Point(points, from, to, 1f);
            head[0] = new Vector3(end.X - 0.1f, end.Y + 0.14f, end.Z);
            head[1] = end;
            head[2] = new Vector3(end.X + 0.1f, end.Y + 0.14f, end.Z);
            arrow!.positionCount = 3;
            arrow.SetPositions(head);
        }
    }

    /// <summary>The point at <paramref name="u"/> (0 to 1) of the flight from frame <paramref name="from"/> to <paramref name="to"/>, just in front.</summary>
    public static Vector3 Point(Transform[] points, int from, int to, float u)
    {
        u = Math.Clamp(u, 0f, 1f);
        float f = from + u * (to - from);
        int i = Math.Min((int)MathF.Floor(f), to);
        i = Math.Clamp(i, 0, points.Length - 1);
        int j = Math.Clamp(Math.Min(i + 1, to), 0, points.Length - 1);
        float w = Math.Clamp(f - i, 0f, 1f);
        var a = points[i] ? points[i].position : Vector3.Zero;
        var b = points[j] ? points[j].position : a;
        return Vector3.Lerp(a, b, w) + new Vector3(0f, 0f, -0.02f);
    }
}
