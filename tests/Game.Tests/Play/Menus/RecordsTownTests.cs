/*
 * Launches the whole game on the town content and drives it from the home menu into play, then
 * checks the records list and the travel spots from there. The constructor does the shared setup,
 * and xUnit builds a new instance for each test, so no test sees the avatar position or open
 * panels of another. The tests act as a player would, by invoking a button's click or by placing
 * the avatar. They then step frames wherever the game needs time to react before the result is
 * read.
 */
using Handheld.Content;
using Handheld.Content.Foundation;
using Handheld.Content.Records;
using Handheld.Content.Town;
using Handheld.Engine.Physics;
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Records;

/// <summary>The records screen and the travel spots as the game builds them: the town content, the real HUD, a game launched and played.</summary>
public sealed class RecordsTownTests : GameTest
{
    private const int GameCount = 43;
    private readonly GameSceneObjects scene;
    private readonly TestAds ads;

    /// <summary>
    /// Content and cartridge pictures are registered before the launch that builds the scene from
    /// them. The mini-game table is replaced after it, because the resources manager exists only
    /// then.
    /// </summary>
    public RecordsTownTests()
    {
        TownContent.Register();
        RecordsTest.PlainCartridgePictures(GameCount);
        // This is static state that outlives a test, so an active room left by another one is
        // cleared before the launch.
        SalonRoom.Active = null;
        scene = GameLaunch.Run();
        scene.resourcesManager.numberMiniGames = GameCount;
        // One empty slot per game, ids 0 to 42; the length has to agree with numberMiniGames.
        scene.resourcesManager._miniGames = new MiniGame?[GameCount];
        ads = new SceneObject("TestAds", Hub.transform, typeof(TestAds)).GetComponent<TestAds>()!;
        Step(); // Home, with the map
        scene.game.menuHome.bPlay!.onClick.Invoke();
        Step(5);
        // A launch that never reaches play fails here, so the tests can take Playing for granted.
        Assert.Equal(Game.States.Playing, scene.game.state);
    }

    private MenuGame Hud => scene.game.menuGame;
    private Character Character => OVBehaviour.PLAYER.character;

    [Fact]
    public void The_records_button_opens_the_owned_games_and_a_row_starts_a_record_run()
    {
        scene.dataManager.UnlockMinigameHighscore(0);
        scene.dataManager.SetHighscore(0, 14);
        Hud.bHighscore!.onClick.Invoke();
        var records = Hud.menuHighscore!;
        Assert.True(records.sceneObject.activeInHierarchy);
        // The rows are read after one frame with the list open.
        Step();
        var visible = records._btMiniGameHighscores.Where(r => r.sceneObject.activeSelf).ToList();
        Assert.Equal(new[] { 0 }, visible.Select(r => r._id)); // a fresh save owns game 0 only
        Assert.Equal("Best: 14", visible[0].tState!.text);
        Assert.False(records.emptyState!.activeSelf);
        Assert.True(visible[0].bPlay!.interactable);
        // The list scrolls inside the card and clips its rows.
        var scroll = records.GetComponentInChildren<ScrollRect>()!;
        Assert.Same(records.content, scroll.content);
        Assert.NotNull(scroll.viewport!.sceneObject.GetComponent<RectMask2D>());

        visible[0].bPlay!.onClick.Invoke();
        // Checked without a frame in between: the click itself closes the list, marks the run and
        // takes control from the player.
        Assert.False(records.sceneObject.activeSelf);
        Assert.True(Character.isHighscoring);
        Assert.False(OVBehaviour.PLAYER.IsControllable);
        Step(40); // the console comes up in half a second, then the cartridge is plugged
        Assert.Equal(0, scene.game.miniGame!.id);
        Assert.Equal(0, Character.currentGameNum);
    }

    [Fact]
    public void The_first_town_has_a_bus_stop_out_and_one_back_whose_arrivals_stand_clear_of_both()
    {
        var spots = new List<Traveler>();
        // The flag includes inactive children, so a switched-off spot would be counted too.
        scene.game.map!.sceneObject.GetComponentsInChildren(spots, true);
        Assert.Equal(2, spots.Count);
        var outward = spots.Single(s => !s.isExit);
        var back = spots.Single(s => s.isExit);
        // A fresh save has to be below the goal; the walking test relies on this to find the stop
        // locked.
        Assert.True(outward.goal > scene.dataManager.GetLevel());
        foreach (var spot in spots)
        {
            var box = spot.sceneObject.GetComponent<BoxCollider>()!;
            Assert.True(box.isTrigger);
            Assert.NotNull(spot.goPos);
            Assert.True(TownLayout.Inside(spot.goPos!.position));
            // Each arrival is tried against each box, its own included, because landing inside a
            // trigger would open a panel on arrival.
            foreach (var other in spots)
                Assert.False(box.bounds.Contains(other.goPos!.position + Vector3.UnitY), spot.name + " catches an arrival");
        }
        Assert.True(Vector3.Distance(outward.goPos!.position, back.transform.position) < 12f);
        Assert.True(Vector3.Distance(back.goPos!.position, outward.transform.position) < 12f);
    }

    [Fact]
    public void Walking_onto_a_bus_stop_shows_its_panel_and_a_high_enough_level_travels()
    {
        var spots = new List<Traveler>();
        scene.game.map!.sceneObject.GetComponentsInChildren(spots, true);
        var outward = spots.Single(s => !s.isExit);
        var panel = Hud.menuTraveler!;
        Assert.False(panel.sceneObject.activeSelf);

        // The avatar is placed, not walked; the frames after it let physics report the contact
        // that opens the panel.
        Character.transform.position = outward.transform.position;
        Step(5);
        Assert.True(panel.sceneObject.activeSelf);
        Assert.Same(outward, panel.traveler);
        Assert.Equal(MenuTraveler.RequirementKey, panel.view!.hint!.key);
        Assert.False(panel.bTravel!.interactable);

        // A level equal to the goal is enough, and the open panel picks up the new value on its
        // next frame.
        Hearthkit.ADataManager.SetInt(DataManager.LEVEL, outward.goal);
        Step();
        Assert.True(panel.bTravel.interactable);
        panel.bTravel.onClick.Invoke();
        Assert.Equal(outward.goPos!.position, Character.transform.position);
        Assert.False(panel.sceneObject.activeSelf);
        Step(5); // the arrival lands beside the stop back, not on it
        Assert.False(panel.sceneObject.activeSelf);

        var back = spots.Single(s => s.isExit);
        Character.transform.position = back.transform.position;
        Step(5);
        Assert.Same(back, panel.traveler);
        Assert.Equal(MenuTraveler.ReturnKey, panel.view!.actionLabel!.key);
        // Eight units along x are enough to leave the box, and that exit closes the panel.
        Character.transform.position = back.transform.position + new Vector3(8f, 0f, 0f);
        Step(5);
        Assert.False(panel.sceneObject.activeSelf);
    }
}
