/*
 * Slides a nail from x 10 to x -10 and destroys it on arrival. Both trigger events feed TryHit,
 * which accepts the first contact with a striking HammerCharacter, pays a point and swaps the nail
 * models. A struck nail keeps sliding.
 */
using Handheld.Engine.Physics;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>A nail scrolling past the swinger: struck while the hammer's strike is out, it is driven in for a point, once.</summary>
public class HammerNail : OVBehaviour, IMinigameMovingEntity, ITriggerHandler
{
    public float MOVE_SPEED;
    public SceneObject? obtainPrefab;
    public SceneObject? normalNail;
    public SceneObject? downNail;
    public float speed { get; set; } = 1f;
    [NonSerialized] public bool struck;
    [NonSerialized] private Tween? travel;

    public bool Struck => struck;

    public override void Start()
    {
        // MOVE_SPEED serves as the crossing time in seconds, and speed divides it: 4 at speed 2
        // takes 2 s. speed is read once here, so set it earlier; the 0.01 floor prevents division
        // by zero.
        float seconds = ArcadeHost.Positive(this, MOVE_SPEED, nameof(MOVE_SPEED), 4f) / Math.Max(speed, 0.01f);
        travel = transform.TweenLocalMoveX(-10f, seconds).From(10f).SetEase(Ease.Linear).SetLink(sceneObject)
            .OnComplete(() => Destroy(sceneObject));
    }

    public override void OnDestroy()
    {
        travel?.Kill();
        base.OnDestroy();
    }

    public void OnTriggerEnter(Collider other) => TryHit(other);

    /// <summary>
    /// Retries a nail that was already touching the collider when its entry was refused.
    /// </summary>
    public void OnTriggerStay(Collider other) => TryHit(other);

    public void TryHit(Collider other)
    {
        if (struck || !other.CompareTag("SwordCollider")) return;
        var swinger = other.GetComponentInParent<HammerCharacter>();
        if (!swinger || !swinger!.IsStriking) return;
        struck = true;
        ArcadeHost.AddPoint();
        if (swinger.presentation) swinger.presentation!.Respond(true, "Hammer");
        if (CAM) CAM.CamShakeNano();
        if (normalNail) normalNail!.SetActive(false);
        if (downNail) downNail!.SetActive(true);
    }
}
