/*
 * Checks the timed lead-in to a round: the texts 3, 2, 1 and go, their sounds, and what can hold
 * it back or stop it. A test plugs cartridge 4, which brings up the tutorial card, then either
 * hides the card and starts the countdown itself or presses the card's play button. RunCountdown
 * steps frames and notes when each text and the round first appeared, for the assertions to
 * compare.
 */
namespace Orvane.Tests.Explore;

public sealed class CountdownTests : ExploreTest
{
    private const float Dt = 1f / 60f;

    public CountdownTests()
    {
        // Equal minimum and maximum times fix the round at 100 s whatever is picked between them,
        // far longer than a test here steps.
        Template(4, 100f, 100f, 5);
        character._challengerTargeted = rival;
    }

    private string Shown => hud.textChrono!.text;

    /// <summary>
    /// Reads the panel's own flag, so an inactive HUD above it doesn't turn this false.
    /// </summary>
    private bool PanelShown => hud.textChrono!.transform.parent!.sceneObject.activeSelf;

    /// <summary>Steps until the round starts (or <paramref name="seconds"/> pass), noting when each text first showed.</summary>
    private Dictionary<string, float> RunCountdown(float seconds, Action? at2Seconds = null)
    {
        var firstSeen = new Dictionary<string, float>();
        float t = 0f;
        bool fired = false;
        // The loop goes on for the full time even after the round has begun, so sounds and states
        // read afterwards belong to the end of that span.
        while (t < seconds)
        {
            Step(1, Dt);
            t += Dt;
            if (PanelShown && !firstSeen.ContainsKey(Shown)) firstSeen[Shown] = t;
            if (character.isPlaying && !firstSeen.ContainsKey("round")) firstSeen["round"] = t;
            // The action runs once, at the first frame from 2 s on. That falls while 1 is shown,
            // as go comes 2.1 s after the 3.
            if (!fired && t >= 2f && at2Seconds is not null)
            {
                fired = true;
                at2Seconds();
            }
        }
        return firstSeen;
    }

    [Fact]
    public void The_countdown_shows_three_two_one_and_go_then_starts_the_round()
    {
        character.PlugCart(4);
        popup.Hide();
        hud.StartChronoBattle();
        Assert.False(character.isPlaying);
        var seen = RunCountdown(3.5f);

        float start = seen["3"];
        Assert.InRange(start, 0f, 2f * Dt); // the frame after the call
        string go = Hub.i18nManager.GetString("Album.Go", null);
        (string text, float at)[] expected = [("2", 0.7f), ("1", 1.4f), (go, 2.1f), ("round", 2.8f)];
        // Each step lasts 0.7 s. A text may show up to one frame late, since time moves in frames,
        // and 0.001 covers rounding.
        foreach (var (text, at) in expected)
            Assert.InRange(seen[text] - start, at - 0.001f, at + Dt + 0.001f);
        Assert.False(PanelShown); // faded and switched off before the round
        Assert.True(character.isPlaying);
        Assert.Equal(0, player.score);
        Assert.Equal("0", hud.playerScore!.text);
        Assert.Equal("0", hud.challengerScore!.text);
    }

    [Fact]
    public void Digits_tick_at_normal_pitch_and_go_ticks_higher()
    {
        character.PlugCart(4);
        popup.Hide();
        hud.StartChronoBattle();
        RunCountdown(3f);
        var ticks = sound.played.Where(p => p.name == "8bit_Countdown").Select(p => (p.volume, p.pitch)).ToArray();
        Assert.Equal(new[] { (0.1f, 1f), (0.1f, 1f), (0.1f, 1f), (0.1f, 1.5f) }, ticks);
        Assert.Equal(1, Played("ConnectCard"));
    }

    [Fact]
    public void Hiding_the_hud_during_the_countdown_leaves_the_round_unstarted()
    {
        character.PlugCart(4);
        popup.Hide();
        hud.StartChronoBattle();
        var seen = RunCountdown(4f, at2Seconds: () => hud.Hide());
        Assert.False(seen.ContainsKey("round"));
        Assert.False(character.isPlaying);
        hud.Display();
        // 200 frames are about 3.3 s, longer than the 2.8 s a countdown takes, so one that resumed
        // with the HUD would have started the round by now.
        Step(200, Dt);
        Assert.False(character.isPlaying);
    }

    [Fact]
    public void A_due_tutorial_card_comes_before_the_countdown_and_its_play_button_starts_it()
    {
        character.PlugCart(4); // no drawn insertion: the card shows first
        Assert.True(popup.sceneObject.activeSelf);
        Assert.Equal(4, card.shownId);
        Step(30, Dt);
        Assert.False(PanelShown);

        Click(card.play);
        Assert.False(popup.sceneObject.activeSelf);
        Assert.True(scene.dataManager.IsMiniGamePlayed(4));
        var seen = RunCountdown(3.5f);
        Assert.True(seen.ContainsKey("3"));
        Assert.True(seen.ContainsKey("round"));
        Assert.InRange(seen["round"] - seen["3"], 2.8f - 0.001f, 2.8f + Dt + 0.001f);
    }

    [Fact]
    public void The_card_accepts_one_click_and_keeps_one_subscription_however_often_it_shows()
    {
        character.PlugCart(4);
        popup.Display();
        popup.Display();
        Assert.Equal(1, card.play!.onClick.RuntimeCount);
        Click(card.play);
        // This helper doesn't look at interactable, so the single countdown counted below shows
        // that the card itself refuses a repeat, not just the greyed button.
        Click(card.play);
        Assert.False(card.play.interactable);
        RunCountdown(3.5f);
        Assert.Equal(1, Played("ConnectCard")); // one countdown

        popup.Display();
        popup.Hide();
        Click(card.play); // after Hide: ignored
        Assert.Equal(1, Played("ConnectCard"));
    }

    [Fact]
    public void A_record_round_starts_the_record_run_and_shows_the_best_line_only_above_zero()
    {
        character.isHighscoring = true;
        character._challengerTargeted = null;
        character.PlugCart(4);
        popup.Hide();
        hud.StartChronoBattle();
        RunCountdown(3f);
        Assert.True(character.isPlaying);
        Assert.True(character.isHighscoring);
        Assert.False(hud.tHighscore!.sceneObject.activeSelf); // no best saved yet (-1)

        foreach (var (best, shown) in new[] { (0, false), (7, true) })
        {
            scene.dataManager.SetHighscore(4, best);
            hud.ResetScore();
            Assert.Equal(shown, hud.tHighscore.sceneObject.activeSelf);
        }
        Assert.Equal(GameLocalization.Get("Album.Best", 7), hud.tHighscore.text);
    }
}
