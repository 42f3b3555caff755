using Handheld.Engine.Animation;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The penalty kicker: aims within ±35° of the template's angle and kicks the placed ball along the aim; a new
/// ball is placed a second after each kick and may be kicked once it has grown in.
/// </summary>
public class Shooter : OVBehaviour
{
    public const int MaxAim = 35;

    /// <summary>Degrees a held direction turns the aim in a second (one a frame at 60 frames a second).</summary>
    public const float AimPerSecond = 60f;

    public const float KickForce = 50f;
    public const float MissedBallSeconds = 2.5f;
    public const string KickSound = "8bit_HitBaseball";

    public SceneObject? ballObject;
    public Rigidbody2D? ball;
    public Transform? pivot;

    [NonSerialized] public Animator? _animator;

    /// <summary>The aim in whole degrees, within ±35.</summary>
    [NonSerialized] public int _rotValue;

    [NonSerialized] public Vector3 _ballBasePos;
    [NonSerialized] public bool _canShoot = true;

    // The aim in degrees as it turns: a step is per second times the frame's time, so the aim turns as fast at
    // any display rate; the pivot follows it from its template angle.
    [NonSerialized] private float aim;
    [NonSerialized] private float baseAngle;
    [NonSerialized] private bool started;

    public override void Start() => TakeParts();

    private void TakeParts()
    {
        if (started) return;
        started = true;
        _animator = GetComponent<Animator>();
        if (ball) _ballBasePos = ball!.transform.position;
        if (pivot) baseAngle = pivot!.localEulerAngles.Z;
    }

    public void MoveLeft() => Turn(1f);

    public void MoveRight() => Turn(-1f);

    private void Turn(float sign)
    {
        TakeParts();
        aim = Math.Clamp(aim + sign * AimPerSecond * Time.deltaTime, -MaxAim, MaxAim);
        _rotValue = (int)MathF.Round(aim);
        if (pivot) pivot!.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(0f, 0f, baseAngle + aim);
    }

    /// <summary>The aim in degrees from the template's angle.</summary>
    public float Aim => aim;

    public void Shoot()
    {
        TakeParts();
        if (!_canShoot) return;
        _canShoot = false;
        var layer = ArcadeHost.Layer<FivePresentation>(this);
        if (layer) layer!.Action(false);
        if (_animator) _animator!.SetBool("Action", true);
        if (ball && pivot)
        {
            var up = pivot!.up;
            ball!.AddForce(-KickForce * new Vector2(up.X, up.Y));
        }
        ArcadeHost.Sound(KickSound, 0.38f, 0.85f);
        Invoke(nameof(EndShoot), 1f);
    }

    public void EndShoot()
    {
        if (_animator) _animator!.SetBool("Action", false);
        // A kicked ball that missed goes; one in the net is taken away by the goal before that.
        if (ball) Destroy(ball!.sceneObject, MissedBallSeconds);
        if (!ballObject) return;
        var copy = Instantiate(ballObject!, _ballBasePos, ballObject!.transform.rotation, ArcadeHost.Root(this));
        copy.transform.localScale = new Vector3(0.1f);
        ball = copy.GetComponent<Rigidbody2D>();
        copy.transform.TweenScale(0.5f, 0.5f).SetEase(Ease.OutQuad).SetLink(copy).OnComplete(() => _canShoot = true);
    }
}
