/*
 * Tests for the rows of the records screen: what each shows for the saved state of its game, and
 * when rows are built or redrawn. A test first changes the saved data, then calls Display and
 * reads the row through Row, which relies on rows standing in game number order. The rows are
 * built once for all games, and ownership only decides which are active.
 */
namespace Orvane.Tests.Records;

public sealed class RecordRowTests : RecordsTest
{
    /// <summary>
    /// The order matters: the test compares with &gt;=, so every value from NoRecord on means that
    /// record mode is unlocked.
    /// </summary>
    public enum Save { NotOwned, Locked, NoRecord, Zero, Best }

    [Theory]
    [InlineData(Save.NotOwned, false, BtMiniGameHighscore.LockState.None, "Win it from a rival", true, true, false)]
    [InlineData(Save.Locked, true, BtMiniGameHighscore.LockState.Locked, "Win a duel to unlock records", true, false, false)]
    [InlineData(Save.NoRecord, true, BtMiniGameHighscore.LockState.Unlocked, "Best: \u2014", false, false, true)]
    [InlineData(Save.Zero, true, BtMiniGameHighscore.LockState.Unlocked, "Best: 0", false, false, true)]
    [InlineData(Save.Best, true, BtMiniGameHighscore.LockState.Unlocked, "Best: 57", false, false, true)]
    public void A_row_shows_the_saved_state_of_its_game(Save save, bool visible, BtMiniGameHighscore.LockState state, string text, bool lockMark, bool missingMark, bool playable)
    {
        // Game 1 is owned in every case, so the screen is never empty and only the state of game 3
        // varies.
        Own(save == Save.NotOwned ? [1] : [1, 3]);
        if (save >= Save.NoRecord) Data.UnlockMinigameHighscore(3);
        if (save == Save.Zero) Data.SetHighscore(3, 0);
        if (save == Save.Best) Data.SetHighscore(3, 57);
        records.Display();

        var row = Row(3);
        Assert.Equal(3, row._id);
        Assert.Equal(visible, row.sceneObject.activeSelf);
        Assert.Equal(state, row.lockState);
        Assert.Equal(text, row.tState!.text);
        Assert.Equal(lockMark, row.locked!.activeSelf);
        Assert.Equal(missingMark, row.missing!.activeSelf);
        Assert.Equal(playable, row.bPlay!.interactable);
        Assert.Equal(MiniGamePresentationCatalog.Name(3), row.gameName!.text);
        Assert.Same(scene.resourcesManager.GetCartSprite(3), row.iMG!.sprite);
    }

    [Fact]
    public void Rows_are_built_once_in_number_order_and_a_game_bought_later_shows_at_the_next_display()
    {
        Own();
        records.Display();
        Assert.Equal(Enumerable.Range(0, GameCount), records._btMiniGameHighscores.Select(r => r._id));
        Assert.All(records._btMiniGameHighscores, r => Assert.Same(records.content, r.transform.parent));
        Assert.All(records._btMiniGameHighscores, r => Assert.False(r.sceneObject.activeSelf));
        Assert.True(records.emptyState!.activeSelf);

        // A copy of the list, so the later comparison would notice rows that had been replaced;
        // the child count would show rows added on top.
        var first = records._btMiniGameHighscores.ToList();
        records.Hide();
        Data.AddGames(4, false);
        records.Display();
        Assert.Equal(first, records._btMiniGameHighscores);
        Assert.Equal(GameCount, records.content!.childCount);
        Assert.True(Row(4).sceneObject.activeSelf);
        Assert.False(records.emptyState.activeSelf);
    }

    [Fact]
    public void The_rows_are_built_before_the_first_frame_and_back_hides_the_screen()
    {
        // Switched on directly instead of through Display: the list is still empty right after
        // activation and is filled during the first step.
        records.sceneObject.SetActive(true);
        Assert.Empty(records._btMiniGameHighscores);
        Step();
        Assert.Equal(GameCount, records._btMiniGameHighscores.Count);
        records.bBack!.onClick.Invoke();
        Assert.False(records.sceneObject.activeSelf);
    }

    [Fact]
    public void A_language_change_redraws_the_visible_rows()
    {
        Own(2);
        Data.UnlockMinigameHighscore(2);
        Data.SetHighscore(2, 12);
        records.Display();
        string english = Row(2).tState!.text;
        // Display is not called again, so the row has to redraw itself on the language change.
        GameLocalization.SetLanguage("FR");
        Assert.NotEqual(english, Row(2).tState!.text);
        // Looked up after the switch, so this is the French text with the same best of 12.
        Assert.Equal(GameLocalization.Get("Album.Best", 12), Row(2).tState!.text);
        Assert.Equal(MiniGamePresentationCatalog.Name(2), Row(2).gameName!.text);
    }
}
