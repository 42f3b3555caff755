using Handheld.Content.Avatar;
using Handheld.Content.Characters;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Rivals;

/// <summary>
/// The rivals' badges: a cream pill with an ink rim over each rival's head, the friendship row on its left (a
/// question chip for an unmet rival, a heart for a pal, a star per won game), the name and win count on top, the
/// rank dot and title below; and the discovery exclamation that marks unmet rivals from afar.
/// </summary>
public static class RivalBadgeContent
{
    /// <summary>The badge rectangle's authored size, in badge units.</summary>
    public static readonly Vector2 Size = new(200f, 68f);

    /// <summary>Where the badge waits over the rival's feet before its first placement.</summary>
    public const float RestHeight = 2.35f;

    public const float IconSize = 32f;

    public static void Register()
    {
        Resources.Register(RivalRankBadge.DiscoverySpritePath, () => RivalBadgeArt.Exclamation);
    }

    /// <summary>
    /// Gives <paramref name="rival"/> its badge (head and silhouette taken from its character's head piece, when it
    /// has one) and makes the badge's title and dot the rival's own <see cref="Challenger.title"/> and
    /// <see cref="Challenger.arrow"/>, so the duel can hide it and the rival can colour it.
    /// </summary>
    public static RivalRankBadge Attach(Challenger rival)
    {
        ArgumentNullException.ThrowIfNull(rival);
        var o = new SceneObject("Badge", rival.transform, typeof(RectTransform), typeof(Canvas), typeof(CanvasGroup));
        // Built asleep: the badge takes its background and owner when it wakes, so everything must be there first.
        o.SetActive(false);
        var rt = (RectTransform)o.transform;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = Size;
        rt.localPosition = new Vector3(0f, RestHeight, 0f);
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        var canvas = o.GetComponent<Canvas>()!;
        canvas.renderMode = RenderMode.WorldSpace;
        var group = o.GetComponent<CanvasGroup>()!;
        group.interactable = false;
        group.blocksRaycasts = false;

        var badge = o.AddComponent<RivalRankBadge>();
        badge.badgeCanvas = canvas;
        badge.visibility = group;

        var background = HudKit.Stretch("RankBackground", rt, typeof(Image));
        // No drop shadow: its padding would inset the pill from the rectangle the layout measures against.
        // Inside the map's picture batch the panel is painted on a worker and handed over when the build ends.
        HudKit.PanelImage(background, new HudKit.PanelLook(Palette.Cream, 30f, 0f, 3f)).raycastTarget = false;

        var row = Corner("FriendshipIcons", rt, new Vector2(42f, 40f), new Vector2(0.5f, 0.5f));
        badge.friendshipIcons = row;
        badge.unknownIcon = Icon("Unknown", row, RivalBadgeArt.Unknown, 34f).sceneObject;
        badge.palIcon = Icon("Pal", row, RivalBadgeArt.Pal, IconSize).sceneObject;
        badge.winIcons = new Image[3];
        for (int i = 0; i < 3; i++) badge.winIcons[i] = Icon("Win " + (i + 1), row, RivalBadgeArt.Star, IconSize);

        var dot = Corner("Marker", rt, new Vector2(13f, 13f), new Vector2(0.5f, 0.5f));
        var marker = dot.sceneObject.AddComponent<Image>();
        marker.sprite = RivalBadgeArt.Dot;
        marker.raycastTarget = false;
        badge.marker = marker;

        badge.label = Label("Title", rt, 17, FontStyle.Bold, Palette.Ink.WithAlpha(0.72f));
        badge.nameLabel = Label("Name", rt, 22, FontStyle.Bold, Palette.Ink);
        badge.winCounter = Label("WinCounter", rt, 19, FontStyle.Bold, Color.FromBytes(214, 128, 20));

        var part = HeadPiece(rival);
        if (part is not null)
        {
            var renderer = part.sceneObject.GetComponent<MeshRenderer>();
            badge.head = renderer;
            badge.silhouetteSources = [new RivalRankBadge.SilhouetteSource(renderer, part.transform, HeadOutline)];
        }
        rival.title = badge.label;
        rival.arrow = marker;
        o.SetActive(true);
        return badge;
    }

    /// <summary>The crown, sides and back of the head and hair, in the head joint's space.</summary>
    public static readonly Vector3[] HeadOutline = BuildHeadOutline();

    private static Vector3[] BuildHeadOutline()
    {
        var c = CharacterMeshes.HeadCenter;
        float r = CharacterMeshes.HeadRadius;
        // The hair cap rises above the head sphere; its top is the silhouette's highest point seen from eye level.
        float crown = c.Y + 0.09f + r * 0.78f;
        return
        [
            new Vector3(c.X, crown, c.Z - 0.05f),
            new Vector3(c.X, crown - 0.04f, c.Z + 0.16f),
            new Vector3(c.X, crown - 0.04f, c.Z - 0.24f),
            new Vector3(c.X - r * 0.75f, c.Y + r * 0.7f, c.Z),
            new Vector3(c.X + r * 0.75f, c.Y + r * 0.7f, c.Z),
            new Vector3(c.X - r, c.Y, c.Z),
            new Vector3(c.X + r, c.Y, c.Z),
        ];
    }

    private static CharacterPart? HeadPiece(Challenger rival)
    {
        foreach (var part in rival.sceneObject.GetComponentsInChildren<CharacterPart>(true))
            if (part.role == "head") return part;
        return null;
    }

    // The layout places everything from the badge's lower left corner.
    private static RectTransform Corner(string name, RectTransform parent, Vector2 size, Vector2 pivot, params Type[] components)
    {
        var rt = HudKit.Rect(name, parent, Vector2.Zero, Vector2.Zero, size, components);
        rt.pivot = pivot;
        return rt;
    }

    private static Image Icon(string name, RectTransform row, Sprite sprite, float size)
    {
        var rt = HudKit.Rect(name, row, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size, size), typeof(Image));
        var image = rt.sceneObject.GetComponent<Image>()!;
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    private static Text Label(string name, RectTransform parent, int fontSize, FontStyle style, Color color)
    {
        var rt = Corner(name, parent, new Vector2(100f, fontSize + 8f), new Vector2(0f, 0.5f), typeof(Text));
        var text = rt.sceneObject.GetComponent<Text>()!;
        text.fontSize = fontSize;
        text.fontStyle = style;
        text.color = color;
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;
        // A name cut short by the badge's widest size shrinks rather than wrapping onto a second line.
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = Math.Max(10, fontSize / 2);
        text.resizeTextMaxSize = fontSize;
        return text;
    }
}
