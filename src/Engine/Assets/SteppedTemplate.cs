namespace Handheld.Engine.Assets;

/// <summary>
/// A template built one section at a time, so a loading screen can spread a big template over frames: each
/// <see cref="Step"/> builds the next section into the template space, and <see cref="Value"/> builds whatever is
/// left at once (a reader that comes before the steps are done gets the same template). Main thread only.
/// </summary>
/// <typeparam name="TBuild">What the sections share while the template is built (its root and the parts
/// later sections hang from).</typeparam>
public sealed class SteppedTemplate<TBuild> where TBuild : class
{
    /// <summary>One named part of the build (the name is for measuring).</summary>
    public readonly record struct Section(string name, Action<TBuild> build);

    private readonly Func<TBuild> begin;
    private readonly IReadOnlyList<Section> sections;
    private readonly Func<TBuild, SceneObject> root;
    private TBuild? building;
    private SceneObject? built;
    private int next;

    /// <param name="begin">Starts the build (it makes the root), run in the template space before the first section.</param>
    /// <param name="sections">The sections, in order.</param>
    /// <param name="root">The finished template's root.</param>
    public SteppedTemplate(Func<TBuild> begin, IReadOnlyList<Section> sections, Func<TBuild, SceneObject> root)
    {
        this.begin = begin ?? throw new ArgumentNullException(nameof(begin));
        this.sections = sections ?? throw new ArgumentNullException(nameof(sections));
        this.root = root ?? throw new ArgumentNullException(nameof(root));
    }

    public int SectionCount => sections.Count;

    /// <summary>How many sections are built so far.</summary>
    public int SectionsBuilt => next;

    /// <summary>The name of the section the next <see cref="Step"/> builds, or null once the template is whole.</summary>
    public string? NextSection => next < sections.Count ? sections[next].name : null;

    public bool IsBuilt => built is not null;

    /// <summary>Builds the next section (the first call also starts the build); true once the template is whole.</summary>
    public bool Step()
    {
        if (built is not null) return true;
        using (Runtime.BeginTemplate())
        {
            building ??= begin();
            if (next < sections.Count) sections[next++].build(building);
            if (next < sections.Count) return false;
            built = root(building);
        }
        building = null;
        return true;
    }

    /// <summary>The whole template, building the sections not built yet.</summary>
    public SceneObject Value
    {
        get
        {
            while (!Step()) { }
            return built!;
        }
    }
}
