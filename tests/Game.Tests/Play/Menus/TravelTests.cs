/*
 * Checks the travel panel against one hand-made spot, from the texts and lock it shows to the
 * journey itself. The constructor builds the panel, the spot and its arrival point, and Open shows
 * the panel and runs the frame after which its view can be read. A click on the travel button
 * leads to an interstitial when the test ads show one, and the avatar moves only when that ad
 * closes. The tests step into that gap to change the world while the journey waits. The last ones
 * call the spot's trigger handlers directly, or check the figure's gaze.
 */
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Records;

public sealed class TravelTests : PlayTest
{
    private readonly MenuTraveler panel;
    private readonly Traveler spot;
    private readonly Transform arrival;

    /// <summary>
    /// The spot asks for level 3, and its arrival lies far off with a half turn, so that a journey
    /// shows in both position and rotation. The panel is handed to the HUD before the first frame,
    /// because that frame already deals with it.
    /// </summary>
    public TravelTests()
    {
        var o = new SceneObject("MenuTraveler", hud.transform, typeof(RectTransform));
        panel = o.AddComponent<MenuTraveler>();
        hud.menuTraveler = panel;
        o.SetActive(false);
        spot = new SceneObject("Spot", typeof(Traveler)).GetComponent<Traveler>()!;
        spot.goal = 3;
        arrival = new SceneObject("Arrival").transform;
        arrival.position = new Vector3(40f, 0f, 120f);
        arrival.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        spot.goPos = arrival;
        Step(); // the HUD's first frame, which hides the panel
    }

    /// <summary>
    /// Valid only after Open, since the panel has no view to rely on before it was shown.
    /// </summary>
    private CasualTravelView View => panel.view!;

    private void Open()
    {
        hud.ActivateMenuTraveler(spot);
        Step(); // the view is built before the panel's first frame
    }

    /// <summary>
    /// Writes the saved value directly, without going through the level-up that NextLevel performs.
    /// </summary>
    private void SetLevel(int level) => Hearthkit.ADataManager.SetInt(DataManager.LEVEL, level);

    /// <summary>
    /// The fill is level over goal, held at 1: level 1 of 3 gives 0.3333, level 5 of 3 stays at 1,
    /// and a goal of 0 counts as reached instead of dividing by zero. An exit ignores the goal, so
    /// level 1 against 3 still travels; its -1 is never compared, because the bar is hidden.
    /// </summary>
    [Theory]
    [InlineData(false, 3, 1, "Travel.Title", "Travel.Requirement", "Travel.Locked", 1f / 3f, false)]
    [InlineData(false, 3, 3, "Travel.Title", "Travel.Ready", "Travel.Enter", 1f, true)]
    [InlineData(false, 3, 5, "Travel.Title", "Travel.Ready", "Travel.Enter", 1f, true)]
    [InlineData(false, 0, 1, "Travel.Title", "Travel.Ready", "Travel.Enter", 1f, true)]
    [InlineData(true, 3, 1, "Travel.ReturnTitle", "Travel.ReturnHint", "Travel.Return", -1f, true)]
    public void The_panel_shows_the_spot_against_the_saved_level(bool exit, int goal, int level, string title, string hint, string action, float fill, bool interactable)
    {
        spot.isExit = exit;
        spot.goal = goal;
        SetLevel(level);
        Open();
        Assert.NotNull(panel.view);
        Assert.Equal(title, View.title!.key);
        Assert.Equal(hint, View.hint!.key);
        Assert.Equal(action, View.actionLabel!.key);
        Assert.Equal(GameLocalization.Get(action), View.actionLabel.legacy!.text);
        Assert.Equal(!exit, View.progressLabel!.sceneObject.activeSelf);
        // The bar is hidden through the parent of the fill, so the track goes away together with
        // it.
        Assert.Equal(!exit, View.progress!.transform.parent!.sceneObject.activeSelf);
        if (!exit)
        {
            // The label keeps the saved level as it is: at level 5 with goal 3 it reads 5/3,
            // although the fill stops at 1.
            Assert.Equal(new object[] { level, goal }, View.progressLabel.arguments);
            Assert.Equal($"Level {level}/{goal}", View.progressLabel.legacy!.text);
            var rect = (RectTransform)View.progress.transform;
            // The bar grows through its right anchor alone, compared to four decimals; the top
            // anchor stays at 1.
            Assert.Equal(fill, rect.anchorMax.X, 4);
            Assert.Equal(1f, rect.anchorMax.Y);
        }
        Assert.Equal(interactable, View.travel!.interactable);
        Assert.Same(View.travel, panel.bTravel);
        Assert.Equal(level, panel.displayedLevel);
    }

