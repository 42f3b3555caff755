using Handheld.Engine.Assets;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Assets;

public sealed class SteppedTemplateTests : EngineTest
{
    public sealed class Waker : Behaviour
    {
        public bool awoke;
        public override void Awake() => awoke = true;
    }

    private sealed class Build
    {
        public SceneObject root = null!;
        public readonly List<string> order = new();
    }

    // Three sections that hang from what the earlier ones made.
    private static SteppedTemplate<Build> Template(List<Build> started) => new(
        () =>
        {
            var b = new Build { root = new SceneObject("Root", typeof(Waker)) };
            started.Add(b);
            return b;
        },
        [
            new("left", b => { b.order.Add("left"); new SceneObject("Left", b.root.transform, typeof(Waker)); }),
            new("under left", b => { b.order.Add("under left"); new SceneObject("Leaf", b.root.transform.Find("Left"), typeof(Waker)); }),
            new("right", b => { b.order.Add("right"); new SceneObject("Right", b.root.transform); }),
        ],
        b => b.root);

    private static string Shape(SceneObject o) =>
        o.name + "(" + string.Join(",", Enumerable.Range(0, o.transform.childCount).Select(i => Shape(o.transform.GetChild(i).sceneObject))) + ")";

    // Stepped with frames between, read halfway or read at once: the same template, a section a step, in order,
    // in the template space, so nothing wakes while it is built and a copy wakes as any template's copy does.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_template_built_a_section_at_a_time_is_the_template_built_at_once(int steps)
    {
        var started = new List<Build>();
        var template = Template(started);
        Assert.Equal(3, template.SectionCount);
        Assert.Equal("left", template.NextSection);
        for (int i = 0; i < steps; i++)
        {
            Assert.False(template.IsBuilt);
            bool whole = template.Step();
            Assert.Equal(i == 2, whole);
            Assert.Equal(i + 1, template.SectionsBuilt);
            Runtime.RunFrame(1 / 60f);
            // Everything built so far sits inactive in the template space, asleep.
            var partial = started.Single().root;
            Assert.True(partial.isTemplate);
            Assert.False(partial.activeInHierarchy);
            Assert.All(partial.GetComponentsInChildren<Waker>(true), w => Assert.False(w.awoke));
        }

        var root = template.Value;
        Assert.True(template.IsBuilt);
        Assert.Null(template.NextSection);
        Assert.Single(started); // begun once, whoever finished it
        Assert.Equal(["left", "under left", "right"], started[0].order);
        Assert.Equal("Root(Left(Leaf()),Right())", Shape(root));
        Assert.True(root.isTemplate);
        Assert.Same(root, template.Value);
        Assert.True(template.Step()); // nothing left to build
        Assert.Equal(3, started[0].order.Count);

        var copy = EngineObject.Instantiate(root);
        Assert.Equal("Root(Clone)(Left(Leaf()),Right())", Shape(copy));
        Assert.All(copy.GetComponentsInChildren<Waker>(true), w => Assert.True(w.awoke));
        Assert.False(copy.isTemplate);
    }

    [Fact]
    public void Objects_made_between_steps_stay_out_of_the_template_space()
    {
        var template = Template(new List<Build>());
        template.Step();
        var live = new SceneObject("Live");
        template.Step();
        Assert.False(live.isTemplate);
        Assert.Contains(live, Runtime.ActiveScene.GetRootObjects());
        Assert.True(template.Value.isTemplate);
    }
}
