using Handheld.Engine.Animation;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The baseball batter: one swing a second at most; a swing while a pitched ball is inside the hit window sends it
/// flying away for a point, a swing at nothing only buzzes.
/// </summary>
public class Bonome : OVBehaviour
{
    public const float Cooldown = 1f;
    public const string HitSound = "8bit_HitBaseball";
    public const string SlamSound = "8bit_Slam";
    public const string ItemSound = "8bit_Item";
    public const string MissSound = "8bit_Incorrect";

    public SceneObject? woosh;
    public Transform? wooshPos;

    [NonSerialized] public Animator? _animator;
    [NonSerialized] public bool canHit;
    [NonSerialized] public float timeSinceHit;

    /// <summary>The ball inside the hit window; none outside it.</summary>
    public Ball? ball { get; set; }

    public override void Start()
    {
        _animator = GetComponent<Animator>();
        canHit = true;
    }

    public override void Update()
    {
        timeSinceHit += Time.deltaTime;
        if (timeSinceHit > Cooldown) canHit = true;
    }

    /// <summary>One swing.</summary>
    public void Hit()
    {
        if (!canHit) return;
        canHit = false;
        timeSinceHit = 0f;
        var layer = ArcadeHost.Layer<FivePresentation>(this);
        if (layer) layer!.Action(false);
        if (_animator) _animator!.SetBool("Action", true);
        // The swing's streak goes with the round's copy, so none outlives it.
        if (woosh && wooshPos) Instantiate(woosh!, wooshPos!.position, wooshPos.rotation, ArcadeHost.Root(this));
        var hit = ball;
        if (hit && !hit!.isHit)
        {
            hit.isHit = true;
            if (layer) layer!.Impact();
            ArcadeHost.Sound(HitSound, 1f, ArcadeHost.RandomPitch());
            ArcadeHost.Sound(SlamSound, 1f, ArcadeHost.RandomPitch());
            ArcadeHost.Sound(ItemSound, 0.25f, ArcadeHost.RandomPitch());
            if (CAM) CAM.CamShakeMini();
            ArcadeHost.AddPoint();
            var t = hit.transform;
            Tweens.Kill(t);
            t.TweenJump(transform.position + new Vector3(0f, 0f, 5f), 0.5f, 1, 1f).SetLink(hit.sceneObject);
            var animator = _animator;
            var flying = hit.sceneObject;
            t.TweenScale(0.05f, 1f).SetLink(flying).OnComplete(() =>
            {
                if (animator) animator!.SetBool("Action", false);
                if (flying) Destroy(flying);
            });
            return;
        }
        ArcadeHost.Sound(MissSound, 1f, ArcadeHost.RandomPitch());
        Invoke(nameof(ResetFailHit), 0.5f);
    }

    public void ResetFailHit()
    {
        if (_animator) _animator!.SetBool("Action", false);
    }
}
