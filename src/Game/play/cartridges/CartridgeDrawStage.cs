using System.Collections;
using Handheld.Engine.Hosting;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The small 3D stage of a cartridge draw: the rival's three cartridges orbit a centre while the draw spins,
/// settle into three slots (the drawn one large in the middle), and the drawn one is revealed, with a squash, a
/// flash, a shockwave and a spray of particles when it was a mystery. Its orthographic camera draws over the
/// world and the console inside the overlay's content rectangle. The cartridges wear draw-only material copies,
/// so their shared assets never change; restoring (once, also when destroyed) puts everything back.
/// </summary>
public class CartridgeDrawStage : Behaviour
{
    public static readonly int FillId = Shader.PropertyToID("_Fill");
    public static readonly int FlashId = Shader.PropertyToID("_RevealFlash");
    public static readonly int ColorId = Shader.PropertyToID("_Color");

    /// <summary>What <see cref="Add"/> changed on one cartridge.</summary>
    public sealed class Surface
    {
        public SceneObject? cartridge;
        public MeshRenderer? renderer;
        public Material?[] original = [];
        public Material?[] temporary = [];
        public SpriteRenderer? label;
        public Material? originalLabel;
        public Material? temporaryLabel;
    }

    /// <summary>The stage's own camera, which the drawn cartridge keeps while it flies into the console.</summary>
    public Camera? presentationCamera;

    /// <summary>[0] left side slot, [1] centre (hero) slot, [2] right side slot.</summary>
    public Transform?[] revealSlots = new Transform?[3];
    public Transform? effects;
    public SpriteRenderer? halo;
    public SpriteRenderer[] sparkles = [];
    public Shader? satinShader;
    public Shader? labelFlashShader;
    public float width = 5f;
    public float orbitScale = 1.9f;
    public float heroScale = 3f;
    public float sideScale = 1.55f;
    public float consolePitch = -7.5f;
    public float revealDuration = 0.3f;
    public float returnDuration = 0.28f;
    public Vector2 heroAnchor = new(0.5f, 0.6f);
    public Vector2 sideAnchor = new(0.17f, 0.67f);
    public float softFill = 0.72f;
    public float floatHeight = 0.025f;
    public float floatSpeed = 1.4f;
    public SpriteRenderer? shockwave;
    public SpriteRenderer[] burstParticles = [];
    public float anticipationDuration = 0.12f;
    public float flashRiseDuration = 0.045f;
    public float flashFadeDuration = 0.18f;
    public float celebrationDuration = 0.72f;
    public float revealOvershoot = 1.18f;
    public float burstRadius = 2.2f;

    /// <summary>The current flash (0 to 1) of the cartridge being revealed.</summary>
    public float RevealFlashAmount { get; private set; }

    [NonSerialized] public Sequence? revealTween;
    [NonSerialized] public readonly List<Surface> surfaces = new();
    [NonSerialized] public readonly Vector3[] corners = new Vector3[4];
    [NonSerialized] public Camera? consoleCamera;
    [NonSerialized] public Quaternion consoleRest = Quaternion.Identity;
    [NonSerialized] public RectTransform? content;
    [NonSerialized] public float settleTime;
    [NonSerialized] public bool settled;
    [NonSerialized] public bool restored;

    /// <summary>Restoring leaves the console camera where the draw turned it.</summary>
    public bool retainConsolePose;


    /// <summary>A point of the stage for a position in the camera's view (fractions of its width and height).</summary>
    public Vector3 Anchor(Vector2 uv)
    {
        float size = presentationCamera ? presentationCamera!.orthographicSize : width / 2f;
        return new Vector3((uv.X - 0.5f) * width, (uv.Y - 0.5f) * 2f * size, 0f);
    }

    /// <summary>Opens the stage over the world and the console inside the overlay's content rectangle.</summary>
    public virtual void Begin(Camera? worldCamera, Camera? consoleCamera, RectTransform? content)
    {
        this.content = content;
        this.consoleCamera = consoleCamera;
        if (presentationCamera)
        {
            float depth = MathF.Max(worldCamera ? worldCamera!.depth : 0f, consoleCamera ? consoleCamera!.depth : 0f);
            presentationCamera!.depth = depth + 1f;
            presentationCamera.enabled = true;
        }
        if (consoleCamera)
        {
            var t = consoleCamera!.transform;
            consoleRest = t.localRotation;
            Tweens.Kill(t);
            t.TweenLocalRotateQuaternion(consoleRest * Rotation.Euler(consolePitch, 0f, 0f), 0.35f).SetTarget(t);
        }
        UpdateFrame();
        if (effects) effects!.sceneObject.SetActive(false);
    }

