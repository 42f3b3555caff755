/*
 * Plays the avatar's spells against a rival in a duel and checks their timing, their effect on the
 * score and the hiding of the spell buttons. A cast hides the visible buttons, raises the spell's
 * visual for a second, strikes at 1.5 seconds and gives the buttons back at 4.5. Each test starts
 * a duel, casts through the character or a button, then steps time to just before and just after a
 * moment of that timeline. Other tests cover the catapult's boulder and a scripted move of the
 * avatar.
 */
using Handheld.Content.Pickups;
using Handheld.Engine.Animation;
using Handheld.Engine.UI;

namespace Orvane.Tests.Pickups;

public sealed class SpellTests : PickupTest
{
    private readonly BSpell[] buttons;

    public SpellTests()
    {
        SpellVisuals.AddTo(character, character.transform);
        var bar = new SceneObject("Spells", hud.transform, typeof(RectTransform));
        buttons = Enumerable.Range(0, SpellVisuals.Count).Select(id =>
        {
            var o = new SceneObject("Spell " + id, bar.transform, typeof(RectTransform), typeof(Button), typeof(BSpell));
            new SceneObject("Count", o.transform, typeof(RectTransform), typeof(Text));
            var b = o.GetComponent<BSpell>()!;
            // The id is set before the Step that ends this constructor, so the button already
            // knows its spell in its first frame.
            b.spellId = id;
            return b;
        }).ToArray();
        Template(6, 50f, 50f, 10); // the rival's own points stay out of the way
        Step();
    }

    /// <summary>
    /// Visibility of the buttons in order of spell id, so an expected list reads as spells 0, 1 and
    /// 2.
    /// </summary>
    private bool[] Shown => buttons.Select(b => b.sceneObject.activeSelf).ToArray();

    /// <summary>
    /// The value falls as the spell comes up: it rests at 0.0145 and is fully raised at -0.08.
    /// </summary>
    private float BaseZ => character.powerBase!.localPosition.Z;

    [Fact]
    public void A_spell_rises_strikes_at_one_and_a_half_seconds_and_gives_the_buttons_back_at_four_and_a_half()
    {
        StartDuel(6);
        game.challengerScore = 5;
        character.UseSpell(2);
        var visual = character.powers[2]!;
        Assert.True(visual.activeSelf);
        Assert.Equal([false, false, false], Shown);

        StepSeconds(0.5f);
        Assert.InRange(BaseZ, -0.036f, -0.029f); // halfway from 0.0145 to -0.08, linearly
        StepSeconds(0.55f);
        Assert.Equal(Character.SpellRaisedZ, BaseZ, 3);
        Assert.True(visual.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName("Attack2"));
        StepSeconds(0.4f); // 1.45 s
        Assert.Equal(5, game.challengerScore);
        StepSeconds(0.1f);
        // Spell 2 takes two points from the rival, 5 to 3, in one stroke between 1.45 and 1.55
        // seconds.
        Assert.Equal(3, game.challengerScore);
        StepSeconds(1.05f); // 2.6 s
        Assert.Equal(Character.SpellRestZ, BaseZ, 3);
        Assert.False(visual.activeSelf);
        StepSeconds(1.85f); // 4.45 s
        Assert.Equal([false, false, false], Shown);
        StepSeconds(0.1f);
        Assert.Equal([true, true, true], Shown);
    }

    /// <summary>
    /// A cast gives back the buttons it hid itself, so one that was already inactive is not
    /// switched on by mistake.
    /// </summary>
    [Fact]
    public void A_button_hidden_before_the_spell_stays_hidden_after_it()
    {
        StartDuel(6);
        buttons[1].sceneObject.SetActive(false);
        character.UseSpell(0);
        StepSeconds(5f);
        Assert.Equal([true, false, true], Shown);
    }

    [Fact]
    public void A_spell_cut_short_puts_its_visual_away_and_gives_the_buttons_back()
    {
        StartDuel(6);
        character.UseSpell(1);
        StepSeconds(0.5f);
        // Disabling the character halfway through the rise ends the cast at once; the checks that
        // follow run without a Step. The second cast then proves that no leftover state blocks a
        // new one.
        character.enabled = false;
        Assert.False(character.powers[1]!.activeSelf);
        Assert.Equal(Character.SpellRestZ, BaseZ, 4);
        Assert.Equal([true, true, true], Shown);
        character.enabled = true;
        character.UseSpell(2);
        StepSeconds(5f);
        Assert.Equal([true, true, true], Shown);
    }

    [Fact]
    public void Overlapping_casts_give_every_hidden_button_back_once_the_last_ends()
    {
        StartDuel(6);
        character.UseSpell(0);
        StepSeconds(1f);
        character.UseSpell(1); // a second cast while the buttons are away (a scene binding, say)
        // The first cast would end at 4.5 seconds and the second, begun at 1, ends at 5.5. At 4.6
        // the buttons are still away, so the end of the first must not show them; at 5.7 they are
        // back.
        StepSeconds(3.6f);     // the first cast is over, the second not yet
        Assert.Equal([false, false, false], Shown);
        StepSeconds(1.1f);
        Assert.Equal([true, true, true], Shown);
    }

