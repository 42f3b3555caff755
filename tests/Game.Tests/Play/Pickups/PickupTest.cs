using Handheld.Content.Consoles;
using Handheld.Engine.Physics;
using Orvane.Tests.Play;

namespace Orvane.Tests.Pickups;

/// <summary>A minimap that records the pickup pins asked of it.</summary>
internal sealed class RecordingMinimap : Minimap
{
    public readonly List<(SceneObject pickup, bool secret)> added = new();
    public readonly List<SceneObject> removed = new();

    public override void AddToHints(SceneObject pickup, bool isSecret) => added.Add((pickup, isSecret));
    public override void RemoveFromHints(SceneObject pickup) => removed.Add(pickup);
}

/// <summary>A console round fixture with a minimap, cartridge models and the avatar's collider, for the pickups.</summary>
public abstract class PickupTest : PlayTest
{
    internal readonly RecordingMinimap minimap;
    internal readonly CapsuleCollider avatarBody;

    protected PickupTest()
    {
        ConsoleContent.Register();
        var resources = scene.resourcesManager;
        resources.numberCartObj = GameCount;
        resources._cartObj = new SceneObject?[GameCount];
        minimap = new SceneObject("Minimap", hud.transform, typeof(RecordingMinimap)).GetComponent<RecordingMinimap>()!;
        hud.menuMinimap = minimap;
        avatarBody = character.sceneObject.AddComponent<CapsuleCollider>();
        Template(4, 1f, 1f, 10);
    }

    /// <summary>A pickup of type <typeparamref name="T"/> with a first child (its look) at height 0.8.</summary>
    internal static T Pickup<T>(string name, Vector3 at, Action<T>? configure = null) where T : BaseCollectable
    {
        var o = new SceneObject(name);
        o.SetActive(false);
        o.transform.position = at;
        var look = new SceneObject("Look", o.transform);
        look.transform.localPosition = new Vector3(0f, 0.8f, 0f);
        var pickup = o.AddComponent<T>();
        configure?.Invoke(pickup);
        o.SetActive(true);
        return pickup;
    }

    /// <summary>A small effect template, as a pickup leaves behind.</summary>
    internal static SceneObject Effect()
    {
        using (Runtime.BeginTemplate()) return new SceneObject("Poof");
    }
}
