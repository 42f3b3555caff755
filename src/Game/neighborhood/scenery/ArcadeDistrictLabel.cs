using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;
using Orvane.Hearthkit;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// A 3D sign text that follows the game's language, switching the whole label to the second font when the first
/// lacks one of its letters, and shrinking to fit its width.
/// </summary>
public class ArcadeDistrictLabel : Behaviour
{
    public string key = "";
    public string previewText = "";
    public Font? latinFont, unicodeFont;
    public float maxWidth = 4f;
    [NonSerialized] public TextMeshRenderer? label;
    [NonSerialized] public I18nManager? manager;
    [NonSerialized] public float size;
    [NonSerialized] public Material? instanceMaterial;
    [NonSerialized] private Action? refresh;

    public override void Start()
    {
        label = GetComponent<TextMeshRenderer>();
        if (label) size = label!.characterSize;
        manager = SceneObject.FindFirstObjectOfType<I18nManager>(true);
        if (manager) manager!.onChange.AddListener(refresh ??= Refresh);
        Refresh();
    }

    public void Refresh() => Apply(manager ? GameLocalization.Get(key) : previewText);

    /// <summary>The font that can draw every visible letter of <paramref name="text"/>.</summary>
    public static Font? FontFor(string text, Font? latin, Font? unicode)
    {
        if (latin is null) return unicode;
        foreach (char c in text)
            if (!char.IsWhiteSpace(c) && !char.IsSurrogate(c) && !latin.HasCharacter(c)) return unicode ?? latin;
        return latin;
    }

    public void Apply(string text)
    {
        if (!label) return;
        var font = FontFor(text, latinFont, unicodeFont);
        label!.text = text;
        if (font is not null)
        {
            label.font = font;
            if (instanceMaterial is null && label.sharedMaterial)
            {
                instanceMaterial = new Material(label.sharedMaterial!) { name = label.sharedMaterial!.name + " (Label)" };
                // The renderer hands the chosen font's atlas to this copy.
                label.sharedMaterial = instanceMaterial;
            }
        }
        label.characterSize = size;
        float width = label.textBounds.width * MathF.Abs(transform.localScale.X);
        if (width > maxWidth && width > 0f) label.characterSize = size * maxWidth / width;
    }

    public override void OnDestroy()
    {
        if (instanceMaterial) Destroy(instanceMaterial);
        if (manager && refresh is not null) manager!.onChange.RemoveListener(refresh);
    }
}
