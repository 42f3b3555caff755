/*
 * Checks when the club's door opens, when its prompt shows and which rivals the picker offers, and
 * then that the town's map contains a complete club. ClubEntranceTests drives the door through
 * saved data: Records stores the first few of the rivals read at construction, and the player's
 * level is set beside them. The room notices such changes while time is stepped, or at once
 * through RefreshEntrance. ClubBuildingTests uses no such room and inspects the one that Map0
 * builds.
 */
using Handheld.Content.Town;
using Orvane.Hearthkit;

namespace Orvane.Tests.Rivals.Club;

public sealed class ClubEntranceTests : ClubTest
{

    private readonly List<SalonInvite> beaten;

    /// <summary>
    /// Taken before any test changes the save, so Records can always cut its list from the full
    /// set.
    /// </summary>
    public ClubEntranceTests() => beaten = SalonProgress.Read();

    /// <summary>
    /// Stores a prefix, so a smaller count also removes records that an earlier call had saved.
    /// </summary>
    private void Records(int count) => ADataManager.SetObject(SalonProgress.Key, beaten.Take(count).ToList());

    /// <summary>
    /// The rows fit a count that is the larger of level - 1 and the number of records, capped at
    /// five. Level 4 with one record gives 3, not the sum of both, and leaves 2 to go, while level
    /// 9 opens the door with no record at all.
    /// </summary>
    [Theory]
    [InlineData(1, 3, false, 3, "Salon.Progress", "Salon.Remaining", 2, "Club.Locked")]
    [InlineData(9, 0, true, 5, "Club.Welcome", "Club.ReplayHint", 0, "Club.Enter")]
    [InlineData(3, 5, true, 5, "Club.Welcome", "Club.ReplayHint", 0, "Club.Enter")]
    [InlineData(4, 1, false, 3, "Salon.Progress", "Salon.Remaining", 2, "Club.Locked")]
    public void The_door_counts_toward_opening(int level, int records, bool open, int count, string progress, string hint, int remaining, string enter)
    {
        ADataManager.SetInt(DataManager.LEVEL, level);
        Records(records);
        room.lockedDoor = new SceneObject("Locked door", room.transform);
        room.RefreshEntrance();
        Assert.Equal((open, count, progress, hint, remaining, enter),
            (room.EntranceUnlocked, room.EntranceCount, room.ProgressKey, room.HintKey, room.Remaining, room.EnterKey));
        Assert.Equal(!open, room.lockedDoor.activeSelf);
    }

    [Fact]
    public void A_new_room_takes_the_state_and_only_a_change_it_sees_is_celebrated()
    {
        Records(4);
        // Four records leave the count one short, and these seconds let the first room settle on a
        // closed door before the fifth arrives.
        StepSeconds(3f);
        var fresh = new SceneObject("Club again").AddComponent<SalonRoom>();
        Step(); // a room built over an open club: no celebration
        Assert.Equal(0, sound.Count("8bit_Correct"));
        Records(5);
        StepSeconds(0.6f);
        Assert.Equal(2, sound.Count("8bit_Correct")); // both rooms saw it open
        // A further second shows that opening is celebrated once for each room and not at every
        // check.
        StepSeconds(1f);
        Assert.Equal(2, sound.Count("8bit_Correct"));
        Assert.True(fresh.EntranceUnlocked);
    }

    [Theory]
    [InlineData(0f, -3f, true)]
    [InlineData(3.5f, -3f, false)]
    [InlineData(0f, -6.5f, false)]
    [InlineData(0f, 2f, true)]
    public void The_prompt_shows_in_front_of_the_door(float x, float z, bool shown)
    {
        character.transform.position = room.transform.position + new Vector3(x, 0f, z);
        Step();
        Assert.Equal(shown, room.PromptVisible);
        if (!shown) return;
        // Standing in the right place is not enough: a player who can't be controlled must not be
        // offered the door.
        player.IsControllable = false;
        Step();
        Assert.False(room.PromptVisible);
    }

    [Fact]
    public void The_picker_offers_only_rivals_with_a_known_look_and_Random_always_moves()
    {
        var all = SalonProgress.Read();
        // The rival stays in the saved records and is left out of the picker only, because its
        // look can't be found.
        all[1].visualKey = "unknown";
        ADataManager.SetObject(SalonProgress.Key, all);
        room.OpenInvitations();
        Assert.Equal(new[] { "club-rival-0", "club-rival-2", "club-rival-3", "club-rival-4" }, room.pickerEntries.Select(e => e.identity));
        Assert.Equal("club-rival-0", room.selectedInvite!.identity);
        // A plain random choice among four rivals would repeat one time in four. Twenty tries in a
        // row would then all differ with a chance of only about 0.3 %.
        for (int i = 0; i < 20; i++)
        {
            var before = room.selectedInvite;
            room.PickRandom();
            Assert.NotSame(before, room.selectedInvite);
        }
    }

    [Fact]
    public void Random_with_one_rival_keeps_it_and_an_empty_list_offers_nothing()
    {
        Records(0);
        // The level opens the club on its own, which is the way to reach the picker with no rival
        // to show.
        ADataManager.SetInt(DataManager.LEVEL, 9);
        room.OpenInvitations();
        Assert.Empty(room.pickerEntries);
        Assert.Null(room.selectedInvite);
        room.PickRandom();
        room.PlayHighlighted();
        // With nothing selected, Random and Play must both leave the phase as it was.
        Assert.Equal(SalonRoom.Phase.Choosing, room.CurrentPhase);
        room.CancelSession();

        Records(1);
        room.OpenInvitations();
        // There is no other rival to move to, so Random has to keep the current one and return.
        room.PickRandom();
        Assert.Equal("club-rival-0", room.selectedInvite!.identity);
        room.PlayHighlighted();
        Assert.Equal(SalonRoom.Phase.Arrival, room.CurrentPhase);
    }
}

public sealed class ClubBuildingTests : GameTest
{
    [Fact]
    public void The_town_has_one_club_at_the_club_square_with_everything_the_room_needs()
    {
        var map = Map0.Build();
        // Inactive children are searched too, so a second club can't hide behind a switched-off
        // object.
        var rooms = map.GetComponentsInChildren<SalonRoom>(true);
        var room = Assert.Single(rooms);
        Assert.True(TownLayout.ClubSquare.Contains(room.transform.position, 0f));
        Assert.True(room.entrance && room.cartridgeSlot && room.guestSeat && room.screenView && room.screen && room.facade && room.lockedDoor);
        Assert.NotNull(room.smokeMaterial);
        Assert.NotNull(room.catalog);
        // A texture set on a shared material shows on everything that uses it, so the screen's
        // game picture would also appear on the door.
        Assert.NotSame(room.screen!.sharedMaterial, room.lockedDoor!.GetComponentInChildren<Handheld.Engine.Rendering.MeshRenderer>()!.sharedMaterial);
        Assert.Contains(room.GetComponentsInChildren<Handheld.Engine.UI.RawImage>(true), i => i.sceneObject.name == MonsterGame.ClubImageName);
    }
}
