using Handheld.Engine.Assets;
using Orvane.Hearthkit;

namespace Handheld.Content.Publisher;

/// <summary>The publisher screens: the settings window, the candy shop and the rate popup.</summary>
public static class PublisherContent
{
    public static void Register()
    {
        Resources.RegisterTemplate(SettingManager.DefaultWindowPath, SettingsViews.Build);
        Resources.RegisterTemplate(ShopViews.ShopPath, ShopViews.BuildShop);
        Resources.RegisterTemplate(ShopViews.RatePopupPath, ShopViews.BuildRatePopup);
    }
}
