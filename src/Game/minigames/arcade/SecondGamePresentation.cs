using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The overlay of the helmet crossing (22), hammer nails (31) and cat petting (33): a reaction mark after every
/// good or bad move, the worker's hop and the tools' warnings, the hammer's impact, the cat's poses, the stroking
/// hand and rising hearts, and the direction pads. The template's instruction hides while the console HUD
/// presents the game. It never scores; the games call it.
/// </summary>
public class SecondGamePresentation : OVBehaviour, IReadyFramePresentation
{
    public const float ReactionSeconds = 0.65f;
    public const string Good = "+1";
    public const string Bad = "×";

    /// <summary>22 helmet crossing, 31 hammer nails, 33 cat petting.</summary>
    public int gameId;

    public ArcadeLabel? instruction;
    public ArcadeLabel? reaction;
    public string instructionKey = "";
    public GameLocalizedLabel? instructionLocalization;
    public SceneObject? actor;
    public SceneObject? hand;
    public SceneObject? arrow;
    public SceneObject? impact;
    public SpriteRenderer? cat;

    /// <summary>Idle, pleased, annoyed.</summary>
    public List<Sprite?> catPoses = new();
    public List<SceneObject?> hearts = new();
    public List<SpriteRenderer?> pad = new();
    public HelmetCharacter? helmet;
    public Vector3 actorRest;
    public Vector3 handRest;
    public Color gold = new(1f, 0.68f, 0.05f, 1f);

    public static readonly Color BadColor = new(0.9f, 0.3f, 0.2f, 1f);
    public static readonly Color PadIdle = new(0.2f, 0.22f, 0.23f, 1f);
    public static readonly Color CatColor = new(1f, 0.2f, 0.4f, 1f);

    [NonSerialized] public readonly List<HelmetObstacle> falling = new();
    [NonSerialized] public float reacted = -100f;
    [NonSerialized] public float moved = -100f;
    [NonSerialized] public bool success;
    [NonSerialized] public MiniGame? mini;
    [NonSerialized] public bool instructionInitiallyVisible;
    [NonSerialized] public bool presentationPrepared;
    [NonSerialized] public Vector2 stroke;

    public int SuccessCount { get; private set; }
    public int MissCount { get; private set; }

    /// <summary>The colour of a good reaction in this game.</summary>
    public Color SuccessColor => gameId == 31 ? Color.white : gameId == 33 ? CatColor : gold;

    public override void Start() => PreparePresentation();

    public void PreparePresentation()
    {
        if (!presentationPrepared)
        {
            mini = GetComponentInParent<MiniGame>(true);
            instructionInitiallyVisible = instruction && instruction!.sceneObject.activeSelf;
            if (instruction && instructionLocalization && !string.IsNullOrEmpty(instructionKey)) instructionLocalization!.Bind(instructionKey);
            presentationPrepared = true;
        }
        RefreshInstruction();
    }

    /// <summary>The instruction shows when the template had it and the console HUD does not present the game.</summary>
    public void RefreshInstruction()
    {
        if (!instruction) return;
        bool show = instructionInitiallyVisible && !ConsoleScreenHUD.IsPresentingGame(mini);
        if (instruction!.sceneObject.activeSelf != show) instruction.sceneObject.SetActive(show);
    }

    public override void Update()
    {
        RefreshInstruction();
        Apply(Time.time);
    }

    public void Register(HelmetObstacle obstacle)
    {
        if (obstacle && !falling.Contains(obstacle)) falling.Add(obstacle);
    }

    public void Unregister(HelmetObstacle obstacle) => falling.Remove(obstacle);

    /// <summary>Plays "Refresh2_" + <paramref name="name"/>; silent without the hub.</summary>
    public void Sound(string name, float volume)
    {
        var hub = OVMANAGER;
        if (hub && hub.soundManager) hub.soundManager.PlayEffect("Refresh2_" + name, volume, 1f, "", ArcadeHost.SoundDelta);
    }

    /// <summary>The worker stepped: the hop moves to the worker now shown.</summary>
    public void Step()
    {
        if (helmet)
        {
            if (actor) actor!.transform.localPosition = actorRest;
            var current = helmet!.CurrentCharacter;
            var worker = current ? current!.transform.Find("New worker") : null;
            actor = worker ? worker!.sceneObject : null;
            if (actor) actorRest = actor!.transform.localPosition;
        }
        moved = Time.time;
        Sound("Step", 0.3f);
    }

    public void Swing() => Sound("Swing", 0.25f);

