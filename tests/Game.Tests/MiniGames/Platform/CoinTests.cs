using Handheld.Engine.Physics2D;

namespace Orvane.Tests.MiniGames;

/// <summary>Coins: taken once for a point; a keeping group refills in record runs only, once all of it is taken.</summary>
public sealed class CoinTests : ArcadeTest
{
    private (CoinsParent group, Coin[] coins) Group(bool destroy)
    {
        // Well above the play, where no drop reaches.
        var group = new SceneObject("Coins", Mini.transform, typeof(CoinsParent)).GetComponent<CoinsParent>()!;
        group.transform.localPosition = new Vector3(0f, 30f, 0f);
        var coins = new Coin[3];
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("Coin " + i, group.transform, typeof(CircleCollider2D), typeof(Coin));
            o.transform.localPosition = new Vector3(3f * i, 0f, 0f);
            o.GetComponent<CircleCollider2D>()!.isTrigger = true;
            o.GetComponent<CircleCollider2D>()!.radius = 0.1f;
            coins[i] = o.GetComponent<Coin>()!;
            coins[i].destroy = destroy;
            group.coins.Add(o);
        }
        return (group, coins);
    }

    // Far from the coins: only the calls made here touch them.
    private Collider2D Toucher()
    {
        var o = new SceneObject("Toucher", Mini.transform, typeof(CircleCollider2D));
        o.transform.localPosition = new Vector3(0f, -50f, 0f);
        return o.GetComponent<CircleCollider2D>()!;
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Taking_the_last_keeping_coin_refills_the_group_only_in_a_record_run(bool record, bool refills)
    {
        if (record) Record(11); else Duel(11);
        var (_, coins) = Group(destroy: false);
        var toucher = Toucher();
        coins[0].OnTriggerEnter2D(toucher);
        coins[1].OnTriggerEnter2D(toucher);
        Assert.False(coins[0].sceneObject.activeSelf);
        Assert.True(coins[2].sceneObject.activeSelf);
        coins[2].OnTriggerEnter2D(toucher);
        Assert.Equal(3, player.score);
        Assert.All(coins, c => Assert.Equal(refills, c.sceneObject.activeSelf));
    }

    [Fact]
    public void A_destroying_coin_scores_once_and_is_gone()
    {
        Duel(11);
        var (_, coins) = Group(destroy: true);
        var toucher = Toucher();
        coins[0].OnTriggerEnter2D(toucher);
        coins[0].OnTriggerEnter2D(toucher); // a second contact of the same step
        Step();
        Assert.Equal(1, player.score);
        Assert.False(coins[0]);
        Assert.Equal(1, Sounds(Coin.PickSound));
    }
}
