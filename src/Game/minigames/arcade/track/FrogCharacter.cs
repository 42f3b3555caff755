/*
 * Runs one tongue shot at a time as two chained routines. Shoot closes the gate, swaps the sprite
 * and switches the tip's collider on. TongueRetract then slides the tip out while showing the
 * segments, and hands over to TongueGoBack, which reverses both. The end of the way back switches
 * the collider off, restores the sprite and reopens the gate.
 */
using System.Collections;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The frog flies' frog: A shoots the tongue out segment by segment and back; a fly the tongue's tip touches on
/// the way out or back is caught. The next shot waits until the tongue is home.
/// </summary>
public class FrogCharacter : OVBehaviour
{
    public const string ShootSound = "8bit_Jump";
    public const float OutSeconds = 0.2f;
    public const float BackSeconds = 0.25f;

    public SpriteRenderer? frogSprite;
    public Sprite? normalFrog;
    public Sprite? shootFrog;
    public Transform? tongueTransform;
    public List<Transform?> tonguePartsList = new();
    public float TONGUE_RETRACT_DELAY;
    public float TONGUE_GOBACK_DELAY;
    [NonSerialized] private Routine? tongueRoutine;
    /// <summary>
    /// True for the whole shot, outward half included, from Shoot until the last segment is hidden;
    /// Shoot ignores calls meanwhile.
    /// </summary>
    [NonSerialized] public bool _tongueRetracting;
    public SceneObject? tongueCollider;
    public Vector3 tongueInitPos;
    public Vector3 tongueDestPos;

    /// <summary>Shots so far (tests and tools).</summary>
    public int Shots { get; private set; }

    public override void Start()
    {
        TONGUE_RETRACT_DELAY = ArcadeHost.Positive(this, TONGUE_RETRACT_DELAY, nameof(TONGUE_RETRACT_DELAY), 0.03f);
        TONGUE_GOBACK_DELAY = ArcadeHost.Positive(this, TONGUE_GOBACK_DELAY, nameof(TONGUE_GOBACK_DELAY), 0.03f);
    }

    public void Shoot()
    {
        if (_tongueRetracting) return;
        Shots++;
        ArcadeHost.Sound(ShootSound, 1f, ArcadeHost.RandomPitch());
        _tongueRetracting = true;
        if (frogSprite) frogSprite!.sprite = shootFrog;
        if (tongueCollider) tongueCollider!.SetActive(true);
        tongueRoutine = StartRoutine(TongueRetract());
    }

    private Transform? Tip => tongueCollider ? tongueCollider!.transform : null;

    /// <summary>
    /// Despite its name, the outward half. The tip's slide is timed by OutSeconds, but the phase
    /// lasts segment count times delay: seven segments at 0.03 s take about 0.21 s.
    /// </summary>
    public IEnumerator TongueRetract()
    {
        if (Tip) Tip!.TweenLocalMove(tongueDestPos, OutSeconds).SetEase(Ease.Linear).SetLink(Tip.sceneObject);
        var wait = new WaitForSeconds(TONGUE_RETRACT_DELAY);
        for (int i = 0; i < tonguePartsList.Count; i++)
        {
            // An empty slot shows nothing yet still costs its wait, so the rhythm holds.
            if (tonguePartsList[i]) tonguePartsList[i]!.sceneObject.SetActive(true);
            yield return wait;
        }
        tongueRoutine = StartRoutine(TongueGoBack());
    }

    public IEnumerator TongueGoBack()
    {
        if (Tip) Tip!.TweenLocalMove(tongueInitPos, BackSeconds).SetEase(Ease.Linear).SetLink(Tip.sceneObject);
        var wait = new WaitForSeconds(TONGUE_GOBACK_DELAY);
        for (int i = tonguePartsList.Count - 1; i >= 0; i--)
        {
            if (tonguePartsList[i]) tonguePartsList[i]!.sceneObject.SetActive(false);
            yield return wait;
        }
        // Reached after the final wait, so the collider stays on through both halves and Shoot
        // can't overlap two shots.
        _tongueRetracting = false;
        if (tongueCollider) tongueCollider!.SetActive(false);
        if (frogSprite) frogSprite!.sprite = normalFrog;
        tongueRoutine = null;
    }
}
