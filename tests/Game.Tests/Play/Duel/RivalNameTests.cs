namespace Orvane.Tests.Play;

/// <summary>A rival's own name text is keyed by its rival identity: the club identity, or else its scene path.</summary>
public sealed class RivalNameTests : PlayTest
{
    [Fact]
    public void The_name_key_follows_the_rival_identity()
    {
        var named = NewRival("map0-rival-03", rank: 1);
        Assert.Equal("Rival.Name.map0-rival-03", named.GetComponent<SalonOpponent>()!.NameKey);

        // Without a club identity the rival is keyed like its deck, by its scene path.
        var parent = new SceneObject("Street");
        var unnamed = NewRival("", rank: 1);
        unnamed.transform.SetParent(parent.transform, false);
        string key = unnamed.GetComponent<SalonOpponent>()!.NameKey;
        Assert.Equal("Rival.Name." + RivalCartridgeDeck.Identity(unnamed), key);
        Assert.Contains("Street", key);
    }
}
