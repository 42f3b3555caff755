using Handheld.Content.Rivals.Club;
using Handheld.Engine.UI;

namespace Orvane.Tests.Rivals.Club;

public sealed class ClubScreenTests : ClubTest
{
    public ClubScreenTests() : base(typeof(ClubRoom)) { }

    private Button? Find(string name) =>
        room.GetComponentsInChildren<Button>(true).FirstOrDefault(b => b.sceneObject.name == name && b.sceneObject.activeInHierarchy);

    [Fact]
    public void The_screens_lead_from_the_picker_through_a_win_to_the_result_buttons()
    {
        room.OpenInvitations();
        Assert.NotNull(Find("Invite club-rival-0"));
        Assert.True(Find("Random")!.interactable);
        Find("Play")!.onClick.Invoke();
        Assert.Equal(SalonRoom.Phase.Arrival, room.CurrentPhase);
        Find("Skip")!.onClick.Invoke();
        StepSeconds(0.7f);
        Assert.Equal(SalonRoom.Phase.Playing, room.CurrentPhase);
        Find("Pause")!.onClick.Invoke();
        Assert.NotNull(Find("Quit"));
        Find("Resume")!.onClick.Invoke();
        Step();
        Assert.Null(Find("Resume"));
        for (int i = 0; i < 5; i++) player.AddPoint();
        Assert.Equal(new[] { true, true, true, false },
            new[] { Find("Replay"), Find("Change rival"), Find("Exit"), Find("Dismiss") }.Select(b => b is not null));
        Find("Exit")!.onClick.Invoke();
        Assert.Null(SalonRoom.Active);
        Step();
        Assert.Null(Find("Exit"));
    }

    [Fact]
    public void A_lost_round_offers_only_dismiss_which_ends_the_session()
    {
        StartRound();
        room.Finish(false);
        Assert.Null(Find("Replay"));
        Find("Dismiss")!.onClick.Invoke();
        Assert.Null(SalonRoom.Active);
        Assert.True(player.IsControllable);
    }
}
