using Handheld.Engine.Animation;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The console rig on the avatar: binds the current console model, lays the touch controls over its caps,
/// places the two hands, eases the console between its idle pose and the gameplay close-up, and drives the
/// finger poses from thumb targets on the caps. Unbinding puts the controls and hands back as authored.
/// </summary>
[ExecutionOrder(200)]
public class ConsoleRigLayout : OVBehaviour
{
    /// <summary>The authored pose of one touch control.</summary>
    public struct PoseState
    {
        public RectTransform? rect;
        public Vector3 position;
        public Vector3 scale;
        public Quaternion rotation;
        public Vector2 size;
        public bool active;

        public static PoseState Of(Button? button)
        {
            var rt = button ? button!.transform as RectTransform : null;
            if (rt is null) return default;
            return new PoseState
            {
                rect = rt,
                position = rt.localPosition,
                scale = rt.localScale,
                rotation = rt.localRotation,
                size = rt.sizeDelta,
                active = rt.sceneObject.activeSelf,
            };
        }

        public readonly void Restore()
        {
            if (rect is null || !rect.IsAlive) return;
            rect.localPosition = position;
            rect.localRotation = rotation;
            rect.localScale = scale;
            rect.sizeDelta = size;
            rect.sceneObject.SetActive(active);
        }
    }

    public Character? character;

    /// <summary>The console's touch controls.</summary>
    public ButtonManager? controls;

    public ConsoleHandPose leftGrip = new();
    public ConsoleHandPose rightGrip = new();
    public float gripBlendSeconds = 0.12f;
    public float gripWeight;
    public bool consoleVisible = true;
    public bool wasInputEnabled;

    [NonSerialized] public ConsolePresentation? current;
    [NonSerialized] public PoseState[]? original;
    [NonSerialized] public Vector3 leftPosition, rightPosition;
    [NonSerialized] public Vector3 leftScale = Vector3.One, rightScale = Vector3.One;

    /// <summary>The round flow's name for <see cref="controls"/>.</summary>
    public ButtonManager? buttonManager { get => controls; set => controls = value; }

    public ButtonManager? Controls => controls;

    public virtual ConsolePresentation? Presentation => current;

    public static MiniGame? CurrentMiniGame => GAME && GAME.miniGame ? GAME.miniGame : null;

    /// <summary>A model is bound and both hands follow the procedural grip.</summary>
    public virtual bool OwnsHandPose => current && leftGrip.IsBound && rightGrip.IsBound;

    /// <summary>The camera of the canvas that carries the controls: it renders the console and its touch controls.</summary>
    public virtual Camera? ConsoleCamera
    {
        get
        {
            var canvas = controls ? controls!.GetComponentInParent<Canvas>(true) : null;
            return canvas ? canvas!.rootCanvas.worldCamera as Camera : null;
        }
    }

    private Transform? LeftHand => character && character!.animLeft ? character.animLeft!.transform : null;

    private Transform? RightHand => character && character!.animRight ? character.animRight!.transform : null;

    public override void Awake()
    {
        base.Awake();
        if (!character) character = GetComponent<Character>() ?? GetComponentInChildren<Character>(true);
    }

    /// <summary>Records the authored state of the controls and hands, once per rig.</summary>
    public void Capture()
    {
        if (original is not null) return;
        original =
        [
            PoseState.Of(controls ? controls!.joystick : null),
            PoseState.Of(controls ? controls!.one : null),
            PoseState.Of(controls ? controls!.two : null),
            PoseState.Of(controls ? controls!.start : null),
            PoseState.Of(controls ? controls!.select : null),
        ];
        var left = LeftHand;
        var right = RightHand;
        if (left)
        {
            leftPosition = left!.localPosition;
            leftScale = left.localScale;
        }
        if (right)
        {
            rightPosition = right!.localPosition;
            rightScale = right.localScale;
        }
        leftGrip.Capture();
        rightGrip.Capture();
    }

