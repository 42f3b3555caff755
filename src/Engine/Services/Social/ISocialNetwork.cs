namespace Handheld.Engine.Services;

/// <summary>The social network SDK: start-up and app activation only.</summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }
    void Initialize(string appId, string clientToken, Action? onInitialized);
    void ActivateApp();
}

/// <summary>The social network on the desktop (and in tests): records what was asked, answers on a later frame.</summary>
public sealed class RecordingSocialNetwork : ISocialNetwork
{
    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public bool HasAppId { get; private set; }

    public void Initialize(string appId, string clientToken, Action? onInitialized)
    {
        HasAppId = !string.IsNullOrEmpty(appId);
        MainThreadDispatcher.Post(() =>
        {
            IsInitialized = true;
            onInitialized?.Invoke();
        });
    }

    public void ActivateApp() => Activations++;
}
