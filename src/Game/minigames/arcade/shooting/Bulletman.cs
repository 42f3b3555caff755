namespace Orvane;

/// <summary>
/// The monster shooter's gun: fires eight shots a second for the whole round along its aim, which the pad turns.
/// Turning keeps the aim's length, so a held direction never makes the shots faster, and it turns by the second.
/// </summary>
public class Bulletman : OVBehaviour
{
    public const float ShotSeconds = 0.125f;

    /// <summary>The aim turns as far as a step of 0.05 sideways 60 times a second would.</summary>
    public const float AimStep = 0.05f;

    public BulletDirection? bullet;
    public SceneObject? shootPos;

    [NonSerialized] public Vector2 _direction = new(1f, 1f);

    public override void Start() => Shoot();

    public void Shoot()
    {
        if (bullet && shootPos)
        {
            var copy = Instantiate(bullet!.sceneObject, shootPos!.transform.position, bullet.transform.rotation, ArcadeHost.Root(this));
            copy.GetComponent<BulletDirection>()!.direction = _direction;
        }
        Invoke(nameof(Shoot), ShotSeconds);
    }

    public void AimUp() => Turn(new Vector2(-AimStep, AimStep));

    public void AimDown() => Turn(new Vector2(AimStep, -AimStep));

    private void Turn(Vector2 step)
    {
        float length = _direction.Length();
        var turned = _direction + step * (60f * Time.deltaTime);
        if (turned.LengthSquared() < 1e-8f || length <= 0f) return;
        _direction = Vector2.Normalize(turned) * length;
    }
}
