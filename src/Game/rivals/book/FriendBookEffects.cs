/*
 * Gives the friend book its sounds, haptics and stamp visuals, on calls from the coordinator's
 * routines. PlayStamp is the long path: it picks sound and haptic by stage, moves the impact parts
 * under the stamp's anchor, lets PlayPaperRing build the ring sequence and then emits specks.
 * impactTween holds that sequence; opening, turning, closing and disabling end it through
 * ClearImpact. PlayOpen resets the stamped flag, so it must come before the stamp of a new
 * opening. The coordinator waits on HasActiveStampEffects before it closes a celebrated book.
 */
using Handheld.Engine.Audio;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The friend book's sounds, haptics and stamp effects: paper sounds for opening, turning, landing and closing, and
/// at the stamp's contact an ink ring on the paper, light rings (a prism wave for best friends), ink specks and
/// prism specks on a golden-angle spiral. Missing parts quietly reduce the effects to what exists.
/// </summary>
public class FriendBookEffects : OVBehaviour
{
    public const string GlintPath = "FriendBook/BffGlint";
    public static readonly int MainTex = Shader.PropertyToID("_MainTex");
    public static readonly int PrismWave = Shader.PropertyToID("_PrismWave");
    public static readonly int WavePhase = Shader.PropertyToID("_WavePhase");

    // ---- authored parts ----
    public Transform? impactEffects;
    public SpriteRenderer? paperRing;
    public SpriteRenderer? lightRing;
    public SpriteRenderer? halo;
    public ParticleSystem? inkBurst;
    public ParticleSystem? holographicBurst;

    // ---- tuning ----
    public float ringSeconds = 0.4f;
    public float ringInitialDiameter = 0.405f;
    public float ringDiameter = 0.7f;
    public float paperClearance = 0.022f;
    public int inkSpecks = 11;
    public int prismSpecks = 38;
    public float prismWaveSeconds = 0.52f;
    public float prismLift = 0.105f;
    public float glintFollowThrough = 0.105f;
    public Color palInk = Color.FromBytes(175, 164, 183, 255);
    public Color friendInk = Color.FromBytes(177, 120, 224, 255);
    public Color bffInk = Color.FromBytes(255, 209, 249, 255);
    public Color[] prismColors =
    [
        Color.FromBytes(255, 157, 210, 255), Color.FromBytes(255, 210, 137, 255), Color.FromBytes(249, 237, 154, 255),
        Color.FromBytes(158, 255, 214, 255), Color.FromBytes(165, 226, 255, 255), Color.FromBytes(208, 174, 255, 255),
    ];
    public float openVolume = 0.65f;
    public float pageVolume = 0.52f;
    public float closeVolume = 0.62f;
    public float stampVolume = 0.78f;

    // ---- run-time state ----
    [NonSerialized] private Sequence? impactTween;
    /// <summary>
    /// Two slots, so a paper sound replaces the last paper sound without cutting off the stamp.
    /// </summary>
    [NonSerialized] private AudioSource? paperAudio, stampAudio;
    [NonSerialized] private bool stamped;
    [NonSerialized] private MaterialPropertyBlock? waveProperties, glintProperties;
    /// <summary>
    /// The light ring's look as found in Awake. PlayPaperRing changes it for best friends and
    /// restores it from these fields for the other stages.
    /// </summary>
    [NonSerialized] private int authoredWaveOrder;
    [NonSerialized] private Vector3 authoredWavePosition;
    [NonSerialized] private Sprite? authoredWaveSprite, prismQuad;
    [NonSerialized] private Renderer? prismRenderer;
    [NonSerialized] private Texture? bffGlint;

    /// <summary>Specks emitted by the last stamp, by system (read by tests and the stamp's timing).</summary>
    public int LastInkSpecks { get; private set; }
    public int LastPrismSpecks { get; private set; }

    /// <summary>
    /// True while the ring sequence runs or a speck is still alive; missing parts count as
    /// finished.
    /// </summary>
    public bool HasActiveStampEffects =>
        (impactTween is not null && impactTween.IsActive())
        || (inkBurst is not null && inkBurst && inkBurst.particleCount > 0)
        || (holographicBurst is not null && holographicBurst && holographicBurst.particleCount > 0);

