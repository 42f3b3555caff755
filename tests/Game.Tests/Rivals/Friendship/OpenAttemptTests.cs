using Orvane.Tests.Explore;

namespace Orvane.Tests.Rivals;

/// <summary>A duel's friendship attempt is closed on every road out of the round, so the notice queue never stays hidden.</summary>
public sealed class OpenAttemptTests : ExploreTest
{
    [Fact]
    public void Leaving_play_completes_an_open_attempt_as_lost()
    {
        var attempt = RivalFriendshipProgress.Begin(rival, 1, GameCount);
        character.friendshipAttempt = attempt;
        Assert.False(RivalFriendshipProgress.TryPeek(out _)); // hidden while the duel counts
        game.state = Game.States.Home;
        Assert.Null(character.friendshipAttempt);
        Assert.Null(RivalFriendshipProgress.ActiveAttempt);
        Assert.True(RivalFriendshipProgress.TryPeek(out var notice)); // the first meeting's notice shows again
        Assert.Equal(RivalFriendshipStage.Pal, notice!.Stage);
        Assert.Equal(0, RivalFriendshipProgress.Get(rival, GameCount).WonCount); // counted as lost
    }
}
