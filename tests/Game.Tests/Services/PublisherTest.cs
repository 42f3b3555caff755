using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

/// <summary>A game test over the scripted outside services; the desktop stand-ins and no publisher host come back afterwards.</summary>
public abstract class PublisherTest : GameTest
{
    /// <summary>This build's key for the attribution SDK (empty: none).</summary>
    protected static void UseAttributionKey(string key) => BuildSettings.overrides[BuildSettings.AttributionKey] = key;

    public override void Dispose()
    {
        try { base.Dispose(); }
        finally
        {
            Handheld.Engine.Services.Services.UseDesktop();
            RequestManager.ResetSettings();
            BuildSettings.Reset();
        }
    }
}