    /// <summary>
    /// Level 4 is above the goal of 3, so only the missing destination can lock the button. Travel
    /// is then called directly, past the button, and has to refuse by itself before any ad is asked
    /// for.
    /// </summary>
    [Fact]
    public void A_spot_without_a_destination_cannot_be_used()
    {
        spot.goPos = null;
        SetLevel(4);
        Open();
        Assert.False(View.travel!.interactable);
        ads.showInterstitials = true;
        panel.Travel();
        Assert.Empty(ads.interstitials);
    }

    [Fact]
    public void Travel_below_the_goal_is_refused_even_when_the_button_is_pressed()
    {
        SetLevel(2);
        Open();
        ads.showInterstitials = true;
        var start = character.transform.position;
        // Invoking the event reaches the handler although level 2 leaves the button locked, so the
        // refusal has to come from the travel code.
        View.travel!.onClick.Invoke();
        Assert.Empty(ads.interstitials);
        Assert.False(panel.traveling);
        Assert.Equal(start, character.transform.position);
        Assert.True(panel.sceneObject.activeSelf);
    }

    /// <summary>
    /// No level is set and the goal stays 3, so it is the exit flag that opens the way. The journey
    /// has two halves: the click asks for the ad and sets traveling, and the closing of the ad
    /// moves the avatar, turns it and hides the panel.
    /// </summary>
    [Fact]
    public void An_exit_travels_at_any_level_once_the_interstitial_closes()
    {
        spot.isExit = true;
        Open();
        ads.showInterstitials = true;
        View.travel!.onClick.Invoke();
        Assert.True(panel.traveling);
        Assert.False(View.travel.interactable);
        View.travel.onClick.Invoke(); // a second press while the ad is up asks nothing more
        Assert.Single(ads.interstitials);

        ads.CloseInterstitial();
        Assert.False(panel.traveling);
        Assert.Equal(arrival.position, character.transform.position);
        Assert.Equal(arrival.rotation, character.transform.rotation);
        Assert.False(panel.sceneObject.activeSelf);
        ads.CloseInterstitial(); // a repeated callback moves nothing again
        Assert.False(panel.traveling);
    }

    /// <summary>
    /// The destination is checked again when the ad closes, not only at the click. With it
    /// destroyed in between, the wait ends, but the avatar stays, the panel remains open and its
    /// button is locked.
    /// </summary>
    [Fact]
    public void A_destination_gone_while_the_ad_plays_only_ends_the_wait()
    {
        spot.isExit = true;
        Open();
        ads.showInterstitials = true;
        var start = character.transform.position;
        View.travel!.onClick.Invoke();
        // Immediate destruction matters here, because the ad closes before another frame runs.
        EngineObject.DestroyImmediate(arrival.sceneObject);
        ads.CloseInterstitial();
        Assert.False(panel.traveling);
        Assert.Equal(start, character.transform.position);
        Assert.True(panel.sceneObject.activeSelf);
        Assert.False(View.travel.interactable);
    }

    /// <summary>
    /// A round is checked at three moments: when the ad closes, on the next frame, which hides the
    /// view, and at a further click, which must not ask for a second ad. Once the challenge stops,
    /// one frame brings the view back without the spot being entered again.
    /// </summary>
    [Fact]
    public void A_round_keeps_the_avatar_from_travelling_and_hides_the_panel_until_it_ends()
    {
        spot.isExit = true;
        Open();
        ads.showInterstitials = true;
        View.travel!.onClick.Invoke();
        StartDuel(0); // the duel began while the ad was up
        var start = character.transform.position;
        ads.CloseInterstitial();
        Assert.Equal(start, character.transform.position);
        Step();
        Assert.False(View.sceneObject.activeSelf);
        View.travel.onClick.Invoke();
        Assert.Single(ads.interstitials);

        character.StopChallenging();
        Step();
        Assert.True(View.sceneObject.activeSelf);
    }

    /// <summary>
    /// Going from level 2 to 3 just reaches the goal, so text and lock must both change without the
    /// panel being reopened.
    /// </summary>
    [Fact]
    public void A_level_up_while_the_panel_is_open_shows_within_one_frame()
    {
        SetLevel(2);
        Open();
        Assert.False(View.travel!.interactable);
        scene.dataManager.NextLevel();
        Step();
        Assert.Equal(3, panel.displayedLevel);
        Assert.Equal("Level 3/3", View.progressLabel!.legacy!.text);
        Assert.True(View.travel.interactable);
    }

    /// <summary>
    /// Home comes first so that the return to Playing is a change of state. No frame is stepped, so
    /// the panel has to react to the change itself; going Home leaves it open.
    /// </summary>
    [Fact]
    public void Entering_playing_hides_the_panel()
    {
        Open();
        game.state = Game.States.Home;
        Assert.True(panel.sceneObject.activeSelf);
        game.state = Game.States.Playing;
        Assert.False(panel.sceneObject.activeSelf);
    }

