/*
 * Checks what Instantiate copies, what it redirects into the copy and what it leaves pointing at
 * the original, and when copies wake. BuildTree makes a root and child whose Linker components
 * refer to each other, to an outside object and to event listeners, so each kind of reference can
 * be followed in the copy. Other tests go through templates, which stay asleep until they are
 * instantiated, and use components that record what they saw in Awake.
 */
using Handheld.Engine.Assets;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Core;

public sealed class CloneTests : EngineTest
{
    /// <summary>
    /// A plain serializable object, not a component: the copy gets its own Slot, and the Transform
    /// held inside it is redirected as well.
    /// </summary>
    [Serializable]
    public sealed class Slot
    {
        public Transform? target;
        public int count;
    }

    public sealed class Linker : Behaviour
    {
        public Transform? inside;
        public Linker? sibling;
        public SceneObject? outside;
        public List<Transform> list = new();
        public Slot slot = new();
        public PersistentEvent clicked = new();
        public int value;
        public int hits;
        public bool awoke;

        public override void Awake() => awoke = true;
        public void Hit() => hits++;
        public void Add(int n) => value += n;
    }

    private static (SceneObject root, Linker linker, SceneObject outside) BuildTree()
    {
        var outside = new SceneObject("outside");
        var root = new SceneObject("root");
        var child = new SceneObject("child", root.transform);
        var linker = root.AddComponent<Linker>();
        var other = child.AddComponent<Linker>();
        linker.inside = child.transform;
        linker.sibling = other;
        linker.outside = outside;
        linker.list.Add(child.transform);
        linker.slot.target = child.transform;
        linker.slot.count = 3;
        linker.value = 7;
        // Both listeners target the child's Linker, so in a copy they have to reach the copied
        // child and not this one.
        linker.clicked.AddPersistentListener(other, nameof(Linker.Hit));
        linker.clicked.AddPersistentListener(other, nameof(Linker.Add), 5);
        linker.clicked.AddListener(() => { }); // code listeners are not copied
        return (root, linker, outside);
    }

    [Fact]
    public void Instantiate_remaps_references_and_listeners_inside_the_copy_and_keeps_outside_ones()
    {
        var (root, linker, outside) = BuildTree();
        var copy = EngineObject.Instantiate(root);
        var cl = copy.GetComponent<Linker>()!;
        var copyChild = copy.transform.Find("child")!;

        // The suffix goes on the root alone; the child keeps its name, which is why Find("child")
        // works on the copy.
        Assert.Equal("root(Clone)", copy.name);
        Assert.Same(copyChild, cl.inside);
        Assert.Same(copyChild.sceneObject.GetComponent<Linker>(), cl.sibling);
        // The target lies outside the cloned tree and has no counterpart in the copy, so the
        // reference is kept as it is.
        Assert.Same(outside, cl.outside);
        Assert.Same(copyChild, Assert.Single(cl.list));
        Assert.NotSame(linker.slot, cl.slot);
        Assert.Same(copyChild, cl.slot.target);
        Assert.Equal(3, cl.slot.count);
        Assert.Equal(7, cl.value);
        Assert.Equal(2, cl.clicked.PersistentCount);
        Assert.Equal(0, cl.clicked.RuntimeCount);
        Assert.Same(cl.sibling, cl.clicked.GetPersistentTarget(0));

        cl.clicked.Invoke();
        // Invoking the copy's event runs Hit once and Add(5) on the copied child, whose value
        // starts at 0 and so ends at 5.
        Assert.Equal(1, cl.sibling!.hits);
        Assert.Equal(5, cl.sibling.value);
        Assert.Equal(0, linker.sibling!.hits); // the original's listener target is untouched
    }

    [Fact]
    public void A_template_never_wakes_and_each_instance_wakes_once()
    {
        // The factory builds an ordinary object, and Load is what keeps the result dormant and
        // hands back the same instance on later calls.
        Resources.RegisterTemplate("Tests/Linked", () =>
        {
            var r = new SceneObject("Linked");
            r.AddComponent<Linker>();
            return r;
        });
        var template = Resources.Load<SceneObject>("Tests/Linked")!;
        Assert.False(template.activeInHierarchy);
        Assert.False(template.GetComponent<Linker>()!.awoke);

        var parent = new SceneObject("parent");
        var a = EngineObject.Instantiate(template, parent.transform);
        // The parent is active, so the instance wakes inside the Instantiate call and no Step is
        // needed.
        Assert.True(a.GetComponent<Linker>()!.awoke);
        Assert.Same(parent.transform, a.transform.parent);
        Assert.Same(template, Resources.Load<SceneObject>("Tests/Linked")); // built once
        // Drops the registered template so that it does not stay behind for other tests.
        Resources.Clear();
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        var (_, linker, _) = BuildTree();
        var copy = EngineObject.Instantiate(linker);
        Assert.NotSame(linker, copy);
        // Cloning a component clones the whole object that carries it, hence the new root name.
        Assert.Equal("root(Clone)", copy.sceneObject.name);
    }

    [Fact]
    public void A_missing_resource_loads_as_null()
    {
        Assert.Null(Resources.Load<SceneObject>("Nope/Nothing"));
    }

    /// <summary>
    /// Records the pose during Awake, because reading it only after Instantiate returns would hide
    /// a pose that was applied too late.
    /// </summary>
    private sealed class PoseProbe : Behaviour
    {
        public System.Numerics.Vector3 awakePosition;
        public Transform? awakeParent;
        public override void Awake()
        {
            awakePosition = transform.position;
            awakeParent = transform.parent;
        }
    }

    [Fact]
    public void Instantiate_at_a_pose_under_a_parent_wakes_with_the_final_world_pose()
    {
        SceneObject template;
        using (Runtime.BeginTemplate())
        {
            template = new SceneObject("t");
            template.AddComponent<PoseProbe>();
        }
        var parent = new SceneObject("parent");
        parent.transform.position = new System.Numerics.Vector3(10, 0, 0);
        // The offset and scale make world and local space differ. World (3, 4, 5) needs local
        // (-3.5, 2, 2.5) here; taking the target as local would put the copy at (16, 8, 10).
        parent.transform.localScale = new System.Numerics.Vector3(2, 2, 2);
        var target = new System.Numerics.Vector3(3, 4, 5);
        var copy = EngineObject.Instantiate(template, target, System.Numerics.Quaternion.Identity, parent.transform);
        var probe = copy.GetComponent<PoseProbe>()!;
        Assert.Same(parent.transform, probe.awakeParent);
        Assert.True(System.Numerics.Vector3.Distance(target, probe.awakePosition) < 1e-4f);
        Assert.True(System.Numerics.Vector3.Distance(target, copy.transform.position) < 1e-4f);
    }
}
