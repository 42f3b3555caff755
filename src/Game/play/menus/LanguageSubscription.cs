namespace Orvane;

/// <summary>
/// One component's subscription to <see cref="GameLocalization.Changed"/>: the handler delegate is made once and
/// subscribing twice or unsubscribing when not subscribed does nothing, so enable and disable hooks can call it freely.
/// </summary>
internal struct LanguageSubscription
{
    private Action? handler;
    private bool subscribed;

    public void Subscribe(Func<Action> makeHandler)
    {
        if (subscribed) return;
        GameLocalization.Changed += handler ??= makeHandler();
        subscribed = true;
    }

    public void Unsubscribe()
    {
        if (!subscribed) return;
        GameLocalization.Changed -= handler;
        subscribed = false;
    }
}