    /// <summary>The camera over the content rectangle, exactly <see cref="width"/> across, and the slots at their anchors.</summary>
    public void UpdateFrame()
    {
        var cam = presentationCamera;
        if (cam && content && content!.IsAlive && Screen.width > 0 && Screen.height > 0)
        {
            content.GetWorldCorners(corners);
            var canvas = content.GetComponentInParent<Canvas>();
            var eventCamera = canvas && canvas!.renderMode != RenderMode.ScreenSpaceOverlay ? canvas.rootCanvas.worldCamera : null;
            var bl = RectTransformUtility.WorldToScreenPoint(eventCamera, corners[0]);
            var tr = RectTransformUtility.WorldToScreenPoint(eventCamera, corners[2]);
            float sw = Screen.width, sh = Screen.height;
            cam!.rect = new Rect(bl.X / sw, bl.Y / sh, (tr.X - bl.X) / sw, (tr.Y - bl.Y) / sh);
        }
        if (cam) cam!.orthographicSize = width / (2f * cam.aspect);
        float bob = settled ? floatHeight * MathF.Sin((Time.time - settleTime) * floatSpeed) : 0f;
        if (revealSlots.Length > 1 && revealSlots[1]) revealSlots[1]!.localPosition = Anchor(heroAnchor) + new Vector3(0f, bob, 0f);
        if (revealSlots.Length > 0 && revealSlots[0]) revealSlots[0]!.localPosition = Anchor(sideAnchor) + new Vector3(0f, -bob, 0.6f);
        if (revealSlots.Length > 2 && revealSlots[2]) revealSlots[2]!.localPosition = Anchor(new Vector2(1f - sideAnchor.X, sideAnchor.Y)) + new Vector3(0f, -bob, 0.6f);
        if (effects) effects!.localPosition = Anchor(heroAnchor) + new Vector3(0f, 0f, 1f);
    }

    public override void LateUpdate()
    {
        if (restored) return;
        UpdateFrame();
        if (!effects || !effects!.sceneObject.activeSelf) return;
        for (int i = 0; i < sparkles.Length; i++)
        {
            var s = sparkles[i];
            if (!s) continue;
            float alpha = 0.35f + 0.4f * MathF.Sin(1.9f * i + 2f * Time.time);
            var c = s.color;
            s.color = new Color(c.r, c.g, c.b, alpha);
        }
    }

    private static void SetColor(SpriteRenderer r, Color c) => r.color = c;

    /// <summary>Takes a cartridge onto the stage in draw-only materials.</summary>
    public virtual void Add(SceneObject cartridge)
    {
        cartridge.transform.SetParent(transform, worldPositionStays: true);
        var surface = new Surface { cartridge = cartridge, renderer = MysteryCartridgeVisual.BodyOf(cartridge) };
        if (surface.renderer)
        {
            surface.original = surface.renderer!.sharedMaterials;
            surface.temporary = new Material?[surface.original.Length];
            for (int i = 0; i < surface.original.Length; i++)
            {
                if (surface.original[i] is not { } source) continue;
                var copy = new Material(source) { name = source.name + " (draw only)" };
                if (satinShader) copy.shader = satinShader!;
                copy.SetFloat(FillId, softFill);
                surface.temporary[i] = copy;
            }
            surface.renderer.sharedMaterials = surface.temporary;
        }
        surface.label = MysteryCartridgeVisual.LabelOf(cartridge);
        if (surface.label && surface.label!.sharedMaterial is { } labelSource)
        {
            surface.originalLabel = labelSource;
            surface.temporaryLabel = new Material(labelSource) { name = labelSource.name + " (draw flash only)" };
            if (labelFlashShader) surface.temporaryLabel.shader = labelFlashShader!;
            surface.label.sharedMaterial = surface.temporaryLabel;
        }
        surfaces.Add(surface);
    }

