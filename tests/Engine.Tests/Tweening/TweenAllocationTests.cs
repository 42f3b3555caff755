/*
 * Checks that running tweens cause no memory allocation per frame. One test starts a mix of
 * endless moves, turns, scales, shakes, punches, jumps and sequences, lets them run for a while,
 * then measures further frames.
 */
using System.Numerics;
using Handheld.Engine.Tweening;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Tweening;

public sealed class TweenAllocationTests : EngineTest
{
    [Fact]
    public void Running_tweens_of_every_kind_allocate_nothing_per_frame()
    {
        Random.InitState(1);
        float x = 0f;
        int calls = 0;
        for (int i = 0; i < 20; i++)
        {
            var t = new SceneObject("o" + i).transform;
            t.TweenLocalMove(new Vector3(i, 1f, 0f), 0.7f).SetLoops(-1, LoopType.Yoyo);
            t.TweenLocalRotate(new Vector3(0f, 90f, 0f), 0.9f).SetLoops(-1, LoopType.Incremental).SetEase(Ease.OutElastic);
            t.TweenScale(1.2f, 0.5f).SetLoops(-1, LoopType.Yoyo).SetLink(t.sceneObject, LinkBehaviour.KillOnDisable);
            t.TweenShakePosition(0.8f, 0.3f).SetLoops(-1);
            t.TweenPunchScale(new Vector3(0.2f), 0.6f).SetLoops(-1);
            t.TweenJump(new Vector3(1f, 0f, 0f), 1f, 2, 0.4f).SetLoops(-1, LoopType.Yoyo);
            Tween.Sequence()
                .Append(Tween.To(() => x, v => x = v, 1f, 0.3f))
                .AppendCallback(() => calls++)
                .Join(t.TweenLocalMoveZ(2f, 0.2f))
                .AppendInterval(0.1f)
                .SetLoops(-1, LoopType.Yoyo)
                .OnUpdate(() => calls++);
        }
        // Creating tweens and closures allocates, and so may their first frames, so this part
        // stays outside the measurement.
        Step(30);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(40)));
        Assert.True(calls > 0);
        // Twenty objects with six tweens and one sequence each give 140; sequence children are not
        // counted. The full count shows that the measured frames ran the whole load.
        Assert.Equal(140, Tweens.PlayingCount);
    }
}
