namespace Orvane.Hearthkit;

/// <summary>The hub's service for push notifications. Minimal for now: it only registers itself; the publisher services build it.</summary>
[ExecutionOrder(-15)]
public class PushNotificationManager : BaseManager
{
    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.pushNotificationManager = this;
    }
}
