using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// One hole of the whack-a-mole. Every step of a mole's stay (its idle picture, its going back, its return to
/// the hole) belongs to one emergence: a step left over from an earlier emergence does nothing, so a late timer
/// cannot send a new mole back early or drop it from the hammer's list while it still shows.
/// </summary>
public class Mole : OVBehaviour
{
    public const string EmergeSound = "8bit_Jump";
    public const float EmergeSeconds = 0.1f;
    public const float BackSeconds = 0.2f;
    public const float HitSeconds = 0.1f;

    public Hammer? hammer;
    [NonSerialized] public SpriteRenderer? spriteRenderer;
    public Sprite? empty;
    public Sprite? emerge;
    public Sprite? idle;
    public Sprite? hit;
    public Sprite? hitBack;
    [NonSerialized] public bool _canGoBack = true;
    [NonSerialized] public bool _canBeHit;

    // Raised by every emergence; a scheduled step acts only for the emergence it was scheduled in.
    [NonSerialized] private int emergence;

    public int Emergence => emergence;

    public override void Awake()
    {
        base.Awake();
        spriteRenderer = GetComponent<SpriteRenderer>();
    }

    public override void Start()
    {
        if (!spriteRenderer) spriteRenderer = GetComponent<SpriteRenderer>();
    }

    public void Emerge(float goBackDelay)
    {
        int id = ++emergence;
        Show(emerge);
        _canGoBack = _canBeHit = true;
        ArcadeHost.Sound(EmergeSound, 1f, ArcadeHost.RandomPitch());
        After(EmergeSeconds, () =>
        {
            if (id != emergence) return;
            if (_canBeHit) Show(idle);
            After(goBackDelay, () =>
            {
                if (id == emergence) GoBack();
            });
        });
    }

    public void GoBack()
    {
        if (!_canGoBack) return;
        _canGoBack = false;
        _canBeHit = false;
        int id = emergence;
        Show(emerge);
        After(BackSeconds, () =>
        {
            if (id != emergence) return;
            Show(empty);
            if (hammer) hammer!.RemoveActiveMole(this);
        });
    }

    public void Hit()
    {
        if (!_canBeHit) return;
        ArcadeHost.AddPoint();
        _canGoBack = _canBeHit = false;
        int id = emergence;
        Show(hit);
        After(HitSeconds, () =>
        {
            if (id != emergence) return;
            Show(hitBack);
            After(HitSeconds, () =>
            {
                if (id != emergence) return;
                Show(empty);
                if (hammer) hammer!.RemoveActiveMole(this);
            });
        });
    }

    // A mole's steps run on its own object; once the round's copy is put away they are dropped, not started.
    private void After(float delay, Action step)
    {
        if (isActiveAndEnabled) InvokeCallback(delay, step);
    }

    private void Show(Sprite? sprite)
    {
        if (spriteRenderer) spriteRenderer!.sprite = sprite;
    }
}
