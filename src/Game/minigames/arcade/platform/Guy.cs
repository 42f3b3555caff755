using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// Fly splash: the sprayer sends a drop every 0.1 s for the whole round, pushed forward at 35 and up at
/// <see cref="_forceUp"/>, which the up and down buttons tilt while held.
/// </summary>
public class Guy : OVBehaviour
{
    public const float ShootInterval = 0.1f;
    public const float ForwardForce = 35f;

    /// <summary>Change of the upward force per call at 60 frames a second; scaled by the frame time.</summary>
    public const float TiltPerCall = 2.5f;

    public Transform? peePos;
    public SceneObject? pee;

    public float _forceUp = 35f;

    /// <summary>Bounds of <see cref="_forceUp"/> that keep the stream on the screen.</summary>
    public float minForceUp = 0f;
    public float maxForceUp = 70f;

    public override void Start() => Shoot();

    /// <summary>One drop, then the next after 0.1 s.</summary>
    public void Shoot()
    {
        if (pee && peePos)
        {
            var drop = Instantiate(pee!, peePos!.position, pee!.transform.rotation, ArcadeHost.Root(this));
            var rb = drop.GetComponent<Rigidbody2D>();
            if (rb) rb!.AddForce(new Vector2(ForwardForce, _forceUp));
        }
        Invoke(nameof(Shoot), ShootInterval);
    }

    // A held direction calls these once a frame: the tilt is per second, so it does not follow the display rate.
    public void Up() => Tilt(1f);

    public void Down() => Tilt(-1f);

    private void Tilt(float sign) =>
        _forceUp = Math.Clamp(_forceUp + sign * TiltPerCall * 60f * Time.deltaTime, minForceUp, maxForceUp);
}
