namespace Orvane.Hearthkit;

/// <summary>The hub's service for the social network SDK. Minimal for now: it only registers itself; the publisher services build it.</summary>
[ExecutionOrder(-15)]
public class SocialNetworkManager : BaseManager
{
    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.socialNetworkManager = this;
    }
}
