/*
 * Begin records the console's renderers, their enabled flags and the body's materials, and Apply
 * rebuilds the look from that record whenever the equipped id changes. Apply first undoes the
 * previous skin, then swaps the model, fits a sculpted one over the screen image, borrows a
 * vertical model's materials or replaces three material slots. Whether a ConsolePresentation sits
 * on the same object helps decide which. The record must be taken before a skin is worn, or that
 * skin would be kept as the console's own look.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// Makes the console it sits on wear the equipped skin: a recolour of its "Body" (slots 0 and 1 trim, 2
/// shell), or a sculpted model in place of the whole console, and back to the console's own look. Follows
/// <see cref="ConsoleSkinCollection.Changed"/>, re-skinning only when the worn id changes.
/// </summary>
public class ConsoleSkinEquipment : OVBehaviour
{
    public const string SculptedName = "Equipped sculpted console";

    [NonSerialized] public MeshRenderer? body;
    /// <summary>
    /// The body's materials as captured by Begin. Apply puts them back before each new skin, so
    /// this array must not be edited in place.
    /// </summary>
    [NonSerialized] public Material?[]? original;
    [NonSerialized] public ConsoleSkinCatalog? catalog;
    [NonSerialized] public MeshRenderer[] originalRenderers = [];
    /// <summary>
    /// Matches originalRenderers index by index, so a renderer that was disabled at capture is not
    /// switched on by a restore.
    /// </summary>
    [NonSerialized] public bool[] enabledStates = [];
    [NonSerialized] public SceneObject? sculpt;
    /// <summary>
    /// Null until the first Apply; since Read never returns an empty equipped id, that first call
    /// goes through.
    /// </summary>
    [NonSerialized] public string? applied;
    [NonSerialized] private Action? apply;
    [NonSerialized] private bool started;

    public SceneObject? SculptedModel => sculpt;

    public override void Start()
    {
        base.Start();
        Begin();
    }

    /// <summary>Captures the console's own look and wears the equipped skin (once; Start calls it).</summary>
    public void Begin()
    {
        // Begin may run before Start. A second capture would record the worn skin as the original.
        if (started) return;
        started = true;
        catalog = ConsoleSkinCatalog.Load();
        var insertion = GetComponent<ConsoleCartridgeInsertion>();
        var presentation = GetComponent<ConsolePresentation>();
        if (presentation && presentation!.defaultVisual)
            originalRenderers = presentation.defaultVisual!.GetComponentsInChildren<MeshRenderer>(true);
        else
        {
            var slotParent = insertion && insertion!.slot ? insertion.slot!.parent : null;
            var all = sceneObject.GetComponentsInChildren<MeshRenderer>(true);
            // The cartridge slot keeps its own look.
            originalRenderers = slotParent ? Array.FindAll(all, r => !r.transform.IsChildOf(slotParent!)) : all;
        }
        enabledStates = new bool[originalRenderers.Length];
        for (int i = 0; i < originalRenderers.Length; i++) enabledStates[i] = originalRenderers[i].enabled;
        // Without a renderer named "Body", body stays null and Apply does nothing.
        body = Array.Find(originalRenderers, r => r.sceneObject.name == "Body");
        if (body) original = body!.sharedMaterials;
        apply ??= Apply;
        // Removing before adding leaves a single subscription; removing an absent handler has no
        // effect.
        ConsoleSkinCollection.Changed -= apply;
        ConsoleSkinCollection.Changed += apply;
        Apply();
    }

    public override void OnDestroy()
    {
        // The event is static and would otherwise keep calling this component after its
        // destruction.
        if (apply is not null) ConsoleSkinCollection.Changed -= apply;
        base.OnDestroy();
    }

    public void Apply()
    {
        if (!body || catalog is null) return;
        string id = ConsoleSkinCollection.Read().equipped!;
        // Changed is raised by every save, including one that adds a won skin without wearing it,
        // so an unchanged id stops here.
        if (id == applied) return;
        applied = id;
        if (sculpt)
        {
            // Hidden first, so the old model is not seen beside the new one whenever Destroy takes
            // effect.
            sculpt!.SetActive(false);
            Destroy(sculpt);
        }
        sculpt = null;
        // The last skin may have disabled the originals or the tiles, so the captured flags return
        // before a new route is chosen.
        for (int i = 0; i < originalRenderers.Length; i++)
            if (originalRenderers[i]) originalRenderers[i].enabled = enabledStates[i];

        var entry = catalog.Find(id);
        body!.sharedMaterials = original!;
        var presentation = GetComponent<ConsolePresentation>();
        bool isOriginal = id == ConsoleSkinCatalog.Original;
        // Order matters: a sculpted skin with a vertical model swaps the model here, while a
        // recolour with a vertical model falls through to RecolourFromModel. A sculpted skin
        // lacking the model its route needs drops to the later cases.
        if (presentation && entry is not null && entry.sculpted && entry.verticalModel && presentation!.defaultVisual)
            SwapModel(presentation, entry.verticalModel!);
        else if (!presentation && entry is not null && entry.sculpted && entry.model)
            FitOverScreen(entry.model!);
        else if (presentation && entry is not null && entry.verticalModel && !isOriginal)
            RecolourFromModel(entry.verticalModel!);
        else if (entry is not null && !isOriginal && original!.Length >= 3)
        {
            // A copy keeps the captured array intact, and the length test above guarantees that
            // slot 2 exists.
            var copy = (Material?[])original.Clone();
            copy[0] = entry.trim;
            copy[1] = entry.trim;
            copy[2] = entry.shell;
            body.sharedMaterials = copy;
        }

        if (!presentation) return;
        // SwapModel has already pointed the presentation at the sculpted model; in the other cases
        // it must return to the default visual.
        if (!sculpt) presentation!.UseVisual(presentation.defaultVisual);
        if (isOriginal) SetTiles(true);
    }

    private void SwapModel(ConsolePresentation presentation, SceneObject template)
    {
        var visual = presentation.defaultVisual!.transform;
        sculpt = Instantiate(template, visual.parent, false);
        sculpt.name = SculptedName;
        sculpt.SetActive(true);
        // Taking over the default visual's local pose under the same parent puts the new model
        // exactly where the old one stood.
        sculpt.transform.localPosition = visual.localPosition;
        sculpt.transform.localRotation = visual.localRotation;
        sculpt.transform.localScale = visual.localScale;
        HideOriginals();
        presentation.UseVisual(sculpt);
    }

    private void FitOverScreen(SceneObject template)
    {
        var image = FindRawImage();
        // Leaving here keeps sculpt null and the original renderers visible, so the console still
        // shows its own look.
        if (!image) return;
        sculpt = Instantiate(template, transform, false);
        sculpt.name = SculptedName;
        sculpt.SetActive(true);
        sculpt.transform.localRotation = Quaternion.Inverse(Rotation.Euler(90f, 180f, 0f));
        sculpt.transform.localScale = new Vector3(0.125f);
        var screen = Array.Find(sculpt.GetComponentsInChildren<MeshRenderer>(true), r => r.sceneObject.name == "Ecran");
        var filter = screen ? screen!.GetComponent<MeshFilter>() : null;
        if (filter?.sharedMesh is null)
        {
            Destroy(sculpt);
            sculpt = null;
            return;
        }
        var b = filter.sharedMesh.bounds;
        var st = screen!.transform;
        // Measured between two world points, so the model's rotation and scale are already
        // included in the width.
        float screenWidth = Vector3.Distance(st.TransformPoint(b.center + new Vector3(b.extents.X, 0f, 0f)), st.TransformPoint(b.center - new Vector3(b.extents.X, 0f, 0f)));
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)image!.transform).GetWorldCorners(corners);
        float imageWidth = Vector3.Distance(corners[0], corners[3]);
        // An image 3 units wide over a screen 2 wide multiplies the scale by 1.5, from 0.125 to
        // 0.1875. A zero width would divide by zero and is skipped.
        if (screenWidth > 0f) sculpt.transform.localScale *= imageWidth / screenWidth;
        var imageCentre = (corners[0] + corners[2]) * 0.5f;
        // Must follow the scaling, which moves the screen's centre. Corners 0 and 2 are opposite,
        // so their midpoint is the image's centre.
        sculpt.transform.position += imageCentre - st.TransformPoint(filter.sharedMesh.bounds.center);
        screen.enabled = false;
        HideOriginals();
    }

    private RawImage? FindRawImage()
    {
        foreach (var r in sceneObject.GetComponentsInChildren<RawImage>(true))
            if (r.sceneObject.name == "RawImage") return r;
        return null;
    }

    private void RecolourFromModel(SceneObject model)
    {
        // The materials are read straight from the catalogue's model; nothing is instantiated.
        var skinBody = Array.Find(model.GetComponentsInChildren<MeshRenderer>(true), r => r.sceneObject.name == "Body");
        if (!skinBody)
        {
            Log.Error($"Console skin \"{applied}\": its vertical model has no \"Body\"; the console keeps its own look.");
            return;
        }
        body!.sharedMaterials = skinBody!.sharedMaterials;
        SetTiles(false);
    }

    private void HideOriginals()
    {
        foreach (var r in originalRenderers) if (r) r.enabled = false;
    }

    /// <summary>
    /// Acts on captured renderers whose names start with "Tile". For the original look it also
    /// enables tiles that were disabled at capture.
    /// </summary>
    private void SetTiles(bool on)
    {
        foreach (var r in originalRenderers)
            if (r && r.sceneObject.name.StartsWith("Tile", StringComparison.Ordinal)) r.enabled = on;
    }
}
