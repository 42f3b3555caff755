namespace Handheld.Engine.Services;

/// <summary>A local notification scheduled for later.</summary>
public sealed record LocalNotification(string Key, string Title, string Message, TimeSpan Delay, bool Repeats);

/// <summary>
/// Push and local notifications. There is no push service on the desktop: the token is "" and the status is "";
/// scheduled notifications are only recorded.
/// </summary>
public interface IPushNotifications
{
    void RequestAuthorization(bool alert, bool badge, bool sound, Action<string>? onToken);
    string Token { get; }
    string Status { get; }
    void Schedule(LocalNotification notification);
    void CancelAll();
    IReadOnlyList<LocalNotification> Scheduled { get; }
}

public sealed class RecordingPushNotifications : IPushNotifications
{
    private readonly List<LocalNotification> scheduled = new();

    public string Token => "";
    public string Status => "";
    public int AuthorizationRequests { get; private set; }
    public IReadOnlyList<LocalNotification> Scheduled => scheduled;

    public void RequestAuthorization(bool alert, bool badge, bool sound, Action<string>? onToken)
    {
        AuthorizationRequests++;
        if (onToken is not null) MainThreadDispatcher.Post(() => onToken(""));
    }

    public void Schedule(LocalNotification notification)
    {
        scheduled.RemoveAll(n => n.Key == notification.Key);
        scheduled.Add(notification);
    }

    public void CancelAll() => scheduled.Clear();
}