    public override void Awake()
    {
        base.Awake();
        if (lightRing)
        {
            waveProperties = new MaterialPropertyBlock();
            authoredWaveOrder = lightRing!.sortingOrder;
            authoredWavePosition = lightRing.transform.localPosition;
            authoredWaveSprite = lightRing.sprite;
        }
        if (holographicBurst)
        {
            prismRenderer = holographicBurst!.GetComponent<ParticleSystemRenderer>();
            glintProperties = new MaterialPropertyBlock();
            bffGlint = Handheld.Engine.Assets.Resources.Load<Texture>(GlintPath);
        }
    }

    public override void OnDisable()
    {
        ClearImpact();
        // Sounds are stopped by hand, as the sound manager and not this component starts them.
        StopAudio(ref paperAudio);
        StopAudio(ref stampAudio);
        stamped = false;
        base.OnDisable();
    }

    public override void OnDestroy()
    {
        // The quad is created at run time by PrismQuad, so it is released here; the authored
        // sprite is left alone.
        if (prismQuad) Destroy(prismQuad!);
        prismQuad = null;
        base.OnDestroy();
    }

    private bool Live => isActiveAndEnabled;

    // ---- sounds ----

    public void PlayOpen()
    {
        if (!Live) return;
        stamped = false;
        ClearImpact();
        PlayPaper("FriendBook_Open", openVolume);
    }

    public void PlayPage()
    {
        if (!Live) return;
        ClearImpact();
        PlayPaper("FriendBook_Page", pageVolume);
    }

    public void PlayPageLand()
    {
        // Leaves the impact alone, unlike the other paper sounds, but shares their slot and so
        // ends a page sound still playing.
        if (!Live) return;
        PlayPaper("UI_ButtonPop", 0.2f);
        Vibrations?.LightImpact(0f, "FriendBookPage");
    }

    public void PlayClose()
    {
        if (!Live) return;
        ClearImpact();
        StopAudio(ref stampAudio);
        PlayPaper("FriendBook_Close", closeVolume);
    }

    /// <summary>The short sound of a friendship step that does not open the book.</summary>
    public static void PlayProgressSound() => PlaySound("FriendBook_Progress", 0.68f);

    private static SoundManager? Sounds => OVMANAGER ? OVMANAGER.soundManager : null;
    private static VibrationManager? Vibrations => OVMANAGER && OVMANAGER.vibrationManager ? OVMANAGER.vibrationManager : null;

    private static AudioSource? PlaySound(string name, float volume)
    {
        var sounds = Sounds;
        // Null without a sound manager; StopAudio accepts that, so callers store the result
        // unchecked.
        return sounds ? sounds!.PlayEffect(name, volume, "FriendBook", 0f) : null;
    }

    private void PlayPaper(string name, float volume)
    {
        StopAudio(ref paperAudio);
        paperAudio = PlaySound(name, volume);
    }

    /// <summary>
    /// Takes the field by reference to clear it too, so a later call cannot stop a source that this
    /// component has let go.
    /// </summary>
    private static void StopAudio(ref AudioSource? source)
    {
        if (source is not null && source) source.Stop();
        source = null;
    }

    // ---- the stamp ----

    public Color InkOf(RivalFriendshipStage stage) => stage switch
    {
        RivalFriendshipStage.Bff => bffInk,
        RivalFriendshipStage.Friend => friendInk,
        _ => palInk,
    };