    [Theory]
    [InlineData("duel lost")]
    [InlineData("duel won")]
    [InlineData("no rival")]
    [InlineData("next round")]
    public void A_strike_after_its_duel_or_without_a_rival_does_nothing(string what)
    {
        StartDuel(6);
        character.UseSpell(2);
        StepSeconds(1.2f);
        switch (what)
        {
            case "duel lost": character.LooseBattle(); break;
            case "duel won": character.WinBattle(); break;
            case "no rival": character._challengerTargeted = null; break;
            // The same rival is in a duel again when the strike falls due, so checking for a
            // running duel would not be enough: the strike has to belong to the duel it was cast
            // in.
            case "next round":
                character.LooseBattle();
                character.StopChallenging();
                StartDuel(6);
                break;
        }
        // The score is set after the switch, so whatever the case did to it does not matter. A
        // strike that still landed would leave 2 by 1.7 seconds.
        game.challengerScore = 4;
        StepSeconds(0.5f);
        Assert.Equal(4, game.challengerScore);
        StepSeconds(4f);
        Assert.Equal([true, true, true], Shown); // the buttons come back all the same
    }

    [Fact]
    public void Two_pausing_spells_in_a_row_leave_one_scoring_chain()
    {
        // The rival now scores a point each second, starting one second into the duel, and the
        // template has to be set before StartDuel. A second chain of ticks would show as a score
        // that climbs too fast.
        Template(6, 1f, 1f, 50);
        StartDuel(6);
        character.UseSpell(0);     // lands at 1.5 s: paused until 6.5 s
        StepSeconds(4.6f);
        Assert.Equal(1, game.challengerScore); // the tick at 1 s
        Assert.Equal([true, true, true], Shown);
        character.UseSpell(1);     // lands at about 6.1 s: the pause now ends at about 11.1 s
        StepSeconds(6.3f);         // 10.9 s: the first pause's end resumed nothing
        Assert.Equal(1, game.challengerScore);
        StepSeconds(4.15f);        // 15.05 s: ticks at about 11.1, 12.1, 13.1 and 14.1
        Assert.Equal(5, game.challengerScore);
        // Three more ticks, at about 15.1, 16.1 and 17.1 seconds, bring 5 to 8; two chains would
        // have added about six.
        StepSeconds(3f);
        Assert.Equal(8, game.challengerScore);
    }

    [Fact]
    public void A_pause_that_outlives_its_round_resumes_nothing()
    {
        Template(6, 1f, 1f, 50);
        StartDuel(6);
        // AttackId pauses the rival's scoring directly, with no cast. The duel is lost after one
        // second and the pause runs out at about five, so by seven its end has passed without
        // starting the scoring again.
        rival.AttackId(1);
        StepSeconds(1f);
        character.LooseBattle();
        StepSeconds(6f);
        Assert.False(rival.IsScoring);
        int score = game.challengerScore;
        StepSeconds(3f);
        Assert.Equal(score, game.challengerScore);
    }

    [Fact]
    public void The_catapult_throws_a_boulder_that_lands_on_the_rival_and_vanishes()
    {
        rival.transform.position = new Vector3(0f, 0f, 8f);
        StartDuel(6);
        character.UseSpell(0);
        SceneObject? boulder = null;
        // Looks for the boulder frame by frame for up to two seconds, so that the flight below is
        // timed from the frame it appeared.
        for (int i = 0; i < 120 && boulder is null; i++)
        {
            Step();
            boulder = SceneObject.Find("Boulder(Clone)");
        }
        Assert.NotNull(boulder);
        Assert.Same(game.transform, boulder!.transform.parent);
        Assert.InRange(Time.time, 1.25f, 1.4f); // the swing's release, 0.3 s into the strike
        StepSeconds(0.58f);
        Assert.True(boulder);
        // The aim is 3 above the rival's origin, and the flight lasts about 0.6 seconds: 0.58
        // finds the boulder almost there and 0.63 finds it gone.
        Assert.True(Vector3.Distance(boulder.transform.position, new Vector3(0f, 3f, 8f)) < 0.3f);
        StepSeconds(0.05f);
        Assert.False(boulder);
    }

    [Fact]
    public void A_boulder_with_no_rival_to_aim_at_is_not_thrown()
    {
        character._challengerTargeted = null;
        character.SpawnBoulet(character.transform);
        Step();
        Assert.Null(SceneObject.Find("Boulder(Clone)"));
    }

    [Fact]
    public void A_spell_button_casts_while_its_stock_lasts()
    {
        StartDuel(6);
        var button = buttons[2];
        Assert.Equal("1", button.tSpellCount!.text);
        game.challengerScore = 5;
        button.bSpell!.onClick.Invoke();
        Assert.Equal(0, scene.dataManager.GetSpellNumber(2));
        Assert.Equal("0", button.tSpellCount.text);
        StepSeconds(5f);
        Assert.Equal(3, game.challengerScore);
        // The stock is spent, so this click must do nothing: no visual, no hidden button, and no
        // strike in the next two seconds, which go past the 1.5 a strike needs.
        button.bSpell.onClick.Invoke();
        Assert.False(character.powers[2]!.activeSelf);
        Assert.True(button.sceneObject.activeSelf);
        StepSeconds(2f);
        Assert.Equal(3, game.challengerScore);
    }

    [Fact]
    public void A_scripted_move_takes_control_away_until_the_avatar_arrives()
    {
        // The bag button is hidden beforehand, so finding it active at the end shows that the
        // arrival itself brings it back.
        hud.bBag!.sceneObject.SetActive(false);
        int done = 0;
        character.MoveTo(new Vector3(4f, 0f, 6f), new Vector3(0f, 90f, 0f), 1f, () => done++);
        Assert.False(player.IsControllable);
        StepSeconds(0.5f);
        Assert.False(player.IsControllable);
        StepSeconds(0.55f);
        Assert.True(player.IsControllable);
        Assert.Equal(1, done);
        Assert.True(hud.bBag.sceneObject.activeSelf);
        Assert.True(Vector3.Distance(character.transform.position, new Vector3(4f, 0f, 6f)) < 1e-3f);
        Assert.Equal(90f, character.transform.eulerAngles.Y, 1);
    }
}
