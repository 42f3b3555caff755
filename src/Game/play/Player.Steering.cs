namespace Orvane;

// Minimal for now: the members the score hub and the round flow call. The touch steering and the rival
// auto-guide fill this half of the player.
public partial class Player
{
    /// <summary>The rival auto-guide is driving the avatar.</summary>
    public bool IsGuidingToRival => false;

    /// <summary>A duel started against <paramref name="rival"/>: the auto-guide avoids it next.</summary>
    public void RecordMatchmakingDuel(Challenger rival) { }

    // Before the first frame: the gestures and the auto-guide.
    private void StartExploration() { }

    // Every frame, before the record timer: the steering.
    private void UpdateExploration() { }
}