    /// <summary>The stamp's sound, haptic and impact, once per opening.</summary>
    public void PlayStamp(RivalFriendshipStage stage, Transform? impactAnchor)
    {
        // Unknown has no stamp, and a second contact in the same opening is ignored. An inactive
        // component or a missing anchor returns before the flag is set.
        if (!Live || impactAnchor is null || !impactAnchor || stage == RivalFriendshipStage.Unknown || stamped) return;
        stamped = true;
        // Reset before the early returns below, so the counts of an earlier stamp cannot linger.
        LastInkSpecks = LastPrismSpecks = 0;
        var ink = InkOf(stage);
        bool bff = stage == RivalFriendshipStage.Bff, pal = stage == RivalFriendshipStage.Pal;
        var haptics = Vibrations;
        switch (stage)
        {
            case RivalFriendshipStage.Pal:
                haptics?.LightImpact(0f, "FriendBookStamp");
                // Volume grows with the stage: from 0.78 a pal gets about 0.49, a friend about
                // 0.66 and a best friend the full value.
                stampAudio = PlaySound("FriendBook_Stamp", stampVolume * 0.63f);
                break;
            case RivalFriendshipStage.Friend:
                haptics?.MediumImpact(0f, "FriendBookStamp");
                stampAudio = PlaySound("FriendBook_Stamp", stampVolume * 0.85f);
                break;
            default:
                haptics?.HeavyImpact(0f, "FriendBookStamp");
                stampAudio = PlaySound("FriendBook_Bff", stampVolume);
                break;
        }
        // Without the impact parts the stamp is still heard and felt.
        if (!impactEffects) return;
        // On the paper: the anchor's forward axis is the paper's normal toward the viewer.
        impactEffects!.SetParent(impactAnchor, false);
        impactEffects.localPosition = new Vector3(0f, 0f, -paperClearance);
        impactEffects.localRotation = Quaternion.Identity;
        PlayPaperRing(ink, bff, pal);
        // Friends get twice the ink. After the integer division by 3, the default 11 gives 22 / 3
        // = 7 specks for a friend and 11 / 3 = 3 for the other stages.
        int n = stage == RivalFriendshipStage.Friend ? 2 * inkSpecks : inkSpecks;
        LastInkSpecks = EmitSpecks(inkBurst, n / 3, ink, prism: false, hero: false, continuation: false);
        // A pal's stamp ends with ink; prism specks also need at least one colour.
        if (pal || prismColors is null || prismColors.Length == 0) return;
        SetGlintTexture(bff);
        if (!bff)
        {
            // The default 38 gives 38 / 3 = 12 specks in one burst.
            LastPrismSpecks = EmitSpecks(holographicBurst, prismSpecks / 3, ink, prism: true, hero: false, continuation: false, prismColors);
            return;
        }
        // Best friends get two waves: of 38 specks, 9 large ones start now and the other 29 follow
        // after glintFollowThrough seconds.
        int primary = Math.Min(prismSpecks, 9);
        LastPrismSpecks = EmitSpecks(holographicBurst, primary, ink, prism: true, hero: true, continuation: false, prismColors);
        // Without a paper ring there is no sequence to carry the second wave, so the first stands
        // alone. Killing the sequence early drops the second wave as well.
        if (impactTween is not null)
        {
            int rest = prismSpecks - primary;
            impactTween.InsertCallback(glintFollowThrough, () =>
                LastPrismSpecks += EmitSpecks(holographicBurst, rest, ink, prism: true, hero: false, continuation: true, prismColors));
        }
    }

