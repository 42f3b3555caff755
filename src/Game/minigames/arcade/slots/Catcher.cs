/*
 * A coroutine begun in Start creates puppies under a shared parent and hands each its fall speed
 * and this catcher through SetDrop. Register and Unregister keep the puppies list, which Update
 * scans every frame to drive the landing mark and the path display. Moving switches which entry of
 * characterList is active, and the released flag limits a press to one move until ReleaseButton
 * sets it again. Bounce, Rescue and Miss report outcomes, and of these only Rescue scores.
 */
using System.Collections;

namespace Orvane;

/// <summary>
/// The puppy catcher: a trampoline moved one position per press under three landing points; puppies falling
/// from above bounce on it at each stage of their flight and are rescued after three bounces. The catcher
/// watches the puppy that lands next and marks its landing.
/// </summary>
public class Catcher : OVBehaviour
{
    public const float FirstFallSpeed = 0.48f;
    public const float FallSpeed = 0.40f;
    public const float SecondPuppyAfter = 12.5f;

    public SceneObject? puppyPrefab;
    public SceneObject? puppyObjectsParent;
    public List<SceneObject?> characterList = new();
    public int index;
    public float puppySpawnDelay = 4f;
    public PersistentEvent moveEvent = new();
    public MinigameFeedback? feedback;
    public PuppiesPresentation? presentation;
    [NonSerialized] public bool released = true;
    public List<Puppy> puppies = new();

    // Bounce texts by stage, made once.
    private static readonly string[] BounceTexts = ["1 / 3", "2 / 3", "3 / 3"];

    public override void Start()
    {
        puppySpawnDelay = ArcadeHost.Positive(this, puppySpawnDelay, nameof(puppySpawnDelay), 4f);
        StartRoutine(SpawnPuppy());
    }

    /// <summary>
    /// With a delay of 4 s, puppies come at about 0, 12.5, 16.5 and 20.5 s; the loop has no exit of
    /// its own.
    /// </summary>
    public IEnumerator SpawnPuppy()
    {
        Make(FirstFallSpeed);
        yield return new WaitForSeconds(SecondPuppyAfter);
        // The delay is read once here, so changing puppySpawnDelay later does not alter the pace.
        var wait = new WaitForSeconds(puppySpawnDelay);
        while (true)
        {
            Make(FallSpeed);
            yield return wait;
        }
    }

    private void Make(float fallSpeed)
    {
        if (!puppyPrefab || !puppyObjectsParent) return;
        var copy = Instantiate(puppyPrefab!, puppyObjectsParent!.transform.position, Quaternion.Identity, puppyObjectsParent.transform);
        var puppy = copy.GetComponent<Puppy>();
        if (puppy) puppy!.SetDrop(fallSpeed, this);
    }

    public void MoveLeft() => Move(-1);

    public void MoveRight() => Move(1);

    public void ReleaseButton() => released = true;

    public void HasMoved() => released = false;

    public void Move(int delta)
    {
        if (!released || ArcadeHost.ButtonsLocked) return;
        // Cleared before the range check, so a press against either end is used up too and needs a
        // release.
        released = false;
        // With three positions and index 2, a step of 1 clamps back to 2 and nothing moves.
        // Math.Max keeps the upper bound at 0 for an empty list, as Math.Clamp throws when max is
        // below min.
        int target = Math.Clamp(index + delta, 0, Math.Max(characterList.Count - 1, 0));
        if (target == index) return;
        Set(index, false);
        index = target;
        Set(index, true);
        if (feedback) feedback!.Sound("Refresh_Move", 1f);
        moveEvent.Invoke();
    }

    public void Register(Puppy puppy) => puppies.Add(puppy);

    public void Unregister(Puppy puppy) => puppies.Remove(puppy);

    /// <summary>The puppy that lands next: the soonest of those still in the air, the first registered on a tie.</summary>
    public Puppy? Watched()
    {
        Puppy? best = null;
        float soonest = float.MaxValue;
        for (int i = 0; i < puppies.Count; i++)
        {
            var p = puppies[i];
            if (!p || p.fallen || p.stage > 2) continue;
            float t = p.TimeToLanding;
            // The null test accepts the first candidate even if its time is not below
            // float.MaxValue.
            if (best is null || t < soonest)
            {
                best = p;
                soonest = t;
            }
        }
        return best;
    }

    public override void Update()
    {
        var watched = Watched();
        // Without a puppy in the air, -1 is passed as the landing.
        if (feedback) feedback!.MarkLanding(watched ? watched!.NextLanding : -1);
        if (presentation) presentation!.ShowPath(watched);
    }

    public void Bounce(int stage)
    {
        if (presentation) presentation!.Bounce(stage);
        // Stage 0 gives "1 / 3" with 1, stage 2 "3 / 3" with 1.24; only the text index is clamped.
        if (feedback) feedback!.Show(BounceTexts[Math.Clamp(stage, 0, 2)], "Refresh_Bounce", 1f + 0.12f * stage);
    }

    public void Rescue()
    {
        if (feedback) feedback!.Show("+1", "Refresh_Rescue", 1f);
        ArcadeHost.AddPoint();
    }

    public void Miss()
    {
        if (feedback) feedback!.Show("!", "Refresh_Miss", 1f);
    }

    /// <summary>
    /// Empty slots and out-of-range positions are skipped silently.
    /// </summary>
    private void Set(int i, bool on)
    {
        if (i >= 0 && i < characterList.Count && characterList[i]) characterList[i]!.SetActive(on);
    }
}
