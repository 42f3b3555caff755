/*
 * Tests that launch the whole game in a headless host and look at the home screen. The first
 * compares the screen rectangles of the title card and the Play button at several window sizes;
 * the second watches the avatar's hands and console rig frame by frame. Both create their own
 * host, launch the game and step it before reading anything.
 */
using System.Numerics;
using Handheld.Content;
using Handheld.Engine.Hosting;
using Handheld.Engine.Mathematics;
using Handheld.Engine.UI;

namespace Orvane.Tests.Play;

// Home as the player first sees it, in any window: the title card and Play apart, and no console in the way.
public sealed class HomeScreenTests : GameTest
{
    public HomeScreenTests() : base(withTown: true) { }

    /// <summary>
    /// Takes corner 0 as the lower left and corner 2 as the upper right, which is enough for a
    /// rectangle that is not rotated.
    /// </summary>
    private static Rect ScreenRect(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners); // an overlay canvas: world units are screen pixels
        return new Rect(corners[0].X, corners[0].Y, corners[2].X - corners[0].X, corners[2].Y - corners[0].Y);
    }

    [Theory]
    [InlineData(540, 1170)]
    [InlineData(720, 1560)]
    [InlineData(1170, 540)]
    [InlineData(800, 1000)]
    [InlineData(1920, 1080)]
    public void In_the_game_area_of_any_window_the_title_card_and_play_do_not_overlap(int windowWidth, int windowHeight)
    {
        using var host = new HeadlessHost();
        var area = WindowLayout.GameArea(windowWidth, windowHeight);
        // Set before the launch, so the home screen is built for this area from its first frame.
        // The area, not the window, is the screen size the later checks use.
        host.SetScreenSize(area.width, area.height);
        var scene = GameLaunch.Run();
        host.Step(3);

        var home = scene.game.menuHome;
        Assert.True(home.sceneObject.activeInHierarchy);
        var title = ScreenRect((RectTransform)home.transform.Find("Title card")!);
        var play = ScreenRect((RectTransform)home.bPlay!.transform);
        // Y grows upwards and Play sits below the card, so its top may touch the card's bottom
        // edge but not pass it.
        Assert.True(play.yMax <= title.yMin, $"Play {play} reaches the title card {title} at {area.width}x{area.height}");
        foreach (var r in new[] { title, play })
            Assert.True(r.xMin >= 0 && r.xMax <= Screen.width && r.yMin >= 0 && r.yMax <= Screen.height, $"{r} leaves the {Screen.width}x{Screen.height} screen");
    }

    [Fact]
    public void Home_opens_with_the_console_already_put_away()
    {
        using var host = new HeadlessHost();
        GameLaunch.Run();
        host.Step(); // the first frame: the avatar starts
        var character = OVBehaviour.PLAYER.character;
        var presentation = character.controllerParent!.sceneObject.GetComponentInChildren<ConsolePresentation>(true);
        // The rig's own resting height counts if it has a presentation; otherwise the character's
        // default does.
        float hidden = presentation ? presentation!.hiddenHandsY : Character.DefaultHiddenHandsY;
        var rig = character.sceneObject.GetComponent<ConsoleRigLayout>()!;

        // Checked after each of 40 frames, so a console that starts in view and then slides away
        // fails, even if it ends up hidden.
        for (int frame = 0; frame < 40; frame++)
        {
            host.Step();
            Assert.Equal(hidden, character._hand!.transform.localPosition.Y, 4);
            Assert.False(rig.consoleVisible);
            Assert.Equal(0f, rig.gripWeight);
            Assert.All(character.controllerParent!.sceneObject.GetComponentsInChildren<Controller>(true), c => Assert.False(c.sceneObject.activeSelf));
        }
        Assert.Equal(Game.States.Home, OVBehaviour.GAME.state);
    }
}