    private void PlayPaperRing(Color ink, bool bff, bool pal)
    {
        // The paper ring carries the whole sequence, so without it the light ring and halo stay
        // dark too.
        if (!paperRing) return;
        impactTween?.Kill();
        impactTween = null;
        // Hidden for best friends, whose light ring takes its place, though its tweens still run
        // in the sequence.
        paperRing!.enabled = !bff;
        if (lightRing)
        {
            if (bff)
            {
                // Puts the wave above both halo and paper ring: orders 5 and 3 with an authored 4
                // give 6. A missing halo counts as the lowest value and drops out.
                int above = Math.Max(halo ? halo!.sortingOrder : int.MinValue, paperRing.sortingOrder);
                lightRing!.sortingOrder = Math.Max(authoredWaveOrder, 1 + above);
                lightRing.sprite = PrismQuad() ?? authoredWaveSprite;
                // Counted from the authored position and not the present one, so repeated stamps
                // do not add up.
                lightRing.transform.localPosition = authoredWavePosition + new Vector3(0f, 0f, -prismLift);
            }
            else
            {
                lightRing!.sortingOrder = authoredWaveOrder;
                lightRing.sprite = authoredWaveSprite;
                lightRing.transform.localPosition = authoredWavePosition;
            }
        }
        // Shrinks size and time together: a pal's ring grows from about 0.26 to 0.45 in 0.256
        // seconds, where the others go from 0.405 to 0.7 in 0.4.
        float a = pal ? 0.64f : 1f;
        var ring = paperRing;
        ring.transform.localScale = new Vector3(a * ringInitialDiameter);
        var start = new Color(ink.r, ink.g, ink.b, pal ? 0.59f : 0.84f);
        ring.color = start;
        var seq = Tween.Sequence().SetUpdate(true).SetLink(sceneObject);
        seq.Join(ring.transform.TweenScale(a * ringDiameter, a * ringSeconds).SetEase(Ease.OutCubic));
        seq.Join(Tween.Float(start.a, 0f, a * ringSeconds, v => ring.color = new Color(start.r, start.g, start.b, v)).SetEase(Ease.OutQuad));
        // Written for all stages, because the property block on the renderer would otherwise keep
        // the wave of an earlier best-friend stamp.
        SetWave(bff, 0f);
        if (bff)
        {
            AddLight(seq, lightRing, new Color(1f, 1f, 1f, 1f), 0.94f, 1.24f, prismWaveSeconds, Ease.InQuad);
            AddLight(seq, halo, new Color(1f, 0.85f, 0.64f, 0.48f), 0.58f, 0.97f, 0.31f, Ease.OutQuad);
            // Moves the wave's phase evenly from 0 to 1 in the time the light ring takes to fade.
            seq.Insert(0f, Tween.Float(0f, 1f, prismWaveSeconds, v => SetWave(true, v)).SetEase(Ease.Linear));
        }
        else if (!pal)
        {
            AddLight(seq, lightRing, new Color(0.52f, 0.75f, 1f, 0.69f), 0.43f, 0.77f, 0.34f, Ease.OutQuad);
            AddLight(seq, halo, new Color(0.74f, 0.66f, 1f, 0.3f), 0.45f, 0.7f, 0.24f, Ease.OutQuad);
        }
        // Runs after the longest tween, which for best friends is the wave at 0.52 seconds by
        // default. Clearing impactTween lets HasActiveStampEffects turn false.
        seq.OnComplete(() =>
        {
            HideRings();
            impactTween = null;
        });
        impactTween = seq;
    }

    /// <summary>
    /// Both tweens are inserted at time 0, so the light starts with the paper ring whatever was
    /// joined before. A missing light is skipped.
    /// </summary>
    private static void AddLight(Sequence seq, SpriteRenderer? light, Color color, float from, float to, float life, Ease fade)
    {
        if (light is null || !light) return;
        light.enabled = true;
        light.color = color;
        light.transform.localScale = new Vector3(from);
        seq.Insert(0f, light.transform.TweenScale(to, life).SetEase(Ease.OutCubic));
        seq.Insert(0f, Tween.Float(color.a, 0f, life, v => light.color = new Color(color.r, color.g, color.b, v)).SetEase(fade));
    }

    /// <summary>
    /// Built once from the authored sprite's texture area and then reused. Null without a sprite or
    /// texture, and PlayPaperRing then keeps the authored sprite.
    /// </summary>
    private Sprite? PrismQuad()
    {
        if (prismQuad is not null && prismQuad) return prismQuad;
        var s = authoredWaveSprite;
        if (s is null || s.texture is null) return null;
        prismQuad = Sprite.Create(s.texture, s.rect, s.pivot, s.pixelsPerUnit);
        return prismQuad;
    }

    private void SetWave(bool enabled, float phase)
    {
        if (!lightRing || waveProperties is null) return;
        // Read back first, so that writing the block keeps the other properties set on the
        // renderer.
        lightRing!.GetPropertyBlock(waveProperties);
        waveProperties.SetFloat(PrismWave, enabled ? 1f : 0f);
        waveProperties.SetFloat(WavePhase, phase);
        lightRing.SetPropertyBlock(waveProperties);
    }

    private void SetGlintTexture(bool bff)
    {
        if (prismRenderer is null || !prismRenderer || bffGlint is null || glintProperties is null) return;
        prismRenderer.GetPropertyBlock(glintProperties);
        // The material's own texture is put back for a friend's stamp, since the block would keep
        // the glint from an earlier best-friend stamp.
        var own = prismRenderer.sharedMaterial is { } m ? m.mainTexture : null;
        glintProperties.SetTexture(MainTex, bff ? bffGlint : own);
        prismRenderer.SetPropertyBlock(glintProperties);
    }

