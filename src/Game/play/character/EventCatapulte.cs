namespace Orvane;

/// <summary>The catapult spell's visual: its "Attack" animation event throws the boulder from <see cref="boulerPos"/>.</summary>
public class EventCatapulte : OVBehaviour
{
    /// <summary>Where the boulder starts.</summary>
    public SceneObject? boulerPos;

    /// <summary>Animation event: the arm releases the boulder.</summary>
    public void Attack()
    {
        var character = PLAYER ? PLAYER.character : null;
        if (!character) return;
        character!.SpawnBoulet(boulerPos ? boulerPos!.transform : transform);
    }
}
