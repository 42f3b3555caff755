using Handheld.Engine.Animation;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The baseball pitcher: throws a ball along a fixed path every few seconds. The ball is hittable from 0.24 to 0.64
/// of its flight; a ball that leaves the window unhit ends a record run. Record runs pitch faster every three balls.
/// </summary>
public class Thrower : OVBehaviour
{
    public const float FlightSeconds = 1.25f;
    public const float WindowOpens = 0.24f;
    public const float WindowCloses = 0.64f;

    public SceneObject? ball;
    public Transform? ballStartPos;
    public Transform? ballEndPos;
    public Bonome? bonome;

    [NonSerialized] public Animator? _animator;
    [NonSerialized] public int _ballThrown;

    public override void Start()
    {
        _animator = GetComponent<Animator>();
        Invoke(nameof(Throw), Random.Range(1, 3));
    }

    /// <summary>The record step of pitch <paramref name="thrown"/>: one step every three pitches, up to 8.</summary>
    public static int Step(int thrown) => Math.Clamp(thrown / 3, 0, 8);

    /// <summary>The flight time at record step <paramref name="mult"/>.</summary>
    public static float Flight(int mult) => FlightSeconds - mult * FlightSeconds / 10f;

    public void Throw()
    {
        if (!isActiveAndEnabled || !ball || !ballStartPos || !ballEndPos) return;
        if (_animator) _animator!.SetBool("Action", true);
        var copy = Instantiate(ball!, ballStartPos!.position, ballStartPos.rotation, ArcadeHost.Root(this));
        copy.transform.TweenScale(2f, 2f).SetLink(copy);
        int mult = ArcadeHost.IsRecordRun ? Step(_ballThrown) : 0;
        float flight = Flight(mult);
        var pitched = copy.GetComponent<Ball>();
        InvokeCallback(WindowOpens * flight, () =>
        {
            if (bonome) bonome!.ball = pitched;
        });
        Invoke(nameof(Fail), WindowCloses * flight);
        InvokeCallback(flight, () => ResetThrower(mult));
        copy.transform.TweenMove(ballEndPos!.position, flight).SetLink(copy).OnComplete(() =>
        {
            if (copy) Destroy(copy);
        });
        _ballThrown++;
    }

    /// <summary>The window closes: an unhit ball ends a record run.</summary>
    public void Fail()
    {
        if (!bonome) return;
        var current = bonome!.ball;
        if (current && !current!.isHit) ArcadeHost.FatalMiss();
        bonome.ball = null;
    }

    public void ResetThrower(int mult)
    {
        if (_animator) _animator!.SetBool("Action", false);
        float x = 1f - mult * 0.1f;
        Invoke(nameof(Throw), Random.Range(0.1f / x, 2.5f / x));
    }

    public override void OnDisable()
    {
        CancelInvoke();
        StopAllRoutines();
    }
}
