using Handheld.Engine.Animation;
using Handheld.Engine.Physics;

namespace Orvane;

/// <summary>
/// A travel spot on the map: while the avatar stands in its trigger the HUD shows the travel panel for it, and
/// the spot's figure turns toward the avatar. The avatar may bring several "Player" colliders: the panel opens
/// with the first to enter and closes with the last to leave.
/// </summary>
public class Traveler : OVBehaviour, ITriggerHandler
{
    public const string PlayerTag = "Player";

    /// <summary>The spot leads back rather than onward.</summary>
    public bool isExit;

    /// <summary>The destination pose; the spot can be used only when it is set.</summary>
    public Transform? goPos;

    /// <summary>The level the player needs to use the spot.</summary>
    public int goal;

    [NonSerialized] private readonly HashSet<Collider> inside = new();

    /// <summary>"Player" colliders standing in the spot.</summary>
    public int PlayerCollidersInside => inside.Count;

    public override void Start()
    {
        var look = GetComponent<LookAtConstraint>();
        if (look is null || !PLAYER || !PLAYER.character) return;
        var source = new ConstraintSource(PLAYER.character.transform, 1f);
        if (look.sourceCount == 0) look.AddSource(source);
        else look.SetSource(0, source);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.sceneObject.tag != PlayerTag || !inside.Add(other) || inside.Count != 1) return;
        if (GAME && GAME.menuGame) GAME.menuGame.ActivateMenuTraveler(this);
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.sceneObject.tag != PlayerTag || !inside.Remove(other) || inside.Count != 0) return;
        Close();
    }

    // The spot going away takes its panel with it.
    public override void OnDisable()
    {
        if (inside.Count == 0) return;
        inside.Clear();
        Close();
    }

    private void Close()
    {
        if (!GAME || !GAME.menuGame) return;
        // Leaving this spot must not close the panel of another one entered meanwhile.
        var panel = GAME.menuGame.menuTraveler;
        if (panel && panel!.traveler && !ReferenceEquals(panel.traveler, this)) return;
        GAME.menuGame.DisableMenuTraveler();
    }
}
