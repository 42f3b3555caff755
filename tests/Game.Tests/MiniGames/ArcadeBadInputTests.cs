/*
 * Breaks running arcade rounds on purpose, by writing bad numbers into their components or
 * removing their overlays, and checks that play goes on. A round is always started first, because
 * the components to be damaged belong to the game it creates. The number tests also require a
 * single logged error, so a component must not report the same bad value each frame.
 */
using System.Reflection;

namespace Orvane.Tests.MiniGames;

/// <summary>
/// Broken content in an arcade template: a duration, speed or interval of 0 or less is refused with one error
/// naming the template and the field, a floor is used, and the round plays on with nothing saved touched.
/// </summary>
public sealed class ArcadeBadInputTests : ArcadeTest
{
    [Theory]
    [InlineData(14, typeof(CoconutSpawner), "COCONUT_SPAWN_DELAY", 0f)]
    [InlineData(14, typeof(CoconutCharacter), "JUMP_HEIGHT", -1f)]
    [InlineData(15, typeof(JetpackBackground), "SCROLL_SPEED", 0f)]
    [InlineData(15, typeof(JetpackCharacter), "JUMP_HEIGHT", 0f)]
    public void A_non_positive_value_is_one_error_naming_template_and_field_and_the_round_runs_on(int number, Type type, string field, float value)
    {
        int level = scene.dataManager.GetLevel();
        StartDuel(number);
        // Compares the exact type, so a component of a derived class is not picked by mistake.
        var part = Mini.sceneObject.GetComponentsInChildren<Component>(true).First(c => c.GetType() == type);
        type.GetField(field, BindingFlags.Public | BindingFlags.Instance)!.SetValue(part, value);
        int before = Log.ErrorCount;
        ExpectErrors(1);
        StepSeconds(3f);
        // Three seconds cover many frames, so a count of one shows that the error is not repeated.
        Assert.Equal(before + 1, Log.ErrorCount);
        var error = Log.Recent.Last(l => l.Message.Contains(field)).Message;
        Assert.Contains("MiniGame" + number, error);
        Assert.True(character.isPlaying);
        // The floor is written back into the field itself, so later reads find a positive value.
        Assert.True((float)type.GetField(field)!.GetValue(part)! > 0f);
        Assert.Equal(level, scene.dataManager.GetLevel());
    }

    [Fact]
    public void A_fixed_spawner_with_no_interval_is_one_error_and_spawns_at_its_floor_not_every_frame()
    {
        StartDuel(24);
        var spawner = Part<Spawner>();
        spawner.delay = 0f;
        // The random addition is negative as well, so no draw can lift the interval above zero and
        // only the floor spaces the spawns.
        spawner.delayRandomPlus = -1f;
        ExpectErrors(1);
        StepSeconds(2.5f);
        Assert.InRange(spawner.SpawnedCount, 2, 3); // at 0, 1 and 2 s
        Assert.True(character.isPlaying);
    }

    [Fact]
    public void Without_their_overlays_the_slot_and_board_games_play_on_silently()
    {
        Duel(22);
        var helmet = Part<HelmetCharacter>();
        // Ends the helmet's own coroutines before its overlay is removed, leaving the presses
        // below to drive it.
        helmet.StopAllRoutines();
        helmet.presentation = null;
        // One press fewer than there are positions carries the helmet from the first to the last;
        // with five positions that is four presses. Each press is released and given 0.12 s before
        // the next.
        for (int i = 0; i < helmet.characterList.Count - 1; i++)
        {
            Mini.RightArrow.Invoke();
            Mini.ArrowRelease.Invoke();
            StepSeconds(0.12f);
        }
        StepSeconds(0.5f);
        // Completing the crossing still scores its point without the overlay.
        Assert.Equal(1, player.score);

        StartDuel(29);
        Step();
        var cube = Part<CubeCharacter>();
        cube.feedback = null;
        cube.presentation = null;
        // The spawner holds its own feedback reference, so clearing the cube's alone would leave
        // one overlay in use.
        Part<CubeTargetSpawner>().feedback = null;
        Mini.RightArrow.Invoke();
        StepSeconds(0.3f);
        Assert.Equal(new CubeLocation(1, 0), cube.currentLocation);
        Assert.True(character.isPlaying);
    }
}
