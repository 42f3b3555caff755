namespace Orvane.Hearthkit;

/// <summary>The hub's service for web requests. Minimal for now: it only registers itself; the publisher services build it.</summary>
[ExecutionOrder(-15)]
public class RequestManager : BaseManager
{
    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.requestManager = this;
    }
}
