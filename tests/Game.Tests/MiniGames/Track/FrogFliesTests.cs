/*
 * Checks the frog's tongue cycle and the life of a fly, in duels on game 30. The spawner's
 * routines are stopped first, and tests that need flies make them from its prefab, so no other fly
 * can change the score. The tongue shows its segments one by one, hides them again and takes a new
 * shot only after that. A fly ends either on the tongue's collider, for a point, or at the end of
 * its half round, for nothing.
 */
using Handheld.Engine.Tweening;

namespace Orvane.Tests.MiniGames;

/// <summary>Frog flies: the tongue's cycle, a fly caught out or back, flies that circle half a round and go.</summary>
public sealed class FrogFliesTests : ArcadeTest
{
    private FrogCharacter Frog => Part<FrogCharacter>();

    private void Quiet() => Part<FlySpawner>().StopAllRoutines();

    [Fact]
    public void The_tongue_goes_out_segment_by_segment_comes_back_and_only_then_can_shoot_again()
    {
        Duel(30);
        Quiet();
        Mini.One.Invoke();
        Assert.True(Frog._tongueRetracting);
        Assert.True(Frog.tongueCollider!.activeSelf);
        Assert.Same(Frog.shootFrog, Frog.frogSprite!.sprite);
        int n = Frog.tonguePartsList.Count;
        float outTime = n * Frog.TONGUE_RETRACT_DELAY;
        StepSeconds(outTime - 0.02f);
        // The wait ends 0.02 seconds before the tongue is fully out, so the last segment may or
        // may not be showing.
        Assert.InRange(Frog.tonguePartsList.Count(t => t!.sceneObject.activeSelf), n - 1, n);
        Mini.One.Invoke(); // still out
        Assert.Equal(1, Frog.Shots);
        // Of the extra 0.08 seconds, 0.02 finish the way out and the rest is margin for whole
        // frames.
        StepSeconds(n * Frog.TONGUE_GOBACK_DELAY + 0.08f);
        Assert.False(Frog._tongueRetracting);
        Assert.False(Frog.tongueCollider!.activeSelf);
        Assert.All(Frog.tonguePartsList, t => Assert.False(t!.sceneObject.activeSelf));
        Assert.Same(Frog.normalFrog, Frog.frogSprite!.sprite);
        Mini.One.Invoke();
        Assert.Equal(2, Frog.Shots);
    }

    [Fact]
    public void A_fly_the_tongue_tip_reaches_is_caught_whole_for_a_point_with_its_effect_under_the_root()
    {
        Duel(30);
        Quiet();
        var spawner = Part<FlySpawner>();
        var fly = EngineObject.Instantiate(spawner.flyPrefab!, spawner.transform).GetComponent<FlyScript>()!;
        // Two frames let the fly begin its movement; killing the tweens before they exist would
        // leave it free to move off later.
        Step(2);
        fly.transform.KillTweens();
        // Park the body on the tongue's way.
        var tip = Frog.tongueCollider!.transform;
        // Halfway along the tongue's path, which is given in the frog's own space and so has to be
        // turned into world space.
        fly.flyObject!.transform.position = Frog.transform.TransformPoint((Frog.tongueInitPos + Frog.tongueDestPos) / 2f);
        Mini.One.Invoke();
        StepSeconds(0.5f);
        Assert.False(fly);
        Assert.Equal(1, player.score);
        Assert.Equal(1, Sounds(FlyCollider.CatchSound));
        Assert.NotNull(tip);
        Assert.All(Parts<ArcadeEffect>(), e => Assert.True(e.transform.IsChildOf(Mini.transform)));
    }

    [Fact]
    public void A_fly_turns_half_a_round_upright_and_is_gone_sooner_when_faster()
    {
        Duel(30);
        Quiet();
        var spawner = Part<FlySpawner>();
        var slow = EngineObject.Instantiate(spawner.flyPrefab!, spawner.transform).GetComponent<FlyScript>()!;
        var fast = EngineObject.Instantiate(spawner.flyPrefab!, spawner.transform).GetComponent<FlyScript>()!;
        // Set before the first frame, so the fly's movement starts with the doubled speed.
        fast.speed = 2f;
        Step(2);
        // Despite their names, these two limits bound the fly's distance from the centre it
        // circles.
        float r = slow.flyObject!.transform.localPosition.Y;
        Assert.InRange(r, slow.MIN_ANGLE, slow.MAX_ANGLE);
        // MAX_SPEED serves as the seconds a half round takes at speed 1, so a fly at speed 2 needs
        // half of it.
        StepSeconds(fast.MAX_SPEED / 2f + 0.1f);
        Assert.False(fast);
        Assert.True(slow);
        Assert.Equal(Quaternion.Identity, slow.flyObject!.transform.rotation);
        StepSeconds(slow.MAX_SPEED);
        Assert.False(slow);
        Assert.Equal(0, player.score); // a fly that passes costs nothing
    }
}