    /// <summary>The cards on the orbit at <paramref name="spin"/> radians; at θ = π a card is centred in front.</summary>
    public virtual void Orbit(List<SceneObject> cards, float spin)
    {
        var centre = Anchor(heroAnchor);
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!card) continue;
            float theta = spin + i * 2f * MathF.PI / 3f;
            float s = MathF.Sin(theta), c = MathF.Cos(theta);
            var t = card.transform;
            t.localPosition = centre + new Vector3(1.65f * s, 0.16f * c, 0.45f * c);
            t.localRotation = Rotation.Euler(7f, 180f + 18f * s, -5f * s);
            t.localScale = new Vector3(orbitScale);
        }
    }

    /// <summary>The drawn card to the centre slot, the others to the left and right, easing in.</summary>
    public virtual void Settle(List<SceneObject> cards, int selected)
    {
        int side = 0;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (!card) continue;
            int slotIndex = i == selected ? 1 : side++ == 0 ? 0 : 2;
            var slot = slotIndex < revealSlots.Length ? revealSlots[slotIndex] : null;
            if (!slot) continue;
            var t = card.transform;
            t.SetParent(slot, worldPositionStays: true);
            float scale = i == selected ? heroScale : sideScale;
            t.TweenLocalMove(Vector3.Zero, revealDuration).SetEase(Ease.OutCubic).SetLink(card);
            t.TweenLocalRotateQuaternion(Quaternion.Identity, revealDuration).SetEase(Ease.OutCubic).SetLink(card);
            t.TweenScale(new Vector3(scale), revealDuration).SetEase(Ease.OutCubic).SetLink(card);
        }
        settled = true;
        settleTime = Time.time;
    }

    /// <summary>The flash of <paramref name="card"/> on its draw materials.</summary>
    public void SetFlash(SceneObject card, float amount)
    {
        RevealFlashAmount = amount;
        foreach (var s in surfaces)
        {
            if (!ReferenceEquals(s.cartridge, card)) continue;
            foreach (var m in s.temporary) m?.SetFloat(FlashId, amount);
            s.temporaryLabel?.SetFloat(FlashId, amount);
            return;
        }
    }

    /// <summary>The squash before a mystery reveal, then the flash rising to full; ends when both are done.</summary>
    public virtual IEnumerator Anticipate(SceneObject card)
    {
        revealTween?.Kill();
        var t = card.transform;
        var sequence = Tween.Sequence();
        sequence.Append(t.TweenScale(new Vector3(heroScale * 1.08f, heroScale * 0.83f, heroScale * 1.04f), anticipationDuration).SetEase(Ease.InQuad));
        sequence.Join(t.TweenLocalRotateQuaternion(Rotation.Euler(0f, 0f, -9f), anticipationDuration).SetEase(Ease.InQuad));
        sequence.Append(Tween.Float(RevealFlashAmount, 1f, flashRiseDuration, v => SetFlash(card, v)).SetEase(Ease.InQuad));
        sequence.SetLink(sceneObject);
        revealTween = sequence;
        while (sequence.IsActive() && !sequence.IsComplete()) yield return null;
    }

    /// <summary>The mystery card becomes the real cartridge, in place, in fresh draw materials.</summary>
    public virtual void RevealCartridge(SceneObject card, SceneObject? cartridge)
    {
        var parent = card.transform.parent;
        int index = card.transform.GetSiblingIndex();
        Release(card);
        var mystery = card.GetComponent<MysteryCartridgeVisual>();
        if (mystery) mystery!.Reveal(cartridge);
        Add(card);
        card.transform.SetParent(parent, worldPositionStays: true);
        if (parent) card.transform.SetSiblingIndex(index);
    }

    /// <summary>The reveal: the effects show; a mystery card also bounces, flashes off, and sends a ring and a burst.</summary>
    public virtual void Reveal(SceneObject card, bool wasMystery)
    {
        if (effects) effects!.sceneObject.SetActive(true);
        if (!wasMystery) return;
        var t = card.transform;
        t.localRotation = Rotation.Euler(0f, 0f, -9f);
        SetFlash(card, 1f);
        revealTween?.Kill();
        var s = Tween.Sequence();
        s.Append(Tween.Float(1f, 0f, flashFadeDuration, v => SetFlash(card, v)).SetEase(Ease.OutQuad));
        s.Insert(0f, t.TweenScale(new Vector3(heroScale * revealOvershoot), 0.11f).SetEase(Ease.OutCubic));
        s.Insert(0.11f, t.TweenScale(new Vector3(heroScale), celebrationDuration - 0.11f).SetEase(Ease.OutElastic, 1.05f, 0.3f));
        s.Insert(0f, t.TweenLocalRotateQuaternion(Quaternion.Identity, celebrationDuration).SetEase(Ease.OutElastic, 1.05f, 0.3f));
        if (shockwave)
        {
            var ring = shockwave!;
            ring.transform.localScale = new Vector3(0.3f);
            SetColor(ring, new Color(1f, 1f, 1f, 0.95f));
            s.Insert(0f, ring.transform.TweenScale(new Vector3(4.2f), 0.38f).SetEase(Ease.OutCubic));
            s.Insert(0f, Tween.Float(0.95f, 0f, 0.38f, a => SetColor(ring, new Color(1f, 1f, 1f, a))).SetEase(Ease.InQuad));
        }
        for (int i = 0; i < burstParticles.Length; i++)
        {
            var p = burstParticles[i];
            if (!p) continue;
            var d = BurstDirection(i);
            var pt = p.transform;
            pt.localPosition = new Vector3(0.3f * d.X, 0.3f * d.Y, -2f);
            pt.localScale = new Vector3(i % 4 == 0 ? 1.8f : 1f);
            pt.localRotation = Rotation.Euler(0f, 0f, i * 37f);
            var tint = p.color;
            SetColor(p, new Color(tint.r, tint.g, tint.b, 1f));
            float r = BurstTravel(i) * burstRadius;
            var scale = pt.localScale;
            s.Insert(0f, pt.TweenLocalMove(new Vector3(r * d.X, r * d.Y, -2f), celebrationDuration).SetEase(Ease.OutCubic));
            s.Insert(0f, pt.TweenLocalRotateQuaternion(Rotation.Euler(0f, 0f, 110f + 37f * i), celebrationDuration));
            var particle = p;
            s.Insert(0.12f, Tween.Float(1f, 0f, celebrationDuration - 0.12f, a =>
            {
                SetColor(particle, new Color(tint.r, tint.g, tint.b, a));
                particle.transform.localScale = scale * a;
            }).SetEase(Ease.InQuad));
        }
        s.SetLink(sceneObject);
        revealTween = s;
    }

    /// <summary>The unit direction of burst particle <paramref name="i"/> (golden-angle spacing).</summary>
    public static Vector2 BurstDirection(int i)
    {
        float a = i * 137.508f * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>How far particle <paramref name="i"/> travels, as a share of the burst radius.</summary>
    public static float BurstTravel(int i)
    {
        float f = i * 0.618034f;
        return 0.62f + 0.38f * (f - MathF.Floor(f));
    }

    /// <summary>Gives a card back its own materials and takes it off the stage.</summary>
    public virtual void Release(SceneObject card)
    {
        for (int i = surfaces.Count - 1; i >= 0; i--)
        {
            var s = surfaces[i];
            if (!ReferenceEquals(s.cartridge, card)) continue;
            Undo(s);
            surfaces.RemoveAt(i);
        }
        if (!card) return;
        Tweens.Kill(card);
        Tweens.Kill(card.transform);
        card.transform.SetParent(null, worldPositionStays: true);
    }

    private static void Undo(Surface s)
    {
        if (s.renderer) s.renderer!.sharedMaterials = s.original;
        if (s.label) s.label!.sharedMaterial = s.originalLabel;
        if (s.temporaryLabel) Destroy(s.temporaryLabel!);
        foreach (var m in s.temporary)
            if (m) Destroy(m!);
    }

    /// <summary>Puts <paramref name="revealed"/> in <paramref name="previous"/>'s place at the hero scale and releases <paramref name="previous"/>.</summary>
    public void Replace(SceneObject previous, SceneObject revealed)
    {
        var t = previous.transform;
        revealed.transform.SetParent(t.parent, worldPositionStays: false);
        revealed.transform.localPosition = t.localPosition;
        revealed.transform.localRotation = t.localRotation;
        revealed.transform.localScale = new Vector3(heroScale);
        Release(previous);
    }

    /// <summary>Turns the console camera back to its rest over <see cref="returnDuration"/>.</summary>
    public void ReturnConsole()
    {
        if (!consoleCamera) return;
        var t = consoleCamera!.transform;
        Tweens.Kill(t);
        t.TweenLocalRotateQuaternion(consoleRest, returnDuration).SetTarget(t);
    }

    /// <summary>The drawn cartridge goes to the console: restoring leaves the console camera turned.</summary>
    public void HandoffToInsertion() => retainConsolePose = true;

    /// <summary>Puts back what the stage changed; once.</summary>
    public virtual void Restore() => Restore(detach: true);

    private void Restore(bool detach)
    {
        if (restored) return;
        restored = true;
        revealTween?.Kill();
        revealTween = null;
        RevealFlashAmount = 0f;
        if (!retainConsolePose && consoleCamera)
        {
            var t = consoleCamera!.transform;
            Tweens.Kill(t);
            t.localRotation = consoleRest;
        }
        while (surfaces.Count > 0)
        {
            var last = surfaces[^1];
            if (detach && last.cartridge) Release(last.cartridge!);
            else
            {
                Undo(last);
                surfaces.RemoveAt(surfaces.Count - 1);
            }
        }
        if (presentationCamera) presentationCamera!.enabled = false;
    }

    // Being destroyed with its cartridges: their materials come back, the hierarchy is left to the destruction.
    public override void OnDestroy() => Restore(detach: false);
}
