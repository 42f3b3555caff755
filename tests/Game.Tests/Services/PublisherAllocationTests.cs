/*
 * Measures that frames allocate nothing once the shop, the settings window and the town's ad
 * placements are all up, after enough steps for loading and opening to settle.
 */
using Handheld.Content.Publisher;
using Handheld.Engine.Services;

namespace Orvane.Tests.Publisher;

public sealed class PublisherAllocationTests : PublisherTest
{
    [Fact]
    public void Steady_frames_allocate_nothing_with_the_shop_the_settings_and_filled_placements_up()
    {
        Services.UseFakes();
        // Chosen before StartGame; under the "1-worldads" sample the ads never start and nothing
        // would fill.
        Orvane.Hearthkit.ADataManager.SetString(Orvane.Hearthkit.OVDataManager.PLAYER_SAMPLE, "1-control");
        var scene = StartGame();
        var shopTemplate = Handheld.Engine.Assets.Resources.Load<SceneObject>(ShopViews.ShopPath)!;
        var shop = EngineObject.Instantiate(shopTemplate, scene.root.transform).GetComponentInChildren<MenuInapp>(true)!;
        scene.game.menuInApp = shop;
        new SceneObject("InWorldAds", scene.root.transform, typeof(InWorldAdsManager));
        var map = new SceneObject("Ads");
        TownAds.AddTo(map);
        Step(10);
        shop.DisplayAll();
        Hub.settingManager.Show();
        Step(60);
        // Confirms the placements hold ads first, since empty ones would make the measurement
        // meaningless.
        Assert.All(map.GetComponentsInChildren<InWorldAdPlacement3D>(), p => Assert.True(p.IsFilled));
        Assert.Equal(0, FewestAllocatedBytes(() => Step(30)));
    }
}
