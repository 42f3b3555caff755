/*
 * Runs fruit slash, game 24, by pressing the slash button and by putting fruit where the blade,
 * the bottom or the field's edge will meet it. Spawned fruit receives its launch in its first
 * frames, so tests step a little before they overwrite its velocity or position. Outcomes are read
 * from the score, the sounds, the objects left and whether the character still plays.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Physics;

namespace Orvane.Tests.MiniGames;

/// <summary>Fruit slash: the ninja's cycle, cut fruit, fruit lost at the bottom, fruit and juice that stay in their round.</summary>
public sealed class FruitSlashTests : ArcadeTest
{
    private NinjaCharacter Ninja => Part<NinjaCharacter>();

    [Fact]
    public void A_slash_shows_the_blade_for_01_second_and_the_next_can_come_03_seconds_after()
    {
        Duel(24);
        Mini.One.Invoke();
        Assert.True(Ninja.swordCollider!.activeSelf);
        Assert.True(Ninja.blackBaground!.activeSelf);
        Assert.Same(Ninja.attackSprite, Ninja.normalNinja!.sprite);
        StepSeconds(0.05f);
        Assert.True(Ninja.slashSprite!.activeSelf);
        // The waits add up to 0.12 s here, just past the blade's 0.1 s.
        StepSeconds(0.07f);
        Assert.False(Ninja.swordCollider!.activeSelf);
        Assert.False(Ninja.slashSprite!.activeSelf);
        Assert.Same(Ninja.idleSprite, Ninja.shadowNinja!.sprite);
        StepSeconds(0.08f); // 0.2 s after the slash
        Mini.One.Invoke();
        // The press at 0.2 s is ignored and not stored: the count stays at 1 until a new press
        // after 0.3 s.
        Assert.Equal(1, Ninja.Slashes);
        StepSeconds(0.11f); // past 0.3 s
        Mini.One.Invoke();
        Assert.Equal(2, Ninja.Slashes);
        Assert.Equal(2, Sounds(NinjaCharacter.SlashSound));
    }

    [Fact]
    public void A_fruit_in_the_blade_is_cut_for_a_point_with_its_juice_under_the_games_root()
    {
        Duel(24);
        var fruit = SpawnAt(FruitSlash.BladeCentre).GetComponent<Fruit>()!;
        Step(2);
        // Stopping the fruit and its gravity cancels the throw, so it hangs in the blade's area
        // until the slash.
        fruit.GetComponent<Rigidbody>()!.velocity = Vector3.Zero;
        fruit.GetComponent<Rigidbody>()!.useGravity = false;
        Assert.Single(fruit.fruitObjectList, l => l!.activeSelf);
        Mini.One.Invoke();
        StepSeconds(0.1f);
        Assert.False(fruit);
        Assert.Equal(1, player.score);
        Assert.Equal(1, Sounds(Fruit.CutSound));
        Assert.All(Parts<ArcadeEffect>(), e => Assert.True(e.transform.IsChildOf(Mini.transform)));
        StepSeconds(1f);
        Assert.Empty(Parts<ArcadeEffect>());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fruit_reaching_the_bottom_is_lost_and_ends_only_a_record_run(bool record)
    {
        if (record) Record(24); else Duel(24);
        var fruit = SpawnAt(new Vector3(0f, FruitSlash.DestroyerY + 1.2f, 0f)).GetComponent<Fruit>()!;
        Step(2);
        // At 6 units a second the fruit covers about 3 units in the half second, well over the 1.2
        // between it and the destroyer.
        fruit.GetComponent<Rigidbody>()!.velocity = new Vector3(0f, -6f, 0f);
        StepSeconds(0.5f);
        Assert.False(fruit);
        Assert.Equal(0, player.score);
        // Losing fruit costs no point in either mode; play goes on in a duel and stops in a record
        // run.
        Assert.Equal(!record, character.isPlaying);
    }

    [Fact]
    public void Fruit_is_thrown_with_its_looks_velocity_and_one_off_the_field_is_dropped()
    {
        Duel(24);
        var fruit = SpawnAt(new Vector3(0f, FruitSlash.SpawnY, 0f)).GetComponent<Fruit>()!;
        Step(3);
        // The active look's index also selects its launch velocity. The check allows 1 less than
        // the table's upward speed, as gravity has already slowed the fruit.
        int look = fruit.fruitObjectList.FindIndex(l => l!.activeSelf);
        Assert.InRange(look, 0, 2);
        Assert.True(fruit.GetComponent<Rigidbody>()!.velocity.Y > FruitSlash.Launches[look].Y - 1f);
        // The body's position is in world space, so the sideways offset of 13 is added to the
        // game's own position.
        fruit.GetComponent<Rigidbody>()!.position = Mini.transform.position + new Vector3(13f, 0f, 0f);
        Step(2);
        Assert.False(fruit);
    }
}
