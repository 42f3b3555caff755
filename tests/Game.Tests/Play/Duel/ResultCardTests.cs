/*
 * Checks the result card on the console: its contents after a win, a defeat or a record run, what
 * its buttons trigger, and where it is placed on the screen. The flow tests finish a round through
 * the PlayTest helpers and then invoke the card's buttons, covering repeated clicks, clicks on a
 * stale card and ads that close late. The challenge number starts at 1 and moves to 2 when a
 * duel's result is closed, so it shows whether that happened once or not at all. The placement
 * tests call PlaceAboveConsole directly with a separate canvas and the flat camera.
 */
using Handheld.Engine.Hosting;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane.Tests.Play;

/// <summary>A camera that puts the world's x and y on the screen at 100 pixels a unit, a fixed depth in front.</summary>
internal sealed class FlatCamera : IUiCamera
{
    /// <summary>
    /// The pixel where the world's origin appears; 270 is the middle of a 540 px wide screen.
    /// </summary>
    public Vector2 origin = new(270f, 400f);
    /// <summary>
    /// Returned as the z of each screen point; a negative value puts the point behind the camera.
    /// </summary>
    public float depth_ = 5f;
    public Transform transform { get; } = new SceneObject("FlatCamera").transform;
    public Rect pixelRect => new(0, 0, Screen.width, Screen.height);
    public float depth => 0f;
    public bool orthographic => true;
    public float nearClipPlane => 0.1f;
    public float farClipPlane => 100f;
    public Texture? targetTexture => null;
    /// <summary>
    /// With the default origin, world (1, 2) lands on pixel (370, 600).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 p) => new(origin.X + p.X * 100f, origin.Y + p.Y * 100f, depth_);
    /// <summary>
    /// Inverts the x and y mapping above and starts the ray at z -10, pointing along positive z.
    /// </summary>
    public Ray ScreenPointToRay(Vector3 p) => new(new Vector3((p.X - origin.X) / 100f, (p.Y - origin.Y) / 100f, -10f), Vector3.UnitZ);
}

public sealed class ResultCardTests : PlayTest
{
    public ResultCardTests()
    {
        Template(4, 100f, 100f, 3);
        // A second game, so that a test can plug another cartridge while the first one's card is
        // up.
        Template(9, 100f, 100f, 3);
    }

    private CasualSecondaryResultView View => Banner.view!;

    private void Win()
    {
        StartDuel(4);
        // The third point reaches the template's score to beat and ends the duel as won.
        for (int i = 0; i < 3; i++) player.AddPoint();
    }

    [Fact]
    public void The_console_model_brings_its_result_card()
    {
        Assert.NotNull(Banner.view);
        Assert.Same(View.victory, Console.winScreen);
        Assert.Same(View.defeat, Console.looseScreen);
        Assert.False(Banner.resultCanvas!.enabled);
    }

    [Fact]
    public void Two_quick_clicks_on_a_won_card_close_it_once()
    {
        Win();
        Assert.True(View.victory!.activeSelf);
        Assert.Equal("Album.Won", View.victoryLabel!.key);
        Assert.Equal(new object[] { 3 }, View.victoryDetail!.arguments);
        Assert.False(View.recordBest!.sceneObject.activeSelf);
        View.victoryButton!.onClick.Invoke();
        // The first click has already hidden the card; a second one that still counted would move
        // the challenge to 3.
        View.victoryButton.onClick.Invoke();
        Assert.True(character.consoleResultClosed);
        Assert.False(View.victory.activeSelf);
        Assert.Equal(2, scene.dataManager.GetChallenge()); // the result was closed once
        Assert.False(player.IsControllable);               // waiting for the rewards
        Assert.True(player.movementLocked);
    }

    [Fact]
    public void A_card_of_an_earlier_round_does_nothing_once_a_new_template_is_loaded()
    {
        Win();
        // Plugging another game makes the open card stale, although its button can still be
        // invoked. The click must neither close the new round's result nor raise the challenge.
        character.PlugCart(9);
        View.victoryButton!.onClick.Invoke();
        Assert.False(character.consoleResultClosed);
        Assert.Equal(1, scene.dataManager.GetChallenge());
        Assert.Equal(9, game.miniGame!.id);
    }

