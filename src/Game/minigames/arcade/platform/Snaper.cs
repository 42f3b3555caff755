using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The top of the tower: the falling block that lands on it scores, freezes where it touched and becomes the new
/// top; the camera climbs a little with every block.
/// </summary>
public class Snaper : OVBehaviour, ICollisionHandler2D
{
    public const string SnapSound = "8bit_Item";
    public const float CameraClimb = 0.06f;
    public const float ClimbSeconds = 0.5f;
    public static readonly Color LandedTint = new(0.38f, 0.38f, 0.38f, 1f);

    public bool _canSnap { get; set; } = true;

    [NonSerialized] public TowerGame? _towerGame;

    public override void Awake() => base.Awake();

    public override void Start() => FindGame();

    private void FindGame()
    {
        if (_towerGame) return;
        var root = ArcadeHost.Root(this);
        _towerGame = root ? root!.GetComponentInChildren<TowerGame>(true) : GetComponentInParent<TowerGame>(true);
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (!_canSnap) return;
        var landed = collision.sceneObject;
        if (landed.GetComponent<Snaper>()) return;
        FindGame();
        var game = _towerGame;
        // Only the block under control lands; a lost block resting beside the tower does not.
        if (!game || game!.blocControlled is not { } falling || falling.sceneObject != landed) return;

        if (CAM) CAM.CamShakeMini();
        var cam = game.miniGameCam;
        if (cam)
        {
            cam!.CompleteTweens();
            cam.TweenMove(cam.position + CameraClimb * Vector3.UnitY, ClimbSeconds).SetLink(cam.sceneObject);
        }
        ArcadeHost.Sound(SnapSound, 0.25f, ArcadeHost.RandomPitch());
        ArcadeHost.AddPoint();

        _canSnap = false;
        var top = landed.AddComponent<Snaper>();
        top._towerGame = game;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite) sprite!.color = LandedTint;

        game.blocControlled = null;
        falling.velocity = Vector2.Zero;
        falling.gravityScale = 0f;
        Destroy(falling);
        game.NewBloc();
    }
}
