namespace Orvane;

/// <summary>
/// The hints of the player's first duel: a direction hint and an action hint, each removed the first time the
/// game receives the input it points at. They show only while the challenge counter is at most 1.
/// </summary>
public class CallToActionButton : OVBehaviour
{
    public SceneObject? callToAction;
    public Transform? posCallToActionArrow;
    public Transform? posCallToActionButton;

    /// <summary>The direction hint.</summary>
    public SceneObject? arr;

    /// <summary>The action hint.</summary>
    public SceneObject? but;

    /// <summary>Shows the first-duel hints on the loaded game (the HUD calls it when a countdown ends).</summary>
    public void Check()
    {
        if (!DATAMANAGER || DATAMANAGER.GetChallenge() > 1) return;
        if (arr) arr!.SetActive(true);
        if (but) but!.SetActive(true);
        var game = GAME ? GAME.miniGame : null;
        var direction = game ? FirstBound(game!.RightArrow, game.LeftArrow, game.DownArrow, game.UpArrow) : null;
        if (direction is not null) direction.AddListener(() => DeleteTemp(arr));
        else DeleteTemp(arr);
        if (game && game!.One.PersistentCount > 0) game.One.AddListener(() => DeleteTemp(but));
        else DeleteTemp(but);
    }

    private static PersistentEvent? FirstBound(params PersistentEvent[] events)
    {
        foreach (var e in events)
            if (e.PersistentCount > 0) return e;
        return null;
    }

    /// <summary>Destroys <paramref name="temp"/> when it exists.</summary>
    public void DeleteTemp(SceneObject? temp)
    {
        if (temp) Destroy(temp!);
    }

    /// <summary>A copy of the hint template at <paramref name="position"/>, under this component's parent.</summary>
    public void InstantiateCallToAction(Vector3 position, out SceneObject? instance)
    {
        instance = null;
        if (!callToAction) return;
        instance = Instantiate(callToAction!, position, Quaternion.Identity, transform.parent);
    }
}
