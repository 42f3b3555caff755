/*
 * Checks the hammer's swing timing and what happens to nails that lie under it or pass by, in
 * duels on game 31. A swing strikes for 0.12 seconds and blocks the next one for 0.25. Nails are
 * spawned by the test, either parked at the strike point or left to cross on their own. A struck
 * nail changes its picture and counts once, however many swings follow.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Tweening;

namespace Orvane.Tests.MiniGames;

/// <summary>Hammer nails: the swing's timings, a nail struck once, a swing that starts over a nail, misses cost nothing.</summary>
public sealed class HammerNailsTests : ArcadeTest
{
    private HammerCharacter Swinger => Part<HammerCharacter>();

    /// <summary>
    /// The position is set a second time because the nail's own tween has moved it during the two
    /// frames.
    /// </summary>
    private HammerNail NailAtStrike()
    {
        var nail = SpawnAt(new Vector3(HammerNails.StrikeCentre.X, HammerNails.PlankY, 0f)).GetComponent<HammerNail>()!;
        Step(2);
        nail.transform.KillTweens();
        nail.transform.localPosition = new Vector3(HammerNails.StrikeCentre.X, HammerNails.PlankY, 0f);
        return nail;
    }

    [Fact]
    public void A_swing_strikes_for_012_seconds_and_the_next_waits_025_seconds()
    {
        Duel(31);
        Mini.One.Invoke();
        Assert.True(Swinger.IsStriking);
        Assert.Equal(1, Swinger.SwingId);
        StepSeconds(0.13f);
        Assert.False(Swinger.IsStriking);
        // At 0.13 seconds the strike is over but the pause is not, so the press is refused; at
        // 0.26 the next one is taken.
        Mini.One.Invoke();
        Assert.Equal(1, Swinger.SwingId);
        StepSeconds(0.13f);
        Assert.Same(Swinger.idleSprite, Swinger.normalNinja!.sprite);
        Mini.One.Invoke();
        Assert.Equal(2, Swinger.SwingId);
    }

    [Fact]
    public void A_nail_under_the_strike_is_driven_in_once_even_staying_through_it()
    {
        Duel(31);
        var nail = NailAtStrike();
        Step(3);
        Assert.False(nail.Struck); // no swing yet
        Mini.One.Invoke(); // starts while the nail is already there
        StepSeconds(0.2f);
        Assert.True(nail.Struck);
        Assert.Equal(1, player.score);
        Assert.False(nail.normalNail!.activeSelf);
        Assert.True(nail.downNail!.activeSelf);
        // Brings the time since the first swing to 0.3 seconds, so the second press starts a real
        // swing over the same nail.
        StepSeconds(0.1f);
        Mini.One.Invoke();
        StepSeconds(0.2f);
        Assert.Equal(1, player.score);
        Assert.Equal(1, Part<SecondGamePresentation>().SuccessCount);
    }

    [Fact]
    public void A_nail_crosses_in_its_time_and_is_gone_costing_nothing()
    {
        Duel(31);
        var nail = SpawnAt(new Vector3(10f, HammerNails.PlankY, 0f)).GetComponent<HammerNail>()!;
        StepSeconds(HammerNails.CrossSeconds + 0.1f);
        Assert.False(nail);
        Assert.Equal(0, player.score);
    }
}
