/*
 * Slides the sphere from local x 10 to -10 with a linear tween, and destroys it at the end or when
 * the player touches it, whichever comes first. Start reads speed once, so a spawner must set it
 * before then.
 */
using Handheld.Engine.Physics;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>A sphere crossing the jetpack's sky from right to left; the flyer touching it is one point.</summary>
public class JetpackSphere : OVBehaviour, IMinigameMovingEntity, ITriggerHandler
{
    public const string ObtainSound = "8bit_Explosion";
    public const string PlayerTag = "Player";

    /// <summary>Seconds to cross at speed 1.</summary>
    public float MOVE_SPEED;
    public SceneObject? obtainPrefab;
    public float _speed = 1f;

    [NonSerialized] private bool taken;

    public float speed { get => _speed; set => _speed = value; }

    public override void Start()
    {
        // Speed divides the crossing time: 4 s at speed 2 takes 2 s. The 0.01 floor keeps a zero
        // or negative speed from breaking the division.
        float seconds = ArcadeHost.Positive(this, MOVE_SPEED, nameof(MOVE_SPEED), 4f) / Math.Max(_speed, 0.01f);
        transform.TweenLocalMoveX(-10f, seconds).From(10f).SetEase(Ease.Linear).SetLink(sceneObject)
            .OnComplete(() => Destroy(sceneObject));
    }

    public void OnTriggerEnter(Collider other)
    {
        if (taken || !other.CompareTag(PlayerTag) && !(other.attachedRigidbody && other.attachedRigidbody!.CompareTag(PlayerTag))) return;
        // Set before scoring, so further contacts cannot score again while the destruction is
        // pending.
        taken = true;
        if (obtainPrefab)
        {
            var copy = Instantiate(obtainPrefab!, transform.position, Quaternion.Identity, ArcadeHost.Root(this));
            copy.transform.localScale *= 0.75f;
        }
        ArcadeHost.Sound(ObtainSound, 1f, ArcadeHost.RandomPitch());
        ArcadeHost.AddPoint();
        Destroy(sceneObject);
    }
}
