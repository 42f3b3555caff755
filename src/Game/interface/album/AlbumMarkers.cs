using Handheld.Engine.UI;

namespace Orvane;

/// <summary>Marks a template already laid out in the album look; nothing reads it while the game runs.</summary>
public class AlbumBaked : OVBehaviour
{
    public Graphic[] graphics = [];
    public Button[] buttons = [];
}

/// <summary>Editor references of the shared action bar; nothing reads them while the game runs.</summary>
public class AlbumSharedActions : OVBehaviour
{
    public Game? owner;
    public RectTransform? bar;
}

/// <summary>Marks the album look's run-time root.</summary>
public class AlbumUIRuntime : OVBehaviour
{
}

/// <summary>Console-frame helpers of the album look; nothing calls them while the game runs.</summary>
public static class AlbumConsole
{
    /// <summary>Switches the frame's animator off.</summary>
    public static void Frame(SceneObject? root)
    {
        var animator = root ? root!.GetComponent<Handheld.Engine.Animation.Animator>() : null;
        if (animator) animator!.enabled = false;
    }

    /// <summary>Binds every localized label under <paramref name="root"/>, hidden ones included, to <paramref name="key"/>.</summary>
    public static void Apply(SceneObject? root, string key)
    {
        if (!root) return;
        foreach (var label in root!.GetComponentsInChildren<GameLocalizedLabel>(true)) label.Bind(key);
    }
}
