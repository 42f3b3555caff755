using Handheld.Engine.Animation;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// Cowboy jump: the cowboy hops over the obstacles that slide toward it. A jump lasts 0.85 s and cannot be
/// repeated in the air; an obstacle that touches the cowboy makes it blink three times and ends a record run.
/// </summary>
public class Cowboy : OVBehaviour
{
    public const float JumpSeconds = 0.85f;
    public const float JumpHeight = 0.2f;
    public const float BlinkSeconds = 0.1f;
    public const string JumpSound = "8bit_Jump";
    public const string LandSound = "Refresh_Land";
    public const string HitSound = "8bit_Slam";

    [NonSerialized] public Animator? _animator;
    [NonSerialized] public SpriteRenderer? _spriteRenderer;

    /// <summary>Blinks still to do.</summary>
    public int nbOfFlash;

    /// <summary>The standing spot, taken before the first frame.</summary>
    [NonSerialized] public Vector3 _basePos;
    [NonSerialized] public bool _isJumping;

    public bool IsJumping => _isJumping;

    // A press can reach the game in the frame its round starts, before its first frame: the standing spot and the
    // parts are already known then, so that jump does not throw the cowboy out of the scene.
    public override void Awake()
    {
        base.Awake();
        TakeParts();
    }

    public override void Start()
    {
        if (!_isJumping) TakeParts();
    }

    private void TakeParts()
    {
        _animator = GetComponent<Animator>();
        _spriteRenderer = GetComponent<SpriteRenderer>();
        _basePos = transform.position;
    }

    /// <summary>Jumps unless already in the air.</summary>
    public void Jump()
    {
        if (_isJumping) return;
        ArcadeHost.Sound(JumpSound, 1f, ArcadeHost.RandomPitch());
        _isJumping = true;
        if (_animator) _animator!.SetBool("Jump", true);
        transform.position = _basePos + JumpHeight * Vector3.UnitY;
        Invoke(nameof(EndJump), JumpSeconds);
        var layer = ArcadeHost.Layer<FivePresentation>(this);
        if (layer) layer!.Action(false);
    }

    /// <summary>Back on the ground.</summary>
    public void EndJump()
    {
        transform.position = _basePos;
        // No landing thump once the round is over and the buttons are locked.
        if (!ArcadeHost.ButtonsLocked) ArcadeHost.Sound(LandSound, 0.3f, 1f);
        if (_animator) _animator!.SetBool("Jump", false);
        _isJumping = false;
        var layer = ArcadeHost.Layer<FivePresentation>(this);
        if (layer) layer!.Action(true);
    }

    /// <summary>Struck by an obstacle: blinks <paramref name="flashes"/> times; a fatal miss in a record run.</summary>
    public void Damage(int flashes)
    {
        ArcadeHost.Sound(HitSound, 1f, ArcadeHost.RandomPitch());
        nbOfFlash = flashes;
        Flash();
        ArcadeHost.FatalMiss();
    }

    public void Flash()
    {
        if (nbOfFlash <= 0) return;
        nbOfFlash--;
        if (_spriteRenderer) _spriteRenderer!.enabled = false;
        Invoke(nameof(Unflash), BlinkSeconds);
    }

    public void Unflash()
    {
        if (_spriteRenderer) _spriteRenderer!.enabled = true;
        Invoke(nameof(Flash), BlinkSeconds);
    }
}
