/*
 * Tests the row of spell buttons on a bare HUD canvas with the character's spell visuals attached.
 * Two things hide buttons independently: the bar switches its container on and off with the duel,
 * while a cast switches off the button objects inside it. The tests step a frame after a change of
 * state before they read the row, and the stock comes from the scene's data manager, which starts
 * with one of each spell.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Pickups;
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Spells;

/// <summary>The spell row shows exactly while a duel round is played, and never steps on the character's own hiding of the buttons.</summary>
public sealed class SpellBarTests : PlayTest
{
    private readonly SpellBar bar;
    private readonly BSpell[] buttons;

    public SpellBarTests()
    {
        var canvas = HudKit.OverlayCanvas("Canvas", 10, hud.transform);
        bar = HudSpells.AddTo((RectTransform)canvas.transform, hud);
        // Passing true includes inactive objects, since the row is hidden at this point. The tests
        // use the array index as the spell id.
        buttons = bar.GetComponentsInChildren<BSpell>(true);
        SpellVisuals.AddTo(character, character.transform);
        // A 50 s tick keeps the rival from scoring during these short tests, so the round cannot
        // end by itself.
        Template(6, 50f, 50f, 10);
        Step();
    }

    private bool Shown => bar.buttons!.activeSelf;

    [Theory]
    [InlineData("exploring", false)]
    [InlineData("duel", true)]
    [InlineData("record run", false)]
    [InlineData("club session", false)]
    [InlineData("duel over", false)]
    [InlineData("duel without a rival", false)]
    public void The_row_shows_only_while_a_duel_is_played(string when, bool shown)
    {
        // "exploring" has no case on purpose of the data: nothing is started and the row must stay
        // hidden.
        switch (when)
        {
            case "duel": StartDuel(6); break;
            case "record run": StartRecordRun(6); break;
            case "club session":
                StartDuel(6);
                // The active room is static state, so it is set back to null after the check to
                // keep it out of later tests.
                SalonRoom.Active = new SceneObject("Club", typeof(TestClub)).GetComponent<TestClub>();
                break;
            case "duel over":
                StartDuel(6);
                Step();
                character.LooseBattle();
                break;
            case "duel without a rival":
                StartDuel(6);
                character._challengerTargeted = null;
                break;
        }
        Step();
        Assert.Equal(shown, Shown);
        SalonRoom.Active = null;
    }

    [Fact]
    public void A_cast_hides_the_buttons_inside_the_shown_row_and_they_come_back_with_the_stock_left()
    {
        StartDuel(6);
        Step();
        buttons[1].bSpell!.onClick.Invoke();
        Step();
        Assert.True(Shown); // the row stays; the character put its buttons away
        // activeSelf looks at the button's own switch. The later check uses activeInHierarchy,
        // which needs the container to be on as well.
        Assert.All(buttons, b => Assert.False(b.sceneObject.activeSelf));
        StepSeconds(4.6f);
        Assert.All(buttons, b => Assert.True(b.sceneObject.activeInHierarchy));
        Assert.Equal(["1", "0", "1"], buttons.Select(b => b.tSpellCount!.text));
        Assert.Equal([true, false, true], buttons.Select(b => b.bSpell!.interactable));
    }

    [Fact]
    public void A_stock_changed_while_the_row_was_hidden_shows_when_it_comes_back()
    {
        StartDuel(6);
        Step();
        Assert.Equal("1", buttons[0].tSpellCount!.text);
        character.LooseBattle();
        Step();
        Assert.False(Shown);
        // The stock goes from 1 to 1 + 2 = 3 while the row is off, so the label has to be
        // refreshed by the time the row returns.
        scene.dataManager.AddSpellNumber(0, 2); // a reward between two duels
        character.StopChallenging();
        StartDuel(6);
        Step();
        Assert.True(Shown);
        Assert.Equal("3", buttons[0].tSpellCount!.text);
    }

    [Fact]
    public void An_empty_stock_shows_a_disabled_button_that_casts_nothing()
    {
        scene.dataManager.AddSpellNumber(2, -1);
        StartDuel(6);
        Step();
        Assert.Equal("0", buttons[2].tSpellCount!.text);
        Assert.False(buttons[2].bSpell!.interactable);
        // The click event is raised directly rather than by a tap, so the cast itself has to
        // refuse an empty stock; the count must stay at 0 and not fall to -1.
        buttons[2].bSpell!.onClick.Invoke();
        Assert.False(character.powers[2]!.activeSelf);
        Assert.Equal(0, scene.dataManager.GetSpellNumber(2));
    }
}