    /// <summary>A good or bad move: the mark, the count and the sound.</summary>
    public void Respond(bool good, string sound)
    {
        success = good;
        reacted = Time.time;
        if (good) SuccessCount++;
        else MissCount++;
        if (reaction)
        {
            reaction!.text = good ? Good : Bad;
            reaction.color = good ? SuccessColor : BadColor;
        }
        Sound(sound, 0.5f);
    }

    /// <summary>Points the arrow and lights the pad of <paramref name="value"/> (0 up, 1 down, 2 left, 3 right).</summary>
    public void SetDirection(int value)
    {
        if (arrow)
        {
            float z = value switch { 0 => 0f, 1 => 180f, 2 => 90f, 3 => -90f, _ => 0f };
            arrow!.transform.localRotation = Rotation.Euler(0f, 0f, z);
        }
        for (int i = 0; i < pad.Count; i++)
            if (pad[i]) pad[i]!.color = i == value ? gold : PadIdle;
    }

    /// <summary>A stroke in direction <paramref name="value"/>, good or not.</summary>
    public void Pet(bool good, int value)
    {
        stroke = value switch { 0 => new Vector2(0f, 1f), 1 => new Vector2(0f, -1f), 2 => new Vector2(-1f, 0f), 3 => new Vector2(1f, 0f), _ => Vector2.Zero };
        Respond(good, good ? "Purr" : "Oops");
    }

    /// <summary>Shows a reaction at once without counting it or playing a sound (pictures and tools).</summary>
    public void PreviewReaction(bool good)
    {
        reacted = Time.time;
        success = good;
        if (reaction)
        {
            reaction!.text = good ? Good : Bad;
            reaction.color = SuccessColor;
        }
        Apply(Time.time);
    }

    public void Apply(float now)
    {
        float r = now - reacted;
        if (reaction)
        {
            bool show = r < ReactionSeconds;
            if (reaction!.sceneObject.activeSelf != show) reaction.sceneObject.SetActive(show);
            float s = 1f + 0.12f * MathF.Exp(-10f * r);
            reaction.transform.localScale = new Vector3(s, s, s);
        }
        switch (gameId)
        {
            case 22: ApplyHelmet(now); break;
            case 31: ApplyHammer(r); break;
            case 33: ApplyCat(r); break;
        }
    }

    private void ApplyHelmet(float now)
    {
        if (!helmet) return;
        for (int i = 0; i < falling.Count; i++)
        {
            var o = falling[i];
            if (!o || !o.warning) continue;
            var w = o.warning!;
            bool show = o.DropProgress >= 0.4f;
            if (w.sceneObject.activeSelf != show) w.sceneObject.SetActive(show);
            w.localScale = new Vector3(1f, 1f + 0.15f * MathF.Sin(12f * now), 1f);
        }
        if (actor)
            actor!.transform.localPosition = actorRest + new Vector3(0f, 0.025f * MathF.Sin(Mathf.Clamp01((now - moved) / 0.12f) * MathF.PI), 0f);
    }

    private void ApplyHammer(float r)
    {
        if (!impact) return;
        bool show = success && r < 0.18f;
        if (impact!.activeSelf != show) impact.SetActive(show);
        float s = 1f + 3f * r;
        impact.transform.localScale = new Vector3(s, s, s);
    }

    private void ApplyCat(float r)
    {
        // The cat's three poses are needed for any of its animation.
        if (!cat || catPoses.Count != 3) return;
        int pose = r < 0.5f ? (success ? 1 : 2) : 0;
        cat!.sprite = catPoses[pose];
        if (actor)
            actor!.transform.localPosition = r < 0.35f ? actorRest + new Vector3(0f, 0.09f * MathF.Sin(r / 0.35f * MathF.PI), 0f) : actorRest;
        if (hand)
        {
            bool show = r < 0.4f;
            if (hand!.activeSelf != show) hand.SetActive(show);
            var offset = stroke * (0.5f * Mathf.Clamp01(r / 0.4f));
            hand.transform.localPosition = new Vector3(handRest.X + offset.X, handRest.Y + offset.Y, handRest.Z);
        }
        for (int i = 0; i < hearts.Count; i++)
        {
            var h = hearts[i];
            if (!h) continue;
            bool show = success && r < 0.55f;
            if (h!.activeSelf != show) h.SetActive(show);
            h.transform.localPosition = new Vector3(0.65f * i - 1.3f, 1.15f + 0.8f * r + 0.35f * i, -0.3f);
        }
    }
}
