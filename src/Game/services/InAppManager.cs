namespace Orvane.Hearthkit;

/// <summary>The hub's service for candy packs. Minimal for now: it only registers itself; the publisher services build it.</summary>
[ExecutionOrder(-15)]
public class InAppManager : BaseManager
{
    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.inAppManager = this;
    }

    /// <summary>A purchasable product configured by key.</summary>
    [Serializable]
    public class CustomInapp
    {
        public string inappKey = "";
        public bool isConsumable;
    }
}
