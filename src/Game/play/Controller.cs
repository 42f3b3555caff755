namespace Orvane;

/// <summary>
/// The root of a console model template. Minimal for now: the screens the round flow takes and the part of
/// <see cref="Init"/> the result card relies on; the console rig builds the rest.
/// </summary>
public class Controller : OVBehaviour
{
    /// <summary>The screen's idle overlay.</summary>
    public SceneObject? screenOverlay;
    public SceneObject? winScreen;
    public SceneObject? looseScreen;
    public StopScreen? stopScreen;

    /// <summary>Readies a freshly equipped model: its result card and the character's screens.</summary>
    public virtual void Init()
    {
        var banner = sceneObject.GetComponent<ConsoleResultBanner>() ?? sceneObject.AddComponent<ConsoleResultBanner>();
        banner.Initialize(this);
        if (PLAYER && PLAYER.character) PLAYER.character.SetController(this);
    }
}
