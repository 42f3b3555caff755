using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// A compact rank badge for a rival that has no rank badge of its own: the rival's title becomes a number (its
/// rank + 1) on a dark square 1.15 world units wide, and its marker arrow hides. A rival with a rank badge is left
/// as it is.
/// </summary>
public class SalonDoorRivalBadge : OVBehaviour
{
    public const string BadgeName = "Compact rank badge";
    public const float BadgeSize = 110f;
    public const float WorldWidth = 1.15f;
    public const int FontSize = 64;
    public static readonly Color BadgeColor = new(0.08f, 0.15f, 0.22f, 1f);
    public static readonly Vector2 OutlineDistance = new(5f, -5f);

    [NonSerialized] private Challenger? rival;
    [NonSerialized] private int shownRank = int.MinValue;
    [NonSerialized] private string shownText = "";

    public override void Start()
    {
        rival = GetComponent<Challenger>();
        if (!rival) return;
        if (rival!.GetComponentInChildren<RivalRankBadge>(true))
        {
            enabled = false;
            return;
        }
        var title = rival.title;
        if (title && title!.transform is RectTransform rt) Restyle(title, rt);
        if (rival.arrow) rival.arrow!.sceneObject.SetActive(false);
    }

    private static void Restyle(Text title, RectTransform rt)
    {
        title.alignment = TextAnchor.MiddleCenter;
        title.fontSize = FontSize;
        title.resizeTextForBestFit = false;
        var world = rt.position;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = new Vector2(BadgeSize, BadgeSize);
        rt.position = world;
        float sx = rt.lossyScale.X;
        if (MathF.Abs(sx) > 1e-6f) rt.localScale *= WorldWidth / (sx * BadgeSize);

        var badge = new SceneObject(BadgeName, rt.parent, typeof(RectTransform), typeof(Image), typeof(Outline));
        var b = (RectTransform)badge.transform;
        b.anchorMin = rt.anchorMin;
        b.anchorMax = rt.anchorMax;
        b.pivot = rt.pivot;
        b.sizeDelta = rt.sizeDelta;
        b.anchoredPosition = rt.anchoredPosition;
        b.localScale = rt.localScale;
        b.localRotation = rt.localRotation;
        badge.GetComponent<Image>()!.color = BadgeColor;
        var outline = badge.GetComponent<Outline>()!;
        outline.effectColor = Color.white;
        outline.effectDistance = OutlineDistance;
        b.SetSiblingIndex(rt.GetSiblingIndex());
    }

    public override void LateUpdate()
    {
        if (!rival || !rival!.title) return;
        // The number is formatted again only when the rank changes, and written whenever something else wrote the title.
        if (rival.rank != shownRank)
        {
            shownRank = rival.rank;
            shownText = (shownRank + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (!ReferenceEquals(rival.title!.text, shownText)) rival.title.text = shownText;
    }
}