    [Fact]
    public void A_defeat_continues_behind_an_interstitial_and_returns_to_exploring()
    {
        ads.showInterstitials = true;
        StartDuel(4);
        character.LooseBattle();
        Assert.Equal("Album.Lost", View.defeatTitle!.key);
        View.defeatButton!.onClick.Invoke();
        Assert.False(View.defeatButton.interactable);
        Assert.False(character.consoleResultClosed); // the ad is on screen
        // The defeat continues only in the ad's callback; until then the button is disabled, so it
        // can't start a second ad.
        ads.CloseInterstitial();
        Assert.True(character.consoleResultClosed);
        Assert.Null(game.miniGame);
        Assert.Equal(2, scene.dataManager.GetChallenge());
        Assert.True(player.IsControllable);
        Assert.False(hud.exploringControlsHidden[^1]);
    }

    [Fact]
    public void A_defeat_whose_round_was_reset_during_the_ad_does_not_continue()
    {
        ads.showInterstitials = true;
        StartDuel(4);
        character.LooseBattle();
        View.defeatButton!.onClick.Invoke();
        // Disabling the banner drops the pending continuation. Enabling it again must not revive
        // that, so the late ad callback finds nothing to continue and the game stays plugged.
        Banner.enabled = false; // the round is reset while the ad plays
        Banner.enabled = true;
        ads.CloseInterstitial();
        Assert.False(character.consoleResultClosed);
        Assert.NotNull(game.miniGame);
    }

    [Fact]
    public void A_new_wait_owns_the_button_and_accepts_one_click()
    {
        int first = 0, second = 0;
        Banner.AwaitVictory(() => first++);
        // Disabling ends the first wait, so the click reaches only the second. The listener count
        // of 1 at the end shows that waits don't pile listeners up on the button.
        Banner.enabled = false;
        Banner.enabled = true;
        Banner.AwaitVictory(() => second++);
        View.victoryButton!.onClick.Invoke();
        View.victoryButton.onClick.Invoke();
        Assert.Equal(0, first);
        Assert.Equal(1, second);
        Assert.Equal(1, View.victoryButton.onClick.RuntimeCount);
    }

    [Fact]
    public void A_record_card_shows_the_score_and_the_best()
    {
        // The stored best of 9 lies above the 4 points scored, so the card has two different
        // numbers to show and the best is not replaced.
        scene.dataManager.SetHighscore(4, 9);
        StartRecordRun(4);
        for (int i = 0; i < 4; i++) player.AddPoint();
        player.StopHighscore();
        Assert.Equal("UI.Records", View.victoryLabel!.key);
        Assert.Equal(new object[] { 4 }, View.victoryDetail!.arguments);
        Assert.Equal("Album.Best", View.recordBest!.key);
        Assert.Equal(new object[] { 9 }, View.recordBest.arguments);
        Assert.True(View.recordBest.sceneObject.activeSelf);
        var records = new SceneObject("Records", hud.transform, typeof(MenuHighscore));
        // The records menu starts hidden, so finding it active later proves that the click opened
        // it.
        records.SetActive(false);
        hud.menuHighscore = records.GetComponent<MenuHighscore>();
        View.victoryButton!.onClick.Invoke();
        Assert.True(records.activeSelf);
        Assert.False(character.isHighscoring);
        Assert.Null(game.miniGame);
        Assert.Equal(1, scene.dataManager.GetChallenge()); // record runs leave the challenge
    }

    [Fact]
    public void The_card_shows_over_the_console_only_while_a_result_is_up()
    {
        CAM.ovCamera = new SceneObject("MainCamera", typeof(Camera)).GetComponent<Camera>();
        Step();
        Assert.False(Banner.resultCanvas!.enabled);
        Win();
        // The canvas is compared after a frame in each phase: before the duel, with the result up
        // and after it was closed.
        Step();
        Assert.True(Banner.resultCanvas.enabled);
        View.victoryButton!.onClick.Invoke();
        Step();
        Assert.False(Banner.resultCanvas.enabled);
    }

