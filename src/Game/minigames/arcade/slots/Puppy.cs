using System.Collections;

namespace Orvane;

/// <summary>
/// One falling puppy of the puppy catcher: it appears, then flies frame by frame, bouncing on the trampoline at
/// three stages of its flight; missed at a stage it falls, bounced three times it is rescued for a point.
/// </summary>
public class Puppy : OVBehaviour
{
    public const float AppearSeconds = 1f;
    public const float FallBlinkSeconds = 0.16f;

    /// <summary>The flight frame at which stage 0, 1 and 2 must be caught.</summary>
    public static readonly int[] CatchFrames = [3, 11, 17];

    public List<SceneObject?> animList = new();

    /// <summary>One point per flight frame; the overlay draws the path through them.</summary>
    public Transform[] flightPoints = [];
    public List<SceneObject?> beginList = new();
    public List<SceneObject?> fallList = new();
    [NonSerialized] public Catcher? catcher;
    [NonSerialized] public int frame;

    /// <summary>Bounces made so far (0 to 3).</summary>
    [NonSerialized] public int stage;
    [NonSerialized] public float interval;
    [NonSerialized] public float nextFrameAt;
    [NonSerialized] public bool fallen;

    public int CurrentFrame => frame;

    /// <summary>The stage of the next landing, -1 once missed or past the last bounce.</summary>
    public int NextLanding => fallen ? -1 : stage < 3 ? stage : -1;

    /// <summary>Seconds until the next landing, the largest float when there is none.</summary>
    public float TimeToLanding =>
        fallen || stage < 0 || stage > 2 ? float.MaxValue
        : interval * Math.Max(CatchFrames[stage] - frame, 0) + Math.Max(nextFrameAt - Time.time, 0f);

    public void SetDrop(float fallSpeed, Catcher owner)
    {
        catcher = owner;
        interval = fallSpeed > 0f ? fallSpeed : 0.4f;
        if (owner) owner.Register(this);
        StartRoutine(Travel());
    }

    public IEnumerator Travel()
    {
        if (animList.Count == 0) yield break;
        frame = beginList.Count > 0 ? Random.Range(0, beginList.Count) : 0;
        Set(beginList, frame, true);
        nextFrameAt = Time.time + AppearSeconds;
        yield return new WaitForSeconds(AppearSeconds);
        Set(beginList, frame, false);
        frame = Math.Clamp(frame, 0, animList.Count - 1);
        var wait = new WaitForSeconds(interval);
        Set(animList, frame, true);
        nextFrameAt = Time.time + interval;
        yield return wait;
        while (true)
        {
            Set(animList, frame, false);
            if (stage <= 2 && frame == CatchFrames[stage])
            {
                if (!catcher || catcher!.index != stage)
                {
                    StartRoutine(Fall(stage));
                    yield break;
                }
                catcher.Bounce(stage);
                stage++;
            }
            frame++;
            if (frame >= animList.Count)
            {
                if (catcher) catcher!.Rescue();
                Destroy(sceneObject);
                yield break;
            }
            Set(animList, frame, true);
            nextFrameAt = Time.time + interval;
            yield return wait;
        }
    }

    public IEnumerator Fall(int spot)
    {
        fallen = true;
        if (catcher) catcher!.Miss();
        var wait = new WaitForSeconds(FallBlinkSeconds);
        for (int i = 0; i < 2; i++)
        {
            Set(fallList, spot, true);
            yield return wait;
            Set(fallList, spot, false);
            yield return wait;
        }
        Destroy(sceneObject);
    }

    public override void OnDestroyNotQuitting()
    {
        if (catcher) catcher!.Unregister(this);
        base.OnDestroyNotQuitting();
    }

    private static void Set(List<SceneObject?> list, int i, bool on)
    {
        if (i >= 0 && i < list.Count && list[i]) list[i]!.SetActive(on);
    }
}
