using Handheld.Engine.Input;

namespace Orvane;

/// <summary>The first level's steering hint: it goes away the moment the player starts a drag, and never shows after.</summary>
public class TutoGame : OVBehaviour
{
    [NonSerialized] public GestureRecognizer? subscribedPan;
    [NonSerialized] private Action<GestureRecognizer>? panUpdated;
    [NonSerialized] private bool started;

    public override void Start()
    {
        started = true;
        if (DATAMANAGER && DATAMANAGER.GetLevel() > 1)
        {
            DestroyImmediate(sceneObject);
            return;
        }
        Subscribe();
    }

    // The player's pan may come to exist after this hint's first frame: keep trying until it does.
    public override void Update()
    {
        if (started && subscribedPan is null) Subscribe();
    }

    private void Subscribe()
    {
        var pan = PLAYER ? PLAYER.pan : null;
        if (pan is null) return;
        panUpdated ??= OnPanUpdated;
        subscribedPan = pan;
        pan.StateUpdated += panUpdated;
    }

    private void OnPanUpdated(GestureRecognizer gesture)
    {
        if (gesture.State == GestureState.Began && sceneObject) Destroy(sceneObject);
    }

    public override void OnDestroy()
    {
        if (subscribedPan is not null && panUpdated is not null) subscribedPan.StateUpdated -= panUpdated;
        subscribedPan = null;
        base.OnDestroy();
    }
}
