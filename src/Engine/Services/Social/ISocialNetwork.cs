namespace Handheld.Engine.Services;

/// <summary>
/// The social network SDK: start-up with a visibility handler (the SDK hides the game while its own screens are
/// up and tells the game: false when hidden, true when shown again) and the app-activation event.
/// </summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }
    void Initialize(string appId, string clientToken, Action? onInitialized, Action<bool>? onVisibilityChanged);
    void ActivateApp();
}

/// <summary>The social network on the desktop (and in tests): records what was asked, answers on a later frame.</summary>
public sealed class RecordingSocialNetwork : ISocialNetwork
{
    private Action<bool>? visibility;

    public bool IsInitialized { get; private set; }
    public int Activations { get; private set; }
    public int Initializations { get; private set; }
    public bool HasAppId { get; private set; }
    public bool HasClientToken { get; private set; }

    /// <summary>The next start-up fails (the SDK reports itself not initialised).</summary>
    public bool FailNextInitialize { get; set; }

    public void Initialize(string appId, string clientToken, Action? onInitialized, Action<bool>? onVisibilityChanged)
    {
        Initializations++;
        HasAppId = !string.IsNullOrEmpty(appId);
        HasClientToken = !string.IsNullOrEmpty(clientToken);
        visibility = onVisibilityChanged;
        bool fail = FailNextInitialize;
        FailNextInitialize = false;
        MainThreadDispatcher.Post(() =>
        {
            IsInitialized = !fail;
            onInitialized?.Invoke();
        });
    }

    /// <summary>The SDK hides (false) or shows again (true) the game.</summary>
    public void SetGameShown(bool shown) => visibility?.Invoke(shown);

    public void ActivateApp() => Activations++;
}
