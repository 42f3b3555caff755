using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// An art layer of the arcade games: swaps placeholder sprites for their artwork every frame, squashes and flashes
/// the game's figure through per-renderer shader properties after an action or an impact, lifts the action's
/// pieces, and kicks the mini-game's camera on impacts. The games call <see cref="Action"/> and <see cref="Impact"/>;
/// the layer finds nothing by itself and never touches the rules.
/// </summary>
[ExecutionOrder(210)]
public class FivePresentation : Behaviour
{
    public const float ActionSeconds = 0.22f;
    public const float FlashSeconds = 0.1f;
    public const float KickSeconds = 0.14f;

    /// <summary>Selects the squash strengths; 2 is the jump-and-land table.</summary>
    public int gameId;
    public List<Sprite?> sourceSprites = new();
    public List<Sprite?> replacementSprites = new();
    public Material? spriteMaterial;
    public SpriteRenderer? actor;
    public List<Renderer?> liftingPieces = new();
    public List<Renderer?> shipPieces = new();
    public Camera? gameCamera;

    [NonSerialized] public readonly Dictionary<Sprite, Sprite> skins = new();
    [NonSerialized] public readonly List<SpriteRenderer> sprites = new();
    [NonSerialized] public MaterialPropertyBlock? block;
    [NonSerialized] public float actionAt = -10f;
    [NonSerialized] public float impactAt = -10f;
    [NonSerialized] public bool landing;
    [NonSerialized] public Vector3 cameraRest;

    public static readonly int VisualScaleId = Shader.PropertyToID("_VisualScale");
    public static readonly int FlashId = Shader.PropertyToID("_Flash");
    public static readonly int OffsetYId = Shader.PropertyToID("_OffsetY");

    public override void Awake()
    {
        Initialize();
        ApplySkin();
    }

    /// <summary>The figure acts: a press, a shot, a jump (false) or a landing (true).</summary>
    public void Action(bool isLanding)
    {
        landing = isLanding;
        actionAt = Time.time;
    }

    /// <summary>Something was struck: the figure flashes and the camera kicks.</summary>
    public void Impact() => impactAt = Time.time;

    /// <summary>Builds the skin map and remembers the camera's resting place.</summary>
    public void Initialize()
    {
        block ??= new MaterialPropertyBlock();
        BuildSkins(skins, sourceSprites, replacementSprites);
        if (gameCamera) cameraRest = gameCamera!.transform.localPosition;
    }

    /// <summary>Replaces every mapped sprite below the layer, inactive ones included.</summary>
    public void ApplySkin()
    {
        if (skins.Count == 0) return;
        sceneObject.GetComponentsInChildren(sprites, true);
        for (int i = 0; i < sprites.Count; i++)
        {
            var r = sprites[i];
            var s = r.sprite;
            if (s is null || !skins.TryGetValue(s, out var replacement)) continue;
            r.sprite = replacement;
            r.color = Color.white;
            if (spriteMaterial) r.sharedMaterial = spriteMaterial;
        }
    }

    /// <summary>The action curve at <paramref name="now"/>: a quick bump that rises and settles within 0.22 s.</summary>
    public float ActionCurve(float now)
    {
        float p = (now - actionAt) / ActionSeconds;
        return p >= 0f && p < 1f ? (1f - p) * MathF.Sin(MathF.PI * p) : 0f;
    }

    /// <summary>The squash factor k: the figure draws at (1 + a k, 1 - a k).</summary>
    public float SquashFactor => gameId == 2 ? (landing ? 0.16f : -0.10f) : -0.055f;

    public override void LateUpdate()
    {
        ApplySkin();
        float now = Time.time;
        float a = ActionCurve(now);
        if (actor)
        {
            float k = SquashFactor;
            float flash = 0.35f * Mathf.Clamp01(1f - (now - impactAt) / FlashSeconds);
            Write(actor!, new Vector4(1f + a * k, 1f - a * k, 1f, 1f), flash);
        }
        for (int i = 0; i < liftingPieces.Count; i++)
            if (liftingPieces[i]) WriteOffset(liftingPieces[i]!, -0.32f * a, 0f);
        for (int i = 0; i < shipPieces.Count; i++)
            if (shipPieces[i]) WriteOffset(shipPieces[i]!, -0.45f * a, 0.3f * a);
        if (gameCamera)
        {
            float amplitude = gameCamera!.orthographic ? 0.004f * gameCamera.orthographicSize : 0.002f;
            float t = now - impactAt;
            float offset = t < KickSeconds ? MathF.Sin(110f * t) * MathF.Exp(-28f * t) * amplitude : 0f;
            gameCamera.transform.localPosition = cameraRest + new Vector3(offset, 0.3f * offset, 0f);
        }
    }

    public override void OnDisable()
    {
        if (gameCamera) gameCamera!.transform.localPosition = cameraRest;
        if (actor && block is not null) Write(actor!, Vector4.One, 0f);
    }

    private void Write(Renderer r, Vector4 scale, float flash)
    {
        r.GetPropertyBlock(block!);
        block!.SetVector(VisualScaleId, scale);
        block.SetFloat(FlashId, flash);
        r.SetPropertyBlock(block);
    }

    private void WriteOffset(Renderer r, float offset, float flash)
    {
        block ??= new MaterialPropertyBlock();
        r.GetPropertyBlock(block);
        block.SetFloat(OffsetYId, offset);
        block.SetFloat(FlashId, flash);
        r.SetPropertyBlock(block);
    }

    /// <summary>Maps every source to its replacement by index; an entry counts only when both sprites are set.</summary>
    public static void BuildSkins(Dictionary<Sprite, Sprite> map, List<Sprite?>? sources, List<Sprite?>? replacements)
    {
        map.Clear();
        if (sources is null || replacements is null) return;
        for (int i = 0; i < sources.Count && i < replacements.Count; i++)
        {
            var s = sources[i];
            var r = replacements[i];
            if (s && r) map[s!] = r!;
        }
    }
}
