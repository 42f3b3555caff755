using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// An art layer of the basketball, ball jumper and car fighter: swaps placeholder sprites for their artwork, shows
/// the basketball shooter's shot pose for a moment after each shot, squashes the ball jumper on take-off and
/// landing, flashes a struck car part, and kicks the game's camera on hits and baskets. Only renderers drawn with
/// <see cref="feedbackMaterial"/> get squash and flash, so the backdrop and the text stay untouched.
/// </summary>
[ExecutionOrder(200)]
public class TrioPresentation : Behaviour
{
    public const float ShotSeconds = 0.18f;
    public const float SquashSeconds = 0.18f;
    public const float FlashSeconds = 0.1f;
    public const float KickSeconds = 0.16f;
    public const float HitKick = 0.004f;
    public const float BasketKick = 0.002f;

    public List<Sprite?> sourceSprites = new();
    public List<Sprite?> replacementSprites = new();
    public SpriteRenderer? actor;
    public Sprite? shotPose;
    public Sprite? readyPose;
    public Camera? gameCamera;

    /// <summary>5 swaps the shooter's poses, 19 squashes the jumper.</summary>
    public int gameId;

    /// <summary>Only renderers with this shared material are squashed and flashed.</summary>
    public Material? feedbackMaterial;

    [NonSerialized] public readonly Dictionary<Sprite, Sprite> skins = new();
    [NonSerialized] public readonly List<SpriteRenderer> renderers = new();
    [NonSerialized] public MaterialPropertyBlock? properties;
    [NonSerialized] public Vector3 cameraRest;
    [NonSerialized] public float shotUntil;
    [NonSerialized] public float impulseStart = -10f;
    [NonSerialized] public float impulseSize;
    [NonSerialized] public float squashStart = -10f;
    [NonSerialized] public bool landing;
    [NonSerialized] public readonly Dictionary<SpriteRenderer, float> flashes = new();

    public static readonly int VisualScale = Shader.PropertyToID("_VisualScale");
    public static readonly int Flash = Shader.PropertyToID("_Flash");

    public override void Awake()
    {
        Initialize();
        ApplySkin();
    }

    /// <summary>The basketball shooter shot: its shot pose shows for 0.18 s.</summary>
    public void Shot() => shotUntil = Time.time + ShotSeconds;

    /// <summary>The ball jumper took off.</summary>
    public void Jump()
    {
        landing = false;
        squashStart = Time.time;
    }

    /// <summary>The ball jumper landed.</summary>
    public void Land()
    {
        landing = true;
        squashStart = Time.time;
    }

    /// <summary>A hit: the struck part (if any) flashes and the camera kicks.</summary>
    public void Impact(SpriteRenderer? target)
    {
        if (target) flashes[target!] = Time.time;
        impulseStart = Time.time;
        impulseSize = HitKick;
    }

    /// <summary>A basket: a smaller kick.</summary>
    public void Basket()
    {
        impulseStart = Time.time;
        impulseSize = BasketKick;
    }

    public void Initialize()
    {
        properties ??= new MaterialPropertyBlock();
        FivePresentation.BuildSkins(skins, sourceSprites, replacementSprites);
        if (gameCamera) cameraRest = gameCamera!.transform.localPosition;
    }

    /// <summary>Replaces every mapped sprite below the layer, inactive ones included; colour and material stay.</summary>
    public void ApplySkin()
    {
        sceneObject.GetComponentsInChildren(renderers, true);
        if (skins.Count == 0) return;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var s = r.sprite;
            if (s is not null && skins.TryGetValue(s, out var replacement)) r.sprite = replacement;
        }
    }

    /// <summary>The squash bump of the jumper at <paramref name="now"/>, 0 outside its 0.18 s.</summary>
    public float SquashCurve(float now)
    {
        float p = (now - squashStart) / SquashSeconds;
        return p >= 0f && p < 1f ? (1f - p) * MathF.Sin(MathF.PI * p) : 0f;
    }

    /// <summary>The drawn scale of <paramref name="r"/> at <paramref name="now"/>.</summary>
    public Vector4 ScaleOf(SpriteRenderer r, float now)
    {
        if (gameId != 19 || !ReferenceEquals(r, actor)) return Vector4.One;
        float a = SquashCurve(now);
        return landing ? new Vector4(1f + 0.18f * a, 1f - 0.15f * a, 1f, 1f) : new Vector4(1f - 0.12f * a, 1f + 0.16f * a, 1f, 1f);
    }

    /// <summary>The camera's sideways kick at <paramref name="now"/>.</summary>
    public float KickOffset(float now)
    {
        float t = now - impulseStart;
        return t >= 0f && t < KickSeconds ? MathF.Sin(120f * t) * MathF.Exp(-23f * t) * impulseSize : 0f;
    }

    public override void LateUpdate()
    {
        ApplySkin();
        float now = Time.time;
        if (gameId == 5 && actor && readyPose) actor!.sprite = now < shotUntil ? shotPose : readyPose;
        if (feedbackMaterial)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                var r = renderers[i];
                if (!r || !ReferenceEquals(r.sharedMaterial, feedbackMaterial)) continue;
                float flash = flashes.TryGetValue(r, out var at) ? 0.65f * Mathf.Clamp01(1f - (now - at) / FlashSeconds) : 0f;
                Write(r, ScaleOf(r, now), flash);
            }
        }
        if (gameCamera)
        {
            float offset = KickOffset(now);
            gameCamera!.transform.localPosition = cameraRest + new Vector3(offset, 0.35f * offset, 0f);
        }
    }

    public override void OnDisable()
    {
        if (gameCamera) gameCamera!.transform.localPosition = cameraRest;
        if (actor && properties is not null) Write(actor!, Vector4.One, 0f);
    }

    private void Write(Renderer r, Vector4 scale, float flash)
    {
        properties ??= new MaterialPropertyBlock();
        r.GetPropertyBlock(properties);
        properties.SetVector(VisualScale, scale);
        properties.SetFloat(Flash, flash);
        r.SetPropertyBlock(properties);
    }
}