    /// <summary>Binds a console model.</summary>
    public virtual void Apply(ConsolePresentation presentation)
    {
        Capture();
        current = presentation;
        if (!current) return;
        ResetHandAnimations();
        var model = presentation.transform;
        model.localPosition = presentation.rigPosition;
        model.localScale = new Vector3(presentation.rigScale);
        PlaceHands();
        SetSystemButtons(false, false);
        BindScreenCanvases(presentation);
        presentation.Bind(this);
        AlignTargets();
    }

    // The model's world-space canvases (its screen) draw through the camera that shows the console.
    private void BindScreenCanvases(ConsolePresentation presentation)
    {
        var camera = ConsoleCamera ?? Camera.main;
        if (!camera) return;
        foreach (var canvas in presentation.sceneObject.GetComponentsInChildren<Canvas>(true))
            if (canvas.renderMode == RenderMode.WorldSpace && canvas.isRootCanvas && canvas.worldCamera is null) canvas.worldCamera = camera;
    }

    /// <summary>Unbinds the model, putting controls and hands back as authored.</summary>
    public virtual void Restore()
    {
        Capture();
        if (controls) controls!.ReleasePresentationInput();
        current = null;
        ResetHandAnimations();
        leftGrip.Restore();
        rightGrip.Restore();
        gripWeight = 0f;
        foreach (var pose in original!) pose.Restore();
        var left = LeftHand;
        var right = RightHand;
        if (left)
        {
            left!.localPosition = leftPosition;
            left.localScale = leftScale;
        }
        if (right)
        {
            right!.localPosition = rightPosition;
            right.localScale = rightScale;
        }
    }

    public virtual void SetConsoleVisible(bool visible)
    {
        consoleVisible = visible;
        if (!visible) ReleaseHands();
    }

    /// <summary>Clears the model's press state and forces every touch control up.</summary>
    public void ReleaseHands()
    {
        if (current) current!.ReleaseHands();
        if (controls) controls!.ReleasePresentationInput();
    }

    /// <summary>A cap pressed or lifted by the press feedback; a press counts only while a round is played.</summary>
    public void SetPressed(int action, bool pressed)
    {
        if (!current) return;
        if (pressed && !InputOpen()) return;
        current!.SetPressed(action, pressed);
    }

    private static bool InputOpen() =>
        PLAYER && PLAYER.character && PLAYER.character.isPlaying && CurrentMiniGame && !PLAYER.consolebuttonLocked;

    /// <summary>The hands' direction animations off and the right hand's press trigger reset, on the animators directly.</summary>
    public void ResetHandAnimations()
    {
        var left = character ? character!.animLeft : null;
        var right = character ? character!.animRight : null;
        if (left && left!.runtimeAnimatorController is not null)
        {
            left.SetBool("PressUp", false);
            left.SetBool("PressDown", false);
            left.SetBool("PressRight", false);
            left.SetBool("PressLeft", false);
        }
        if (right && right!.runtimeAnimatorController is not null) right.ResetTrigger("PressB1");
    }

    /// <summary>Puts a rectangle exactly over another: same world pose, same world scale, same size.</summary>
    public static void Align(RectTransform? destination, RectTransform? anchor)
    {
        if (destination is null || anchor is null || !destination.IsAlive || !anchor.IsAlive) return;
        // Runs every frame: write only what moved, so a still console does not rebuild its controls' batch.
        var position = anchor.position;
        if (Vector3.DistanceSquared(destination.position, position) > Epsilon * Epsilon) destination.position = position;
        var rotation = anchor.rotation;
        var held = destination.rotation;
        if (Quaternion.Dot(held, rotation) < 0f) held = -held;
        if (Vector4.DistanceSquared(new Vector4(held.X, held.Y, held.Z, held.W), new Vector4(rotation.X, rotation.Y, rotation.Z, rotation.W)) > 1e-12f)
            destination.rotation = rotation;
        var world = anchor.lossyScale;
        var parent = destination.parent ? destination.parent!.lossyScale : Vector3.One;
        var scale = new Vector3(Div(world.X, parent.X), Div(world.Y, parent.Y), Div(world.Z, parent.Z));
        if (Vector3.DistanceSquared(destination.localScale, scale) > Epsilon * Epsilon) destination.localScale = scale;
        var size = anchor.rect.size;
        if (Vector2.DistanceSquared(destination.sizeDelta, size) > Epsilon * Epsilon) destination.sizeDelta = size;
    }

