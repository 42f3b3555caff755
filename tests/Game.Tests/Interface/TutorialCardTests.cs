/*
 * Shows the tutorial card from the real HUD prefab for known and unknown games, and compares its
 * texts with the catalogue entry and its hints with the controls expected. The constructor
 * registers the avatar content before loading the prefab, then activates the card and its parent.
 */
using Handheld.Content.Avatar;
using Handheld.Engine.Assets;

namespace Orvane.Tests.Interface;

public sealed class TutorialCardTests : GameTest
{
    private readonly CasualTutorialView card;
    private readonly MiniGame game;

    public TutorialCardTests()
    {
        AvatarContent.Register();
        StartGame();
        var hud = EngineObject.Instantiate(Resources.Load<SceneObject>(AvatarContent.HudPath)!);
        // The search includes inactive objects, so the card is found even if the prefab keeps it
        // switched off.
        card = hud.GetComponentInChildren<CasualTutorialView>(true)!;
        game = new SceneObject("MiniGame1", typeof(MiniGame)).GetComponent<MiniGame>()!;
        game.scoreToBeat = 25;
        card.sceneObject.transform.parent!.sceneObject.SetActive(true);
        card.sceneObject.SetActive(true);
    }

    private string[] Shown() => card.controlHints.Where(h => h!.activeSelf).Select(h => h!.name).ToArray();

    [Fact]
    public void The_card_names_the_game_its_instruction_and_the_score_to_beat_and_shows_only_its_controls()
    {
        var entry = MiniGamePresentationCatalog.Get(1);
        card.Show(1, game, null, null);
        Assert.Equal(GameLocalization.Get(entry.nameKey), card.title!.text);
        Assert.Equal(GameLocalization.Get(entry.instructionKey), card.instruction!.text);
        Assert.Equal(GameLocalization.Get(entry.objectiveKey, 25), card.objective!.text);
        Assert.Equal(["DPad", "One"], Shown()); // the arrows show as the pad

        // The same card is shown again for another game, so the DPad hint left on by the first
        // call must be switched off.
        card.Show(0, game, null, null);
        Assert.Equal(["One"], Shown());
    }

    [Fact]
    public void A_game_the_catalogue_does_not_know_gets_an_empty_card_without_hints()
    {
        card.Show(9999, game, null, null);
        // The id is recorded even though no entry exists for it.
        Assert.Equal(9999, card.shownId);
        Assert.Empty(Shown());
    }
}
