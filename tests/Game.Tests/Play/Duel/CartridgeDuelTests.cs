/*
 * Exercises the cartridge draw that precedes a duel, from the spin arithmetic up to the awarded
 * game. The constructor aims the character at the fixture's rival, so a test can call Begin
 * directly or swap the target first. Begin fixes the selected game and starts a timed draw, which
 * the tests advance by stepping the clock. After that they check the duel, the character, the
 * recorded sounds and the saved games against each other.
 */
using Handheld.Engine.Animation;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.Play;

public sealed class CartridgeDuelTests : PlayTest
{
    private readonly CartridgeDuel duel;

    public CartridgeDuelTests()
    {
        duel = CartridgeDuel.For(character);
        character._challengerTargeted = rival;
    }

    /// <summary>
    /// Columns are cartridge index, starting angle in radians and whole turns. Each index appears
    /// once from rest and once from a nonzero angle.
    /// </summary>
    public static TheoryData<int, float, int> Spins => new()
    {
        { 0, 0f, 3 }, { 1, 0f, 4 }, { 2, 0f, 5 },
        { 0, 5.9f, 5 }, { 1, 3.3f, 3 }, { 2, 1.2f, 4 },
    };

    /// <summary>
    /// The front is at angle pi, and cartridge i sits i thirds of a circle past the orbit angle.
    /// For index 1, start 0 and 4 turns, the final angle is 8pi + pi/3, about 26.18, inside the
    /// allowed 8pi to 10pi. Times past the 2.5 s duration hold the final angle. At 0.5 s a linear
    /// spin would have covered exactly 20%, so exceeding that shows the easing.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spins))]
    public void The_spin_stops_the_drawn_cartridge_at_the_front_of_the_orbit(int index, float start, int turns)
    {
        var spin = CartridgeDuel.Spin.Make(index, 3, start, turns, 2.5f);
        Assert.Equal(MathF.PI, CartridgeDuel.Spin.Wrap(spin.final + index * 2f * MathF.PI / 3f), 3);
        Assert.InRange(spin.final - start, turns * 2f * MathF.PI, (turns + 1) * 2f * MathF.PI);
        Assert.Equal(start, spin.AngleAt(0f));
        Assert.Equal(spin.final, spin.AngleAt(2.5f));
        Assert.Equal(spin.final, spin.AngleAt(9f));
        Assert.True(spin.AngleAt(0.5f) - start > (spin.final - start) * 0.2f); // fast at first, easing out
    }

    /// <summary>
    /// The rows fit max(bodyTop, 6) + 1.5: 8 gives 9.5, 3 gives 7.5 and 10 gives 11.5.
    /// </summary>
    [Theory]
    [InlineData(8f, 20f, 9.5f)]   // a badge far above the head leaves the camera on the body
    [InlineData(3f, 20f, 7.5f)]   // a short body: at least 7.5 above the feet
    [InlineData(10f, 0f, 11.5f)]
    public void The_draw_looks_above_the_rivals_body_and_not_its_badge(float bodyTop, float badgeTop, float expected)
    {
        // The cube is 2 high and centred on its origin, so a top of 8 needs its centre at 7.
        static void Block(Transform parent, float top)
        {
            var o = new SceneObject("Block", parent, typeof(MeshFilter), typeof(MeshRenderer));
            o.GetComponent<MeshFilter>()!.sharedMesh = Primitives.Cube(new Vector3(1f, 2f, 1f));
            o.transform.localPosition = new Vector3(0f, top - 1f, 0f);
        }
        // Only Body carries an Animator; Badge is a plain sibling under the rival, so its height
        // must not count.
        var body = new SceneObject("Body", rival.transform, typeof(Animator));
        Block(body.transform, bodyTop);
        Block(new SceneObject("Badge", rival.transform).transform, badgeTop);
        var above = CartridgeDuel.AboveHead(rival);
        Assert.Equal(expected, above.Y, 4);
        Assert.Equal((rival.transform.position.X, rival.transform.position.Z), (above.X, above.Z));
    }