    private static Cam CAM => OVBehaviour.CAM;

    public override void Dispose()
    {
        // Safe area insets are static, so they are cleared before the next test can inherit them.
        Screen.SetSafeAreaInsets(0f, 0f, 0f, 0f);
        base.Dispose();
    }

    /// <summary>
    /// The width is the smaller of 560 and (540 - inset - 24) / scale. A left inset of 100 at scale
    /// 1 gives 540 - 100 - 24 = 416.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 516f)]   // the 540 px screen less 24 px is narrower than 560 design units
    [InlineData(0.5f, 0f, 560f)] // at half scale the screen holds 1032 units: the card keeps 560
    [InlineData(1f, 100f, 416f)] // a notch narrows the safe area
    public void The_card_takes_at_most_560_units_and_the_safe_width(float scale, float inset, float expected)
    {
        Screen.SetSafeAreaInsets(inset, 0f, 0f, 0f);
        var (card, canvas) = Card(scale);
        ConsoleResultBanner.PlaceAboveConsole(card, canvas, Console, new FlatCamera());
        Assert.Equal(expected, card.rect.width, 1);
    }

    [Fact]
    public void The_card_sits_just_above_the_screen_inside_the_safe_area()
    {
        var (card, canvas) = Card(1f);
        Console.transform.position = Vector3.Zero;
        // Puts the console's centre at pixel (270, 500), so the top edge of its screen is at 540.
        var camera = new FlatCamera { origin = new Vector2(270f, 500f) };
        ConsoleResultBanner.PlaceAboveConsole(card, canvas, Console, camera);
        // The screen's top edge is 0.4 units (40 px) above its centre; the card's centre 14 units plus half its height above it.
        Assert.Equal(new Vector2(0.5f, 0.5f), card.anchorMin);
        Assert.Equal(new Vector2(0.5f, 0.5f), card.anchorMax);
        Assert.Equal(0f, card.anchoredPosition.X, 1);
        // The position counts from the canvas centre, 585 px up a 1170 px high screen. Half of the
        // card's 200 units is 100, so the result is 69.
        Assert.Equal(540f + 14f + 100f - 585f, card.anchoredPosition.Y, 1);

        camera.origin = new Vector2(20f, 1100f); // near the top-left corner: clamped inside the safe area
        ConsoleResultBanner.PlaceAboveConsole(card, canvas, Console, camera);
        // The left edge is held 8 px inside the screen: the centre is at 258 + 8 = 266, which is
        // -4 from the middle.
        Assert.Equal(516f / 2f + 8f - 270f, card.anchoredPosition.X, 1);
        // Unclamped, the centre would be at 1100 + 40 + 14 + 100 = 1254. It is held at 1062,
        // leaving 8 px above the card, which is 477 from the middle.
        Assert.Equal(1170f - 100f - 8f - 585f, card.anchoredPosition.Y, 1);
    }

    [Fact]
    public void A_screen_behind_the_camera_leaves_the_card_where_it_was()
    {
        var (card, canvas) = Card(1f);
        card.anchoredPosition = new Vector2(12f, 34f);
        // A negative depth makes the placement return without touching the card, so the arbitrary
        // position set before it survives.
        ConsoleResultBanner.PlaceAboveConsole(card, canvas, Console, new FlatCamera { depth_ = -1f });
        Assert.Equal(new Vector2(12f, 34f), card.anchoredPosition);
    }

    private static (RectTransform card, Canvas canvas) Card(float scale)
    {
        var root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var canvas = root.GetComponent<Canvas>()!;
        canvas.scaleFactor = scale;
        var card = (RectTransform)new SceneObject("Card", root.transform, typeof(RectTransform)).transform;
        // The height of 200 enters the expected positions, while the width of 300 is replaced by
        // the placement.
        card.sizeDelta = new Vector2(300f, 200f);
        // Lays the canvas out at once, so its rectangle is valid without stepping a frame.
        Canvas.ForceUpdateCanvases();
        return (card, canvas);
    }
}
