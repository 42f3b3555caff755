using Handheld.Engine.Physics;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>A lane shot: flies down the lane for 6 s; the first enemy it meets blows up for a point.</summary>
public class StormProjectile : OVBehaviour, ITriggerHandler
{
    public const string ExplosionSound = "8bit_Explosion";

    public SceneObject? enemyExplosion;

    [NonSerialized] private bool spent;

    /// <summary>How far down the lane a shot flies, from the game's own origin (the game sits wherever its map puts it).</summary>
    public const float FarZ = 100f;

    public override void Start() =>
        transform.TweenMoveZ(ArcadeHost.OriginZ(this) + FarZ, 6f).SetLink(sceneObject).OnComplete(() => Destroy(sceneObject));

    public void OnTriggerEnter(Collider other)
    {
        if (spent) return;
        var enemy = other.GetComponentInParent<EnemyStorm>();
        if (!enemy || enemy!.hit) return;
        spent = true;
        enemy.hit = true;
        if (enemyExplosion)
        {
            var fx = Instantiate(enemyExplosion!, enemy.transform.position, Quaternion.Identity, ArcadeHost.Root(this));
            fx.transform.localScale *= 2f;
        }
        if (CAM) CAM.CamShakeMicro();
        ArcadeHost.Sound(ExplosionSound, 1f, ArcadeHost.RandomPitch());
        Destroy(enemy.sceneObject);
        Destroy(sceneObject);
        ArcadeHost.AddPoint();
    }
}