    [Fact]
    public void A_full_draw_plugs_the_drawn_game_and_keeps_the_duel_active()
    {
        Random.InitState(5);
        duel.Begin();
        Assert.True(duel.Active);
        Assert.True(duel.Drawing);
        // The choice is already made when Begin returns; the spin only reveals it, so the same
        // number must be plugged at the end.
        int selected = duel.Selected;
        Assert.Contains(selected, RivalCartridgeDeck.InspectGames(rival, GameCount));
        Assert.Equal(3, duel.orbit.Count);
        StepSeconds(5f);
        Assert.True(duel.SelectionSettled);
        Assert.True(duel.SelectionRevealed);
        Assert.False(duel.Drawing);
        Assert.True(duel.Active);
        Assert.Empty(duel.orbit);
        Assert.Null(duel.stage);
        Assert.Equal(selected, character.currentGameNum);
        Assert.Equal(selected, game.miniGame!.id);
        Assert.Equal(1, sound.Count("Duel_DrawStart"));
        Assert.Equal(1, sound.Count("Duel_DrawStop"));
        // The upper bound allows for the part turn added to reach the front: under six turns of
        // three sectors, hence 18.
        Assert.InRange(sound.Count("Duel_DrawTick"), 9, 18); // one per sector passed: three to five turns of three
    }

    [Fact]
    public void Games_the_player_lacks_are_drawn_as_mysteries()
    {
        var owned = duel.CreateCartridge(0, mystery: !CartridgeDuel.IsCollected(0), 1.9f);
        var lacking = duel.CreateCartridge(12, mystery: !CartridgeDuel.IsCollected(12), 1.9f);
        Assert.Null(owned.GetComponent<MysteryCartridgeVisual>());
        Assert.NotNull(lacking.GetComponent<MysteryCartridgeVisual>());
        Assert.Equal(CartridgeDuel.MysteryName, lacking.name);
        Assert.Equal(new Vector3(1.9f), lacking.transform.localScale);
        scene.dataManager.AddGames(12, testGame: true);
        Assert.False(CartridgeDuel.IsCollected(12)); // a trial copy is not collected
    }

    [Fact]
    public void Begin_does_nothing_while_a_duel_runs_or_without_a_target()
    {
        character._challengerTargeted = null;
        duel.Begin();
        Assert.False(duel.Active);
        character._challengerTargeted = rival;
        duel.Begin();
        int selected = duel.Selected;
        var other = NewRival("map0-rival-02", 1);
        character._challengerTargeted = other;
        duel.Begin();
        Assert.Same(rival, duel.rival);
        Assert.Equal(selected, duel.Selected);
    }

    /// <summary>
    /// The orbit is copied first because ending the duel may empty it. The step lets destruction
    /// take effect, after which a destroyed object converts to false.
    /// </summary>
    [Fact]
    public void Ending_during_the_spin_clears_the_stage_and_readies_the_rival()
    {
        duel.Begin();
        StepSeconds(0.5f);
        var cards = duel.orbit.ToArray();
        var stage = duel.stage!;
        rival.isDefeat = true;
        duel.End();
        Step();
        Assert.All(cards, c => Assert.False(c));
        Assert.False(stage);
        Assert.False(rival.isDefeat);
        Assert.False(duel.Active);
        Assert.Equal(-1, duel.Selected);
        // Five seconds is enough for an undisturbed draw to settle, so a surviving one would have
        // plugged its game by now.
        StepSeconds(5f);
        Assert.Equal(-1, character.currentGameNum); // the stopped draw plugs nothing
        duel.End(); // safe when idle
        Assert.Equal(-1, duel.Selected);
    }

    [Fact]
    public void A_deck_that_cannot_be_dealt_ends_the_duel_and_gives_the_control_back()
    {
        var starter = NewRival(RivalCartridgeDeck.StarterIdentity, 0);
        character._challengerTargeted = starter;
        // Two games cannot fill an orbit of three cartridges, so the deal fails.
        scene.resourcesManager.numberMiniGames = 3; // the starter deck keeps only 0 and 2
        player.IsControllable = false;              // as the raised console leaves it
        ExpectErrors(1);
        duel.Begin();
        Assert.False(duel.Active);
        Assert.False(duel.Drawing);
        Assert.Equal(-1, duel.Selected);
        Assert.True(player.IsControllable);
        Assert.False(player.movementLocked);
        Assert.False(hud.exploringControlsHidden[^1]);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains(RivalCartridgeDeck.DeckUnavailableMessage));
        StepSeconds(5f);
        Assert.Null(game.miniGame);
    }

    [Fact]
    public void A_duel_awards_its_drawn_game_once()
    {
        duel.Begin();
        int selected = duel.Selected;
        duel.RecordVictory();
        Assert.True(scene.dataManager.HasGame(selected));
        bool first = duel.newCartridge;
        // Removing the game makes a repeated award visible; otherwise HasGame would be true either
        // way.
        scene.dataManager.RemoveGames(selected);
        duel.RecordVictory();
        Assert.False(scene.dataManager.HasGame(selected)); // the second call awarded nothing
        Assert.Equal(first, duel.newCartridge);
    }
}
