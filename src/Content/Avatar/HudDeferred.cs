using Handheld.Content.Foundation;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Avatar;

/// <summary>
/// Builds the exploring HUD's screens that Home does not show (<see cref="HudViews.DeferredSections"/>) into the
/// live HUD after the game is home: one in a frame, a few frames after the loading screen went, or all at once when
/// one is asked for (<see cref="MenuGame"/>'s screens) or the game leaves Home. Each is built under a hidden holder,
/// so nothing in it wakes before it would have in the template's copy, and moved to its place among the HUD's screens.
/// </summary>
public sealed class HudDeferred : DeferredParts
{
    /// <summary>Frames of the home screen before the first part is built.</summary>
    public const int HomeFramesFirst = 3;

    /// <summary>The HUD the parts go into.</summary>
    public MenuGame? hud;

    /// <summary>Where the first part goes among the HUD's children.</summary>
    public int insertAt;

    [NonSerialized] private int built;
    [NonSerialized] private int next = -1;
    [NonSerialized] private int homeFrames;
    [NonSerialized] private bool listening;
    [NonSerialized] private bool building;

    public override bool IsComplete => built >= HudViews.DeferredSections.Count || !hud;

    public override void Start()
    {
        if (!GAME) return;
        GAME.onStateChange.AddListener(OnStateChange);
        listening = true;
    }

    public override void OnDestroy()
    {
        if (listening && GAME) GAME.onStateChange.RemoveListener(OnStateChange);
        base.OnDestroy();
    }

    // Leaving Home, everything must be there before the screens change.
    private void OnStateChange(Game.States state)
    {
        if (state != Game.States.Home) Complete();
    }

    public override void Update()
    {
        if (IsComplete || !GAME) return;
        // Out of Home (a state change before this listened, too), everything must be there.
        if (GAME.state != Game.States.Home)
        {
            if (GAME.state != Game.States.None) Complete();
            return;
        }
        if (SceneObject.Find(GameLoader.ObjectName) is { activeInHierarchy: true }) return;
        if (++homeFrames <= HomeFramesFirst) return;
        BuildNext();
    }

    public override void Complete()
    {
        // A part that reads the HUD's screens while it is built finds what is there so far.
        if (building) return;
        while (!IsComplete) BuildNext();
    }

    private void BuildNext()
    {
        var screen = (RectTransform)hud!.transform;
        if (next < 0) next = Math.Clamp(insertAt, 0, screen.childCount);
        var (_, add) = HudViews.DeferredSections[built++];
        var holder = HudKit.Stretch("Deferred", screen);
        holder.sceneObject.SetActive(false);
        building = true;
        try
        {
            using (HudKit.Pictures()) add(holder, hud);
        }
        finally { building = false; }
        while (holder.childCount > 0)
        {
            var part = holder.GetChild(0);
            part.SetParent(screen, false);
            part.SetSiblingIndex(next++);
        }
        DestroyImmediate(holder.sceneObject);
    }
}
