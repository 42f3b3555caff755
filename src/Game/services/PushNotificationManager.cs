namespace Orvane.Hearthkit;

/// <summary>The hub's push service: no notification behaviour, only an empty status for the session record.</summary>
[ExecutionOrder(-15)]
public class PushNotificationManager : BaseManager
{
    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.pushNotificationManager = this;
    }

    public string GetStatus() => "";

    public void DeleteNotification() { }
}