    private const float Epsilon = 1e-5f;

    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>The pad, A and B over the model's touch rectangles.</summary>
    public void AlignTargets()
    {
        if (!current || !controls) return;
        Align(ButtonRect(controls!.joystick), current!.directionTarget);
        Align(ButtonRect(controls.one), current.primaryTarget);
        Align(ButtonRect(controls.two), current.secondaryTarget);
    }

    private static RectTransform? ButtonRect(Button? b) => b ? b!.transform as RectTransform : null;

    private void PlaceHands()
    {
        if (!current) return;
        var left = LeftHand;
        var right = RightHand;
        if (left)
        {
            left!.localPosition = leftPosition + current!.leftHandOffset;
            left.localScale = leftScale * current.handScale;
        }
        if (right)
        {
            right!.localPosition = rightPosition + current!.rightHandOffset;
            right.localScale = rightScale * current.handScale;
        }
    }

    // Start and Select show only for a game that binds them, so that its events can be reached by touch.
    private void SetSystemButtons(bool startVisible, bool selectVisible)
    {
        if (!controls) return;
        if (controls!.start && controls.start!.sceneObject.activeSelf != startVisible) controls.start.sceneObject.SetActive(startVisible);
        if (controls.select && controls.select!.sceneObject.activeSelf != selectVisible) controls.select.sceneObject.SetActive(selectVisible);
    }

    private static bool Bound(PersistentEvent e) => e.PersistentCount > 0;

    public override void LateUpdate()
    {
        if (!current) return;
        float dt = MathF.Min(Time.unscaledDeltaTime, 0.05f);
        bool playing = PLAYER && PLAYER.character && PLAYER.character.isPlaying;
        current!.UpdateFraming(consoleVisible && playing, dt);
        AlignTargets();
        PlaceHands();
        var game = CurrentMiniGame;
        SetSystemButtons(game is not null && Bound(game.BStart), game is not null && Bound(game.BSelect));

        bool modelActive = current.sceneObject.activeInHierarchy;
        bool allowed = consoleVisible && modelActive && playing && PLAYER && !PLAYER.consolebuttonLocked && Time.timeScale > 0f;
        if (wasInputEnabled && !allowed) ReleaseHands();
        wasInputEnabled = allowed;

        float target = consoleVisible && modelActive ? 1f : 0f;
        float step = gripBlendSeconds > 0f ? dt / gripBlendSeconds : 1f;
        gripWeight = MathF.Abs(target - gripWeight) <= step ? target : gripWeight + MathF.Sign(target - gripWeight) * step;

        var frame = current.ModelFrame;
        int dir = controls ? controls!.dir : ButtonManager.NoDirection;
        bool dual = current.HasSecondary;
        leftGrip.Apply(frame, current.ThumbContact(false, dir, allowed), gripWeight, false, dual, dt, !allowed || dir < 0);
        rightGrip.Apply(frame, current.ThumbContact(true, -1, allowed), gripWeight, true, dual, dt, !current.ThumbDown(true, -1, allowed));
    }

    public override void OnApplicationFocus(bool focus)
    {
        if (!focus) ReleaseHands();
    }

    public override void OnDisable()
    {
        ReleaseHands();
        leftGrip.Restore();
        rightGrip.Restore();
        gripWeight = 0f;
    }
}
