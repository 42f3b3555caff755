using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

/// <summary>An attribution partner that remembers what it was sent.</summary>
internal sealed class RecordingPartner : MmpBaseManager
{
    public readonly List<string> sent = new();

    public override void SendEvent(string name) => sent.Add(name);

    /// <summary>Plugs a recording partner into the hub's attribution manager.</summary>
    public static RecordingPartner Attach(OVManager hub)
    {
        var partner = new SceneObject("RecordingPartner", typeof(RecordingPartner)).GetComponent<RecordingPartner>()!;
        hub.mmpManager._mmps.Add(partner);
        return partner;
    }
}

/// <summary>A candy counter that counts its refreshes.</summary>
internal sealed class CountingMenuCoin : MenuCoin
{
    public int refreshes;

    public override void UpdateCandy() => refreshes++;
}
