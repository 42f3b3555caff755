using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The attention cue of the main action buttons (Play, Fight): the controller icon hops and squashes while a
/// shine sweeps the face through the cue shader. <see cref="SetProgress"/> poses it from 0 to 1; 1 is at rest.
/// </summary>
public sealed class CasualActionCue
{
    public const string ShaderName = "GameUI/CasualActionCue";
    public const string IconPath = "FaceContent/Controller";

    private static readonly int SpriteUV = Shader.PropertyToID("_SpriteUV");
    private static readonly int OutlineColor = Shader.PropertyToID("_OutlineColor");
    private static readonly int ShineProgress = Shader.PropertyToID("_ShineProgress");

    public readonly Image face;
    public readonly RectTransform icon;
    public readonly Material material;
    public readonly Material? originalMaterial;
    public readonly CasualUITheme theme;
    public readonly Vector2 iconPosition;
    public readonly Vector3 iconScale;

    private CasualActionCue(Image face, RectTransform icon, Material material, CasualUITheme theme)
    {
        this.face = face;
        this.icon = icon;
        this.material = material;
        this.theme = theme;
        originalMaterial = face.material;
        iconPosition = icon.anchoredPosition;
        iconScale = icon.localScale;
        var sprite = face.sprite!;
        material.SetVector(SpriteUV, OuterUV(sprite));
        material.SetColor(OutlineColor, theme.hudCueOutline);
        material.SetFloat(ShineProgress, 1f);
        face.material = material;
    }

    /// <summary>
    /// A cue for the button face <paramref name="visual"/>: none without a sprite on its image, without an icon at
    /// "FaceContent/Controller", without a theme, or when the cue shader is missing or unsupported.
    /// </summary>
    public static CasualActionCue? Create(RectTransform? visual, CasualUITheme? theme)
    {
        if (visual is null || !visual || theme is null) return null;
        var image = visual.sceneObject.GetComponent<Image>();
        if (!image || image!.sprite is null) return null;
        if (visual.Find(IconPath) is not RectTransform icon) return null;
        var shader = Shader.Find(ShaderName);
        if (shader is null || !shader.isSupported) return null;
        var material = new Material(shader) { name = "Casual action cue" };
        return new CasualActionCue(image, icon, material, theme);
    }

    // The sprite's outer rectangle in texture coordinates, so the shine runs across the sprite only.
    private static Vector4 OuterUV(Sprite sprite)
    {
        var tex = sprite.texture;
        float w = MathF.Max(1f, tex.width), h = MathF.Max(1f, tex.height);
        var r = sprite.rect;
        return new Vector4(r.xMin / w, r.yMin / h, r.xMax / w, r.yMax / h);
    }

    /// <summary>Poses the icon and the shine at <paramref name="t"/> (0 to 1); a hidden face counts as at rest.</summary>
    public void SetProgress(float t)
    {
        if (!face || !icon || !material) return;
        if (!face.isActiveAndEnabled) t = 1f;
        float a = Clamp01((t - 0.1f) / 0.56f);
        icon.anchoredPosition = iconPosition + new Vector2(0f, 4f * a * (1f - a) * icon.rect.height * theme.hudCueIconLift);
        float w = 0.045f * MathF.Max(Triangle(t, 0f, 0.07f, 0.14f), Triangle(t, 0.59f, 0.68f, 0.82f));
        icon.localScale = new Vector3(iconScale.X * (1f + w / 2f), iconScale.Y * (1f - w), iconScale.Z);
        material.SetFloat(ShineProgress, Clamp01((t - 0.19f) / 0.81f));
    }

    /// <summary>Rests, gives the face back the material it had (when it still wears the cue's) and drops the cue's.</summary>
    public void Dispose()
    {
        SetProgress(1f);
        if (face && ReferenceEquals(face.material, material)) face.material = originalMaterial;
        if (material) EngineObject.Destroy(material);
    }

    /// <summary>Rises from <paramref name="start"/> to 1 at <paramref name="peak"/> and falls back to 0 at <paramref name="end"/>.</summary>
    public static float Triangle(float t, float start, float peak, float end)
    {
        float up = peak == start ? 0f : Clamp01((t - start) / (peak - start));
        float down = end == peak ? 0f : Clamp01((t - peak) / (end - peak));
        return MathF.Min(up, 1f - down);
    }

    private static float Clamp01(float v) => Math.Clamp(v, 0f, 1f);
}
