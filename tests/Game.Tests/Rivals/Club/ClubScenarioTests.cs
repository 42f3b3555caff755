/*
 * Plays one complete club visit in a single test, from the door to the way out, and checks that
 * the player gets back the state held before it. The fixture inherited from ClubTest supplies the
 * room, the beaten rivals and game 4. Snapshot records the state just before entry and again at
 * the end, while Look gathers the club events into one list as frames go by. StepWhile drives the
 * phases that run on time, and direct calls on the room take the place of button presses.
 */
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane.Hearthkit;

namespace Orvane.Tests.Rivals.Club;

/// <summary>A whole club visit from a profile with five beaten rivals, driven as the buttons drive it.</summary>
public sealed class ClubScenarioTests : ClubTest
{
    /// <summary>
    /// A renderer below the character, so that the visit has an avatar part to hide and show again.
    /// </summary>
    private readonly MeshRenderer avatarBody;

    public ClubScenarioTests()
    {
        avatarBody = new SceneObject("Body", character.transform, typeof(MeshFilter), typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Returns a boxed tuple, so Assert.Equal compares two snapshots value by value. The test sets
    /// distinct values first, such as scores of 4 and 3, so a mere reset to zero would not match.
    /// </summary>
    private object Snapshot()
    {
        var camera = scene.cam.ovCamera!;
        return (player.IsControllable, player.movementLocked, player.canFight, player.consolebuttonLocked,
            character.isPlaying, character.isHighscoring, character.enabled, hud.sceneObject.activeSelf,
            character.controllerParent!.sceneObject.activeSelf, animator.enabled, otherCanvas.enabled, avatarBody.enabled,
            body.constraints, player.score, game.challengerScore, camera.transform.position, camera.transform.rotation,
            camera.fieldOfView, Time.timeScale, game.miniGame is null);
    }

    private readonly List<int> events = new();
    /// <summary>
    /// Indexed directly by event key, hence the size of the last key plus one.
    /// </summary>
    private readonly int[] seen = new int[CustomEvents.SalonAbandoned + 1];

    // Appends every club event raised since the last look, in key order within one look.
    private void Look()
    {
        // Two events found in one look are listed by key, whatever their order in time. A win (15)
        // followed by a new start (14) is listed in that order only if a look falls between them.
        for (int key = CustomEvents.SalonOpened; key <= CustomEvents.SalonAbandoned; key++)
            for (; seen[key] < Counted(key); seen[key]++) events.Add(key);
    }

    private void StepWhile(Func<bool> condition, float limit)
    {
        // The limit is in simulated seconds, so a phase that hangs fails with its name instead of
        // looping forever.
        for (float t = 0f; condition() && t < limit; t += Frame)
        {
            Step();
            Look();
        }
        Assert.False(condition(), "the club got stuck in " + room.CurrentPhase);
    }

    [Fact]
    public void Door_enter_arrival_a_win_a_replay_through_the_ad_an_idle_loss_and_dismiss_give_the_player_back()
    {
        var camera = scene.cam.ovCamera!;
        camera.transform.position = new Vector3(0f, 3f, -14f);
        camera.fieldOfView = 50f;
        player.score = 4;
        game.challengerScore = 3;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        character.transform.position = room.transform.TransformPoint(new Vector3(0f, 0f, -20f));
        StepSeconds(0.6f);
        Assert.False(room.PromptVisible);

        // The door: in front of it the prompt offers Enter.
        character.transform.position = room.transform.TransformPoint(new Vector3(0f, 0f, -2f));
        Step();
        var before = Snapshot();
        Assert.True(room.PromptVisible);
        Assert.True(room.EntranceUnlocked);
        Assert.Equal("Club.Enter", room.EnterKey);

        room.OpenInvitations();
        Look();
        Assert.Equal(SalonRoom.Phase.Choosing, room.CurrentPhase);
        Assert.False(room.PromptVisible);
        Assert.False(avatarBody.enabled);
        Assert.Equal(SalonProgress.RequiredWins, room.pickerEntries.Count);
        Assert.Same(room.pickerEntries[0], room.selectedInvite);

        // The pick and the whole arrival, not skipped.
        room.PlayHighlighted();
        Assert.Equal(SalonRoom.Phase.Arrival, room.CurrentPhase);
        StepWhile(() => room.CurrentPhase != SalonRoom.Phase.Playing, 6f);
        Assert.Equal(SalonRoom.Phase.Playing, room.CurrentPhase);
        Assert.True(SalonRoom.IsPlaying);

        // A scripted win: the player's points come before the rival's first at 3 s.
        int goal = room.sessionGame!.scoreToBeat;
        // Each point comes after its frame, so no Step follows the last one: the reaction has to
        // begin within AddPoint itself.
        for (int i = 0; i < goal; i++)
        {
            Step();
            player.AddPoint();
        }
        Look();
        Assert.Equal(SalonRoom.Phase.Reaction, room.CurrentPhase);

        // Replay through the one interstitial of this result.
        ads.showInterstitials = true;
        room.Replay();
        Assert.Single(ads.interstitials);
        ads.CloseInterstitial();
        Assert.Equal(SalonRoom.Phase.Seating, room.CurrentPhase);
        StepWhile(() => room.CurrentPhase != SalonRoom.Phase.Playing, 2f);

        // An idle loss: the rival climbs to the score to beat.
        StepWhile(() => room.CurrentPhase == SalonRoom.Phase.Playing, 8f);
        Assert.Equal(SalonRoom.Phase.Reaction, room.CurrentPhase);
        Assert.Equal(goal, game.challengerScore);
        StepSeconds(1f);

        // Dismiss: this result's own interstitial, then out.
        room.ExitAfterResult();
        Assert.Equal(2, ads.interstitials.Count);
        Assert.Same(room, SalonRoom.Active);
        ads.CloseInterstitial();
        Step();
        Look();

        Assert.Null(SalonRoom.Active);
        Assert.Equal(SalonRoom.Phase.Idle, room.CurrentPhase);
        Assert.Equal(before, Snapshot());
        Assert.Equal(new[] { CustomEvents.SalonOpened, CustomEvents.SalonStarted, CustomEvents.SalonWon, CustomEvents.SalonStarted, CustomEvents.SalonLost }, events);
        // Pins the numeric keys too, so renumbering the constants fails here even though the names
        // still match.
        Assert.Equal(new[] { 13, 14, 15, 14, 16 }, events);
        Assert.Equal(1, sound.Count("8bit_Win"));
        Assert.Equal(1, sound.Count("8bit_Lose"));
    }
}
