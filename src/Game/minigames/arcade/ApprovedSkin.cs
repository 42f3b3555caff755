using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// A skin layer: every frame it swaps placeholder sprites below it for their artwork and material, one special
/// placeholder for its own artwork and material, and gives some renderers a material of their own.
/// </summary>
[ExecutionOrder(220)]
public class ApprovedSkin : Behaviour
{
    public List<Sprite?> originals = new();
    public List<Sprite?> artwork = new();
    public Material? material;
    public Sprite? blockOriginal;
    public Sprite? blockArtwork;
    public Material? blockMaterial;
    public List<SpriteRenderer?> specializedRenderers = new();
    public List<Material?> specializedMaterials = new();

    [NonSerialized] public readonly Dictionary<Sprite, Sprite> replacements = new();
    [NonSerialized] public readonly List<SpriteRenderer> renderers = new();

    public override void Awake()
    {
        Initialize();
        Apply();
    }

    public void Initialize() => FivePresentation.BuildSkins(replacements, originals, artwork);

    public override void LateUpdate() => Apply();

    public void Apply()
    {
        sceneObject.GetComponentsInChildren(renderers, true);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var s = r.sprite;
            if (s is null) continue;
            if (blockOriginal && ReferenceEquals(s, blockOriginal))
            {
                r.sprite = blockArtwork;
                r.sharedMaterial = blockMaterial;
            }
            else if (replacements.TryGetValue(s, out var replacement))
            {
                r.sprite = replacement;
                r.sharedMaterial = material;
            }
        }
        for (int i = 0; i < specializedRenderers.Count && i < specializedMaterials.Count; i++)
            if (specializedRenderers[i]) specializedRenderers[i]!.sharedMaterial = specializedMaterials[i];
    }
}
