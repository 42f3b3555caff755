using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The latch light of a cartridge insertion: a glow that charges while the cartridge seats, then a flash at the
/// port, a fading halo, the slot's rim lit warm and the cartridge's fill raised, for <see cref="glowSeconds"/> of
/// unscaled time. Everything it changes goes through property blocks, which it puts back when it stops.
/// </summary>
public class ConsoleInsertionLightBurst : Behaviour
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int FillId = Shader.PropertyToID("_Fill");

    /// <summary>The flash sprite at the slot.</summary>
    public SpriteRenderer? portFlash;

    /// <summary>The halo sprite around the cartridge.</summary>
    public SpriteRenderer? cartridgeHalo;

    /// <summary>Jets of light thrown from the slot at the latch.</summary>
    public ParticleSystem? lightJets;

    /// <summary>The renderers around the slot.</summary>
    public MeshRenderer[] socketRim = [];

    public float glowSeconds = 0.72f;
    public float flashStrength = 1.7f;
    public Color lightColor = new(1f, 0.79f, 0.3f, 1f);

    public bool Playing { get; private set; }
    public int PlayCount { get; private set; }

    [NonSerialized] private float started;
    [NonSerialized] private float charge;
    [NonSerialized] private float originalFill;
    [NonSerialized] private MeshRenderer? cartridge;
    [NonSerialized] private MaterialPropertyBlock? originalCartridge;
    [NonSerialized] private MaterialPropertyBlock? lighting;
    [NonSerialized] private MaterialPropertyBlock?[] originalRim = [];
    [NonSerialized] private Color[] rimColors = [];
    [NonSerialized] private Vector3 flashScale = Vector3.One, haloScale = Vector3.One;
    [NonSerialized] private MaterialPropertyBlock? rimBlock;
    [NonSerialized] private bool created;

    public override void Awake() => Prepare();

    private void Prepare()
    {
        if (created) return;
        created = true;
        if (portFlash) flashScale = portFlash!.transform.localScale;
        if (cartridgeHalo) haloScale = cartridgeHalo!.transform.localScale;
        originalCartridge = new MaterialPropertyBlock();
        lighting = new MaterialPropertyBlock();
        rimBlock = new MaterialPropertyBlock();
        originalRim = new MaterialPropertyBlock?[socketRim.Length];
        rimColors = new Color[socketRim.Length];
        for (int i = 0; i < socketRim.Length; i++)
        {
            var rim = socketRim[i];
            if (!rim) continue;
            if (rim.HasPropertyBlock())
            {
                originalRim[i] = new MaterialPropertyBlock();
                rim.GetPropertyBlock(originalRim[i]!);
            }
            var m = rim.sharedMaterial;
            rimColors[i] = m is not null ? m.GetColor(ColorId) : Color.white;
        }
        Show(portFlash, false);
        Show(cartridgeHalo, false);
    }

    private static void Show(Renderer? r, bool visible)
    {
        if (r && r!.sceneObject.activeSelf != visible) r.sceneObject.SetActive(visible);
    }

    /// <summary>The glow before the latch, 0 to 1; ignored while the burst plays.</summary>
    public void Charge(float amount)
    {
        if (!Playing) charge = Math.Clamp(amount, 0f, 1f);
    }

    /// <summary>The latch: the burst starts on the seated cartridge.</summary>
    public void Play(Transform cart)
    {
        Prepare();
        Stop();
        cartridge = cart.GetComponentInChildren<MeshRenderer>(true);
        if (cartridge)
        {
            originalCartridge!.Clear();
            if (cartridge!.HasPropertyBlock()) cartridge.GetPropertyBlock(originalCartridge);
            var m = cartridge.sharedMaterial;
            originalFill = m is not null ? m.GetFloat(FillId) : 0f;
        }
        Playing = true;
        started = Time.unscaledTime;
        PlayCount++;
        if (lightJets) lightJets!.Play(true);
        Render(1f, 0f);
    }

    /// <summary>One frame of the burst: <paramref name="light"/> its strength, <paramref name="t"/> its normalized time.</summary>
    public void Render(float light, float t)
    {
        Show(portFlash, true);
        Show(cartridgeHalo, true);
        if (portFlash)
        {
            portFlash!.color = new Color(1f, 0.91f, 0.65f, flashStrength * light);
            portFlash.transform.localScale = flashScale * (0.8f + 0.7f * Math.Clamp(1f - MathF.Exp(-8f * t), 0f, 1f));
        }
        if (cartridgeHalo)
        {
            float k = 1f - t;
            cartridgeHalo!.color = new Color(lightColor.r, lightColor.g, lightColor.b, 0.85f * k * k);
            cartridgeHalo.transform.localScale = haloScale * (0.75f + 0.6f * Math.Clamp(t, 0f, 1f));
        }
        float rimK = Math.Clamp(0.85f * light, 0f, 1f);
        var warm = new Color(1f, 0.73f, 0.27f, 1f);
        for (int i = 0; i < socketRim.Length; i++)
        {
            var rim = socketRim[i];
            if (!rim) continue;
            rimBlock!.Clear();
            rimBlock.SetColor(ColorId, Color.Lerp(rimColors[i], warm, rimK));
            rim.SetPropertyBlock(rimBlock);
        }
        if (cartridge)
        {
            lighting!.Clear();
            lighting.CopyFrom(originalCartridge!);
            lighting.SetFloat(FillId, originalFill + Math.Clamp(light, 0f, 1f) * (1f - originalFill));
            cartridge!.SetPropertyBlock(lighting);
        }
    }

    public override void LateUpdate()
    {
        if (Playing)
        {
            float u = (Time.unscaledTime - started) / glowSeconds;
            if (u >= 1f) Stop();
            else Render(MathF.Exp(-5.5f * u), u);
            return;
        }
        if (!portFlash) return;
        bool glow = charge > 0f;
        Show(portFlash, glow);
        if (!glow) return;
        portFlash!.color = new Color(lightColor.r, lightColor.g, lightColor.b, 0.24f * charge);
        portFlash.transform.localScale = flashScale * (0.65f + 0.25f * Math.Clamp(charge, 0f, 1f));
    }

    /// <summary>Ends the light and puts back every property block it replaced.</summary>
    public void Stop()
    {
        Prepare();
        charge = 0f;
        Playing = false;
        Show(portFlash, false);
        Show(cartridgeHalo, false);
        if (lightJets)
        {
            lightJets!.Stop(true);
            lightJets.Clear(true);
        }
        if (portFlash) portFlash!.transform.localScale = flashScale;
        if (cartridgeHalo) cartridgeHalo!.transform.localScale = haloScale;
        for (int i = 0; i < socketRim.Length; i++)
            if (socketRim[i]) socketRim[i].SetPropertyBlock(originalRim[i]);
        if (cartridge) cartridge!.SetPropertyBlock(originalCartridge!.isEmpty ? null : originalCartridge);
        cartridge = null;
    }

    public override void OnDisable()
    {
        if (created) Stop();
    }
}
