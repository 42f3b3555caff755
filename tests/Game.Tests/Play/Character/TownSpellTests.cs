using Handheld.Content.Avatar;
using Handheld.Content.Foundation;
using Handheld.Content.Pickups;
using Handheld.Engine.Animation;
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Spells;

/// <summary>
/// Spells on the real town, avatar and HUD: the spell row under the console shows only while a duel is played,
/// a tap on a spell button reaches it through the HUD's event system, the spell's visual rises beside the console,
/// the rival plays its hit reaction, and its score is paused by a pausing spell and cut by the magnet.
/// </summary>
public sealed class TownSpellTests : GameTest
{
    private const float Tick = 1f / 20f;

    private readonly ManualPointerSource pointer = new();
    private readonly List<string> warnings = new();
    private readonly Action<LogEntry> recordWarning;
    private GameSceneObjects scene = null!;

    public TownSpellTests() : base(withTown: true)
    {
        recordWarning = e => { if (e.Level == LogLevel.Warning) warnings.Add(e.Message); };
        Log.Written += recordWarning;
    }

    public override void Dispose()
    {
        Log.Written -= recordWarning;
        base.Dispose();
    }

    private Game Game => scene.game;
    private static Character Character => OVBehaviour.PLAYER.character;

    [Fact]
    public void Spells_cast_from_the_hud_in_a_town_duel_pause_and_cut_the_rivals_score()
    {
        Random.InitState(3);
        scene = StartGame();
        new SceneObject("TestAds", Hub.transform, typeof(TestAds)); // every ad closes at once
        Step();
        Game.menuHome.bPlay!.onClick.Invoke();
        Step(1, Tick);
        var bar = Game.menuGame.sceneObject.GetComponentInChildren<SpellBar>(true)!;
        var buttons = Game.menuGame.sceneObject.GetComponentsInChildren<BSpell>(true).OrderBy(b => b.spellId).ToArray();
        Assert.Equal([0, 1, 2], buttons.Select(b => b.spellId));
        Assert.False(bar.buttons!.activeSelf); // exploring: no spells

        var rival = Rival(RivalCartridgeDeck.StarterIdentity);
        Until(() =>
        {
            var to = rival.transform.position - Character.transform.position;
            Character.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
            return Character.challengerTargeted == rival;
        }, 2f);
        Game.menuGame.bFight!.onClick.Invoke();
        var popup = Game.menuGame.menuPopup!;
        Until(() => popup.sceneObject.activeInHierarchy, 10f);
        Assert.False(bar.buttons.activeSelf); // the draw, the insertion and the card come before the round
        popup.view!.play!.onClick.Invoke();
        Until(() => Character.isPlaying, 4f);
        // A quick rival, so a pause shows: without one it would score about every 0.3 s.
        Game.miniGame!.minTime = Game.miniGame.maxTime = 0.3f;
        Step(1, Tick);
        Assert.True(bar.buttons.activeSelf);
        Assert.All(buttons, b => Assert.Equal("1", b.tSpellCount!.text));
        Until(() => Game.challengerScore > 0, 4f);

        // The boulder: a tap on its button casts it, and the row goes away until the spell is over.
        EventSystem.pointerSource = pointer;
        Tap(buttons[0]);
        var catapult = Character.powers[0]!;
        Assert.True(catapult.activeInHierarchy);
        Assert.Equal(0, scene.dataManager.GetSpellNumber(0));
        Assert.All(buttons, b => Assert.False(b.sceneObject.activeInHierarchy));
        var camera = scene.cam.ovCamera!;
        var rest = camera.WorldToViewportPoint(Character.powerBase!.position);
        StepSeconds(1f, Tick);
        var raised = camera.WorldToViewportPoint(Character.powerBase.position);
        // Beside the console's top right corner, in view, rising by a good part of the screen.
        Assert.InRange(raised.X, 0.7f, 0.95f);
        Assert.InRange(raised.Y, 0.7f, 0.95f);
        Assert.InRange(raised.Y - rest.Y, 0.08f, 0.2f);
        Assert.InRange(Math.Abs(raised.X - rest.X), 0f, 0.01f);

        Until(() => RivalIn("Attack0"), 1f);
        int paused = Game.challengerScore;
        float strikeAt = Time.time;
        Until(() => Time.time - strikeAt > 3.05f, 4f);
        Assert.Equal(paused, Game.challengerScore);
        Assert.True(Active(buttons[1]) && Active(buttons[2]), "the buttons are back 4.5 s after the tap");
        Assert.Equal("0", buttons[0].tSpellCount!.text);
        Assert.False(buttons[0].bSpell!.interactable); // an empty stock

        // The magnet during the boulder's pause takes two points at once, and plays its tug on the rival.
        Tap(buttons[2]);
        Until(() => Game.challengerScore != paused, 1.7f);
        Assert.Equal(paused - 2, Game.challengerScore);
        Assert.True(RivalIn("Challenge")); // over its bonk, the rival took its stance again
        Until(() => Time.time - strikeAt > 4.9f, 1f);
        Assert.Equal(paused - 2, Game.challengerScore);
        Until(() => Game.challengerScore > paused - 2, 0.6f); // the pause is over: the rival scores again
        Assert.DoesNotContain(warnings, w => w.Contains("does not exist"));
    }

    /// <summary>A tap through the event system at the button's centre.</summary>
    private void Tap(BSpell spell)
    {
        var at = RectTransformUtility.WorldToScreenPoint(null, spell.transform.position);
        pointer.Press(at);
        Step(1, Tick);
        pointer.Release();
        Step(1, Tick);
        pointer.Clear();
    }

    private bool RivalIn(string state)
    {
        var animator = Rival(RivalCartridgeDeck.StarterIdentity).GetComponentInChildren<Animator>()!;
        return animator.GetCurrentAnimatorStateInfo(0).IsName(state) || animator.GetNextAnimatorStateInfo(0).IsName(state);
    }

    private static bool Active(BSpell b) => b.sceneObject.activeInHierarchy;


    private Challenger Rival(string identity) => MapRival(Game, identity);
}
