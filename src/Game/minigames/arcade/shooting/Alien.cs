using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// An alien of the invasion: steps down at its speed's pace; shot, it flashes, stops and plays its death, whose
/// end removes it. An alien reaching the "Destroyer" line is removed and ends a record run; a dying one ends
/// nothing.
/// </summary>
public class Alien : OVBehaviour, IMinigameMovingEntity, ITriggerHandler
{
    public const string DestroyerTag = "Destroyer";
    public const string DieSound = "8bit_Slam";

    /// <summary>The shortest pause between steps: a sped-up alien at 1 or more would otherwise never step again.</summary>
    public const float MinStepSeconds = 0.1f;

    public float hitFlashDuration = 0.16f;
    public float hitFlashStrength = 1f;
    public float _speed = 0.5f;

    /// <summary>Units of one step down.</summary>
    public float stepDown = 4f;

    [NonSerialized] public Animator? _animator;
    [NonSerialized] public readonly List<Renderer> _renderers = new();
    [NonSerialized] public MaterialPropertyBlock? _hitBlock;
    [NonSerialized] public float _hitAt = float.NegativeInfinity;
    [NonSerialized] private bool dying;

    public static readonly int FlashId = Shader.PropertyToID("_Flash");

    public float speed { get => _speed; set => _speed = value; }

    public bool IsDying => dying;

    /// <summary>The pause between two steps down.</summary>
    public float StepSeconds => MathF.Max(MinStepSeconds, 1f - _speed);

    public override void Awake()
    {
        base.Awake();
        GetComponentsInChildren(_renderers, true);
        _hitBlock = new MaterialPropertyBlock();
    }

    public override void Start()
    {
        _animator = GetComponent<Animator>();
        InvokeRepeating(nameof(Down), 0f, StepSeconds);
    }

    public void Down() => transform.position += new Vector3(0f, -stepDown, 0f);

    public void Die()
    {
        if (dying) return;
        dying = true;
        _hitAt = Time.time;
        SetHitFlash(hitFlashStrength);
        var layer = ArcadeHost.Layer<FivePresentation>(this);
        if (layer) layer!.Impact();
        var box = GetComponent<BoxCollider>();
        if (box) box!.enabled = false;
        ArcadeHost.Sound(DieSound, 1f, ArcadeHost.RandomPitch());
        // A dead alien stops where it was shot; its death animation's end removes it.
        CancelInvoke(nameof(Down));
        _animator ??= GetComponent<Animator>();
        if (_animator && _animator!.runtimeAnimatorController is not null) _animator.SetTrigger("Die");
        else Destroy();
    }

    /// <summary>Removes the alien (the end of its death animation calls it too).</summary>
    public void Destroy() => Destroy(sceneObject);

    public void SetHitFlash(float amount)
    {
        _hitBlock ??= new MaterialPropertyBlock();
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r) continue;
            r.GetPropertyBlock(_hitBlock);
            _hitBlock.SetFloat(FlashId, amount);
            r.SetPropertyBlock(_hitBlock);
        }
    }

    public override void LateUpdate()
    {
        if (float.IsNegativeInfinity(_hitAt)) return;
        float t = Mathf.Clamp01(1f - (Time.time - _hitAt) / hitFlashDuration);
        SetHitFlash(hitFlashStrength * t);
        if (t <= 0f) _hitAt = float.NegativeInfinity;
    }

    public override void OnDisable()
    {
        if (float.IsNegativeInfinity(_hitAt)) return;
        _hitAt = float.NegativeInfinity;
        SetHitFlash(0f);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (dying || other.sceneObject.tag != DestroyerTag) return;
        ArcadeHost.FatalMiss();
        Destroy();
    }
}
