/*
 * Turns an accepted Attack into a timed swing: three callbacks counted from the same moment end
 * the strike, the attack picture and the lockout, in that order. canAttack gates new swings and
 * also feeds IsStriking. HammerNail reads IsStriking to decide whether a contact counts.
 */
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The hammer nails' swinger: A swings the hammer, whose strike collider is out for 0.12 s; the picture comes
/// back after 0.18 s and the next swing can come after 0.25 s.
/// </summary>
public class HammerCharacter : OVBehaviour
{
    public const float StrikeSeconds = 0.12f;
    public const float PoseSeconds = 0.18f;
    public const float RecoverySeconds = 0.25f;

    public SpriteRenderer? normalNinja;
    public SpriteRenderer? shadowNinja;
    public Sprite? idleSprite;
    public Sprite? attackSprite;
    public SceneObject? slashSprite;
    public SceneObject? blackBaground;
    public SceneObject? swordCollider;
    public SceneObject? fruitSpawner;
    public SceneObject? fruitPrefab;
    public SecondGamePresentation? presentation;
    [NonSerialized] public bool canAttack = true;
    [NonSerialized] public int swingId;

    public int SwingId => swingId;

    /// <summary>
    /// Needs the swing lock as well as the active collider, so a collider left on outside a swing
    /// strikes nothing.
    /// </summary>
    public bool IsStriking => !canAttack && swordCollider && swordCollider!.activeSelf;

    public void Attack()
    {
        if (!canAttack) return;
        canAttack = false;
        swingId++;
        if (presentation) presentation!.Swing();
        if (normalNinja) normalNinja!.sprite = attackSprite;
        if (swordCollider) swordCollider!.SetActive(true);
        InvokeCallback(StrikeSeconds, () =>
        {
            if (swordCollider) swordCollider!.SetActive(false);
        });
        InvokeCallback(PoseSeconds, () =>
        {
            if (normalNinja) normalNinja!.sprite = idleSprite;
        });
        // Must stay the longest delay: by 0.25 s the callbacks due at 0.12 s and 0.18 s have
        // passed, so they can't cut short the next swing's strike or picture.
        InvokeCallback(RecoverySeconds, () => canAttack = true);
    }

    public override void OnDisable()
    {
        base.OnDisable();
        if (swordCollider) swordCollider!.SetActive(false);
    }
}
