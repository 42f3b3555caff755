using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

/// <summary>A game test over the scripted outside services; the desktop stand-ins and no publisher host come back afterwards.</summary>
public abstract class PublisherTest : GameTest
{
    public override void Dispose()
    {
        try { base.Dispose(); }
        finally
        {
            Handheld.Engine.Services.Services.UseDesktop();
            RequestManager.ResetSettings();
        }
    }
}