    /// <summary>Emits specks on a golden-angle spiral; returns how many were emitted.</summary>
    public static int EmitSpecks(ParticleSystem? particles, int count, Color ink, bool prism, bool hero, bool continuation, Color[]? colors = null)
    {
        if (count < 1 || particles is null || !particles) return 0;
        // A new burst clears the old specks. A continuation leaves them, so the first wave lives
        // on beside the second.
        if (!continuation)
        {
            particles.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
            particles.Play(true);
        }
        // Trims to the free room: a system of 30 with 9 alive takes 21 of 29 requested specks. The
        // trimmed number is what the caller gets back.
        count = Math.Min(count, particles.main.maxParticles - particles.particleCount);
        if (count < 1) return 0;
        var palette = colors ?? (particles.GetComponentInParent<FriendBookEffects>(true) is { } fx ? fx.prismColors : null);
        var p = new ParticleSystem.EmitParams();
        for (int i = 0; i < count; i++)
        {
            // Steps by the golden angle, about 137.5 degrees in radians, which spreads any number
            // of specks without visible spokes. The 0.91 offset turns the second wave away from
            // the angles of the first.
            float alpha = (continuation ? 0.91f : 0f) + 2.3999631f * i;
            // Cycles through 0, 0.25, 0.5, 0.75 and 1, and grades radius, speed, lifetime and size
            // below; speck 7 gets 0.5.
            float l = (i % 5) * 0.25f;
            // Ink starts on one tight circle of 0.065, hero specks between 0.17 and 0.22, and
            // other prism specks from 0.14 out to 0.29, or 0.34 in the second wave.
            float radius = hero ? 0.17f + 0.05f * l : prism ? 0.14f + (continuation ? 0.2f : 0.15f) * l : 0.065f;
            float speed = hero ? 0.52f + 0.36f * l : continuation ? 0.1f + 0.28f * l : 0.24f + 0.44f * l;
            // The palette repeats when it runs out: with 6 colours, speck 7 takes index 1. An
            // empty palette falls back to the ink.
            var color = prism && palette is { Length: > 0 } ? palette[i % palette.Length] : ink;
            // Moves each channel 35 % of the way to 1, so 0.6 becomes 0.74.
            if (hero) color = new Color(color.r + (1f - color.r) * 0.35f, color.g + (1f - color.g) * 0.35f, color.b + (1f - color.b) * 0.35f, color.a + (1f - color.a) * 0.35f);
            float lifetime, size;
            if (hero) { lifetime = 0.32f + 0.16f * l; size = 0.035f + 0.026f * l; }
            else if (prism) { lifetime = 0.47f + 0.29f * l; size = continuation ? 0.014f + 0.009f * l : 0.021f + 0.03f * l; }
            else { lifetime = 0.2f + 0.15f * l; size = continuation ? 0.014f + 0.009f * l : 0.014f + 0.014f * l; }
            p.position = new Vector3(radius * MathF.Cos(alpha), radius * MathF.Sin(alpha), 0f);
            p.velocity = new Vector3(speed * MathF.Cos(alpha), speed * MathF.Sin(alpha) + 0.11f, -0.065f);
            p.startLifetime = lifetime;
            p.startSize = size;
            // Hero specks point along their own direction, converted from radians to degrees; the
            // others turn by 39 degrees a speck, so speck 10 gets 390 % 360 = 30.
            p.rotation = hero ? alpha * 57.29578f : (39 * i) % 360;
            p.startColor = color;
            // Emitted one at a time, as each speck has its own values in p.
            particles.Emit(p, 1);
        }
        return count;
    }

    private void ClearImpact()
    {
        impactTween?.Kill();
        impactTween = null;
        // A killed sequence does not reach its completion callback, so the rings are hidden here
        // by hand.
        HideRings();
        if (inkBurst) inkBurst!.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        if (holographicBurst) holographicBurst!.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    private void HideRings()
    {
        if (paperRing) paperRing!.enabled = false;
        if (lightRing) lightRing!.enabled = false;
        if (halo) halo!.enabled = false;
    }
}