    /// <summary>
    /// The text is read without stepping a frame, so the language change itself has to rewrite the
    /// label.
    /// </summary>
    [Fact]
    public void A_language_change_rewrites_the_open_panel()
    {
        Open();
        string english = View.hint!.legacy!.text;
        GameLocalization.SetLanguage("DE");
        Assert.NotEqual(english, View.hint.legacy!.text);
        Assert.Equal(GameLocalization.Get("Travel.Requirement"), View.hint.legacy.text);
    }

    /// <summary>
    /// There is nothing to assert: the test passes when neither the state changes nor the language
    /// change throw through a handler of the destroyed panel.
    /// </summary>
    [Fact]
    public void A_destroyed_panel_stops_listening_to_the_game()
    {
        Open();
        EngineObject.DestroyImmediate(panel.sceneObject);
        game.state = Game.States.Home;
        game.state = Game.States.Playing;
        GameLocalization.SetLanguage("FR");
    }

    [Fact]
    public void Steady_frames_with_the_panel_open_allocate_nothing()
    {
        Open();
        // These frames let one-off work finish, so that only the steady state is measured.
        Step(30);
        Assert.Equal(0, FewestAllocatedBytes(() => { Step(60); }));
    }

    /// <summary>
    /// The tag of the entering body decides. For another body the panel stays hidden and does not
    /// take the spot either.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    public void Only_the_avatar_entering_a_spot_opens_its_panel(string tag, bool opens)
    {
        var body = new SceneObject("Body", typeof(Handheld.Engine.Physics.SphereCollider)) { tag = tag };
        spot.OnTriggerEnter(body.GetComponent<Handheld.Engine.Physics.SphereCollider>()!);
        Assert.Equal(opens, panel.sceneObject.activeSelf);
        Assert.Equal(opens, ReferenceEquals(spot, panel.traveler));
    }

    /// <summary>
    /// Where two spots overlap, the second is entered before the first is left. The exit of the
    /// first may close the panel only if it still shows that first spot; here it already shows the
    /// next one.
    /// </summary>
    [Fact]
    public void Leaving_a_spot_keeps_the_panel_of_another_spot_entered_meanwhile()
    {
        var body = new SceneObject("Body", typeof(Handheld.Engine.Physics.SphereCollider)) { tag = "Player" };
        var collider = body.GetComponent<Handheld.Engine.Physics.SphereCollider>()!;
        var next = new SceneObject("Next spot", typeof(Traveler)).GetComponent<Traveler>()!;
        spot.OnTriggerEnter(collider);
        next.OnTriggerEnter(collider);
        spot.OnTriggerExit(collider);
        Assert.True(panel.sceneObject.activeSelf);
        Assert.Same(next, panel.traveler);
        next.OnTriggerExit(collider);
        Assert.False(panel.sceneObject.activeSelf);
    }

    /// <summary>
    /// The spot counts the player colliders inside it: feet and torso make 2, the feet leaving
    /// makes 1 and keeps the panel, the torso leaving makes 0 and closes it. Switching the spot off
    /// with the feet still inside has to close the panel and reset the count, because no exit is
    /// reported here.
    /// </summary>
    [Fact]
    public void An_avatar_with_several_bodies_keeps_the_panel_until_the_last_leaves_or_the_spot_goes()
    {
        var feet = new SceneObject("Feet", typeof(Handheld.Engine.Physics.SphereCollider)) { tag = "Player" }.GetComponent<Handheld.Engine.Physics.SphereCollider>()!;
        var torso = new SceneObject("Torso", typeof(Handheld.Engine.Physics.BoxCollider)) { tag = "Player" }.GetComponent<Handheld.Engine.Physics.BoxCollider>()!;
        spot.OnTriggerEnter(feet);
        spot.OnTriggerEnter(torso);
        spot.OnTriggerExit(feet);
        Assert.True(panel.sceneObject.activeSelf); // the torso still stands there
        spot.OnTriggerExit(torso);
        Assert.False(panel.sceneObject.activeSelf);

        spot.OnTriggerEnter(feet);
        Assert.True(panel.sceneObject.activeSelf);
        spot.sceneObject.SetActive(false);
        Assert.False(panel.sceneObject.activeSelf);
        Assert.Equal(0, spot.PlayerCollidersInside);
    }

    [Fact]
    public void The_spots_figure_turns_toward_the_avatar()
    {
        var figure = new SceneObject("Figure");
        // Kept inactive while it is put together, so the constraint is already there when the spot
        // wakes and looks for it.
        figure.SetActive(false);
        var look = figure.AddComponent<Handheld.Engine.Animation.LookAtConstraint>();
        figure.AddComponent<Traveler>();
        figure.SetActive(true);
        Step();
        Assert.Equal(1, look.sourceCount);
        Assert.Same(character.transform, look.GetSource(0).sourceTransform);
    }
}
