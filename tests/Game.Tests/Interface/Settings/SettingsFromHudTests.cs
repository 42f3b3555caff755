/*
 * Clicks the interface's settings button and expects the window to be active and listed in
 * ui.openScreens; its close button must then empty that list, since the interface is held for as
 * long as a screen stays in it.
 */
using Handheld.Engine.UI;

namespace Orvane.Tests.Interface.Settings;

/// <summary>The casual interface's settings button and the game's settings window.</summary>
public sealed class SettingsFromHudTests : CasualTest
{
    [Fact]
    public void The_settings_button_opens_the_game_window_which_holds_the_interface_until_it_closes()
    {
        var window = Assert.IsType<CasualSettingsWindow>(Hub.settingManager.settingsWindow);
        Assert.False(window.sceneObject.activeSelf);
        ui.settings!.onClick.Invoke();
        Step();
        Assert.True(window.sceneObject.activeSelf);
        Assert.Contains(window.sceneObject, ui.openScreens);
        window.close!.onClick.Invoke();
        Step();
        Assert.False(window.sceneObject.activeSelf);
        Assert.Empty(ui.openScreens);
    }
}
