using Handheld.Engine.Animation;

namespace Orvane;

/// <summary>
/// The root of a console model template: it hands the model's screens, slot and animator to the round flow, and
/// turns the model's animation event (the cartridge seats) into the screen's power-on and then the round's next step.
/// </summary>
public class Controller : OVBehaviour
{
    /// <summary>The screen's idle overlay.</summary>
    public SceneObject? screenOverlay;
    public SceneObject? winScreen;
    public SceneObject? looseScreen;
    public StopScreen? stopScreen;

    /// <summary>The slot anchor under which a plugged cartridge sits.</summary>
    public SceneObject? snapCart;

    /// <summary>The model's animator (the cartridge "Plug" animation).</summary>
    public Animator? animator;

    /// <summary>The relay of the model's animation event.</summary>
    public AnimEvent? anim;

    [NonSerialized] private Action? onSeated;

    /// <summary>Readies a freshly equipped model: its result card, the character's screens and cartridge port, the seat event.</summary>
    public virtual void Init()
    {
        var banner = sceneObject.GetComponent<ConsoleResultBanner>() ?? sceneObject.AddComponent<ConsoleResultBanner>();
        banner.Initialize(this);
        if (!sceneObject.GetComponent<ConsoleSkinEquipment>()) sceneObject.AddComponent<ConsoleSkinEquipment>();
        var character = PLAYER ? PLAYER.character : null;
        if (character) character!.SetController(this);
        if (character && character!.plugCart) character.plugCart!.SetController(this);
        if (anim)
        {
            onSeated ??= Seated;
            anim!.TriggerEvent.RemoveListener(onSeated);
            anim.TriggerEvent.AddListener(onSeated);
        }
    }

    private static void Seated()
    {
        var character = PLAYER ? PLAYER.character : null;
        if (!character || !character!.plugCart || !character.plugCart!.SeatIsCurrent) return;
        character.plugCart!.CartPlug(character.OnCartridgeInserted);
    }
}
