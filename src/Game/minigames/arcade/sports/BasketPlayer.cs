using Handheld.Engine.Physics2D;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The basketball shooter: bounces for the whole round and throws the ball it holds at the hoop. Outside record
/// runs a new ball comes half a second after every shot; in record runs only once the shot has landed or left the
/// field.
/// </summary>
public class BasketPlayer : OVBehaviour
{
    public static readonly Vector2 ShotForce = new(55f, 40f);
    public const string ShotSound = "8bit_Swoosh";

    public Transform? endPos;
    public Rigidbody2D? ball;
    public SceneObject? ballObject;
    public Transform? ballSpawnPos;

    [NonSerialized] public Vector3 _baseBallScale = Vector3.One;
    [NonSerialized] public bool _canShoot = true;
    [NonSerialized] private bool started;

    public override void Start()
    {
        TakeBall();
        Jump();
    }

    private void TakeBall()
    {
        if (started) return;
        started = true;
        if (ball) _baseBallScale = ball!.transform.localScale;
    }

    private void Jump()
    {
        if (!endPos) return;
        transform.TweenMove(endPos!.position, 0.5f).SetLoops(2, LoopType.Yoyo).SetLink(sceneObject).OnComplete(Jump);
    }

    public void Shoot()
    {
        TakeBall();
        if (!_canShoot || !ball) return;
        var shot = ball!;
        // Thrown: it leaves the player's hands and flies on its own, no longer riding the jump.
        shot.transform.SetParent(ArcadeHost.Root(this), worldPositionStays: true);
        shot.bodyType = RigidbodyType2D.Dynamic;
        shot.simulated = true;
        var basket = shot.GetComponent<BasketBall>();
        if (basket) basket!.Thrown();
        _canShoot = false;
        var layer = ArcadeHost.Layer<TrioPresentation>(this);
        if (layer) layer!.Shot();
        var right = transform.right;
        var up = transform.up;
        shot.AddForce(ShotForce.X * new Vector2(right.X, right.Y) + ShotForce.Y * new Vector2(up.X, up.Y));
        ArcadeHost.Sound(ShotSound, 0.3f, 1.15f);
        if (!ArcadeHost.IsRecordRun) Invoke(nameof(NewBall), 0.5f);
    }

    /// <summary>Places a new ball in the player's hands; it can be shot once it has grown in.</summary>
    public void NewBall()
    {
        if (!ballObject || !ballSpawnPos) return;
        var copy = Instantiate(ballObject!, ballSpawnPos!.position, ballSpawnPos.rotation, transform);
        copy.SetActive(true);
        copy.transform.localScale = new Vector3(0.1f);
        ball = copy.GetComponent<Rigidbody2D>();
        copy.transform.TweenScale(_baseBallScale, 0.125f).SetEase(Ease.OutQuad).SetLink(copy).OnComplete(() => _canShoot = true);
    }
}
