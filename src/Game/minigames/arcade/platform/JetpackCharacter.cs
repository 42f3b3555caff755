/*
 * Turns a press into an upward kick, a sound and a short two-frame flame. JetpackImpulse shuts a
 * gate, _isJumping, which a delayed callback reopens, and leaves the visuals to the Flame routine.
 * Awake fetches the body and Start settles the kick strength.
 */
using System.Collections;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The jetpack flyer: each press is one upward kick with a flame and a puff, at most one per 0.1 s.</summary>
public class JetpackCharacter : OVBehaviour
{
    public const string ImpulseSound = "8bit_Slam";
    public const float ImpulseInterval = 0.1f;
    public const float FlameFrameSeconds = 0.2f;

    [NonSerialized] public Rigidbody? _rb;
    [NonSerialized] public bool _isJumping;
    public float JUMP_HEIGHT;
    public List<Sprite?> fireSprite = new();
    public SpriteRenderer? fireRenderer;
    public SceneObject? firePrefab;

    [NonSerialized] private Routine? _fireCoroutine;
    [NonSerialized] private readonly WaitForSeconds flameWait = new(FlameFrameSeconds);

    /// <summary>Impulses given so far (tests and tools).</summary>
    public int Impulses { get; private set; }

    public override void Awake()
    {
        base.Awake();
        _rb = GetComponent<Rigidbody>();
    }

    public override void Start() => JUMP_HEIGHT = ArcadeHost.Positive(this, JUMP_HEIGHT, nameof(JUMP_HEIGHT), 4f);

    public void JetpackImpulse()
    {
        if (_isJumping) return;
        ArcadeHost.Sound(ImpulseSound, 1f, ArcadeHost.RandomPitch());
        _isJumping = true;
        Impulses++;
        // Adds to the current velocity whatever the mass: with JUMP_HEIGHT 4, a fall at 3 becomes
        // a rise at 1.
        if (_rb) _rb!.AddForce(JUMP_HEIGHT * Vector3.UnitY, ForceMode.VelocityChange);
        // A flame runs 0.4 s but kicks may come every 0.1 s; left running, the old routine would
        // blank the new flame early.
        if (_fireCoroutine is not null) StopRoutine(_fireCoroutine);
        _fireCoroutine = StartRoutine(Flame());
        InvokeCallback(ImpulseInterval, () => _isJumping = false);
    }

    private IEnumerator Flame()
    {
        if (firePrefab)
        {
            var puff = Instantiate(firePrefab!, transform.position + 0.5f * new Vector3(-1f, 0f, 0f) - Vector3.UnitY, Quaternion.Identity, transform);
            puff.transform.localScale *= 0.5f;
        }
        SetFlame(0);
        yield return flameWait;
        SetFlame(1);
        yield return flameWait;
        SetFlame(-1);
        _fireCoroutine = null;
    }

    /// <summary>
    /// An index outside fireSprite, such as the -1 that ends the flame, clears the sprite.
    /// </summary>
    private void SetFlame(int frame)
    {
        if (!fireRenderer) return;
        fireRenderer!.sprite = frame >= 0 && frame < fireSprite.Count ? fireSprite[frame] : null;
    }
}
