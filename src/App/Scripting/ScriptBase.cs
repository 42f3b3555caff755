using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Input;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// What every window script shares: the frame hook, the stage and its clock, one finger that lifts itself after a
/// tap, the pictures taken once each, and giving up with the reason logged. A script says only what its stages do
/// (<see cref="Step"/>), from its own <typeparamref name="TStage"/>, whose <c>done</c> and <c>failed</c> values end it.
/// </summary>
internal abstract class ScriptBase<TStage> : IWindowScript where TStage : struct, Enum
{
    /// <summary>Frames a scripted tap holds the finger down.</summary>
    public const int TapFrames = 3;

    /// <summary>The picture asked for when a script gives up.</summary>
    public const string FailedShot = "failed";

    protected readonly ScriptedInput input;
    private readonly Action<string>? capture;
    private readonly Action finish;
    private readonly HashSet<string> taken = new(StringComparer.Ordinal);
    private readonly TStage done, failed;
    private readonly string title;
    private int generation;

    /// <summary>How many frames the run may last when <c>--frames</c> is not given (the loading screen's included).</summary>
    public virtual int FrameCap => AppOptions.DefaultScriptFrames;

    protected TStage stage;
    /// <summary>Seconds of unscaled time in the current stage.</summary>
    protected float stageTime;
    /// <summary>When the stage may try its action again (stage seconds).</summary>
    protected float nextRetry;
    protected int frame;
    /// <summary>The frame the finger lifts at, or -1 when it is up.</summary>
    protected int fingerUpAt = -1;
    // The frame the finger last lifted: a press in that same frame would merge with the lift into one held touch.
    private int liftedAt = -1;
    // The button a tap waits on, where it stands and since when: a button still sliding in (or waiting for its
    // turn to) is not tapped.
    private Button? settling;
    private Vector2 settlingAt;
    private int settlingFrame = -1;
    private float settledSince;

    /// <summary>Seconds a button must stand still before it is tapped: longer than a HUD item's stagger.</summary>
    public const float SettleSeconds = 0.12f;

    protected ScriptBase(ScriptedInput input, Action<string>? capture, Action finish, TStage first, TStage done, TStage failed, string title)
    {
        this.input = input ?? throw new ArgumentNullException(nameof(input));
        this.capture = capture;
        this.finish = finish ?? throw new ArgumentNullException(nameof(finish));
        stage = first;
        this.done = done;
        this.failed = failed;
        this.title = title;
    }

    /// <summary>The pictures, in the order they are taken.</summary>
    protected abstract IReadOnlyList<string> Shots { get; }

    /// <summary>The picture <c>--screenshot</c> saves.</summary>
    protected abstract string Final { get; }

    IReadOnlyList<string> IWindowScript.ShotNames => Shots;
    string IWindowScript.FinalShot => Final;

    public TStage Current => stage;
    public bool Succeeded => EqualityComparer<TStage>.Default.Equals(stage, done);
    public bool HasFailed => EqualityComparer<TStage>.Default.Equals(stage, failed);
    protected bool Over => Succeeded || HasFailed;

    /// <summary>Why the script failed, or null.</summary>
    public string? FailureReason { get; private set; }

    /// <summary>The pictures asked for so far, by name.</summary>
    public IReadOnlyCollection<string> Taken => taken;

    /// <summary>
    /// Runs the script every frame from now on, after the game's own updates (so it sees the frame's state and its
    /// input lands in the next frame). Attach after the runtime is reset and before the first frame.
    /// </summary>
    public virtual void Attach() =>
        Runtime.EnsureSystem(ref generation, () => Runtime.AddPhaseHandler(FramePhase.AfterLateUpdate, Order, Tick));

    /// <summary>Where the script runs among the frame's late handlers: a script that drives another runs after it.</summary>
    protected virtual int Order => 1000;

    /// <summary>The host stopped running frames before the script got through: give up, saying why and where.</summary>
    public virtual void Stopped(string why = "the frame limit came first")
    {
        if (Over) return;
        Fail($"{why}, at the {Where}");
    }

    /// <summary>Where the script is, for the reason it gives up with.</summary>
    protected virtual string Where => $"{stage} stage";

    private void Tick()
    {
        frame++;
        if (Over) return;
        stageTime += Time.unscaledDeltaTime;
        if (fingerUpAt >= 0 && frame >= fingerUpAt)
        {
            input.PointerUp();
            fingerUpAt = -1;
            liftedAt = frame;
        }
        Step();
    }

    /// <summary>One frame of the script, after the finger's lift.</summary>
    protected abstract void Step();

    /// <summary>
    /// The game, its player and the avatar once the game scene is up; until then false, and the script gives up when
    /// the scene has not come within <paramref name="timeout"/> seconds of the stage.
    /// </summary>
    protected bool SceneUp(float timeout, out Game game, out Player player, out Character character)
    {
        game = OVBehaviour.GAME;
        player = OVBehaviour.PLAYER;
        character = player ? player.character! : null!;
        if (game && player && character) return true;
        if (stageTime > timeout) Fail("the game scene never came up");
        return false;
    }

    /// <summary>Gives up when the stage has lasted longer than <paramref name="timeout"/> seconds.</summary>
    protected void GiveUpAfter(float timeout)
    {
        if (!Over && stageTime > timeout) Fail($"the {stage} stage lasted more than {timeout} s");
    }

    protected void Enter(TStage next)
    {
        if (EqualityComparer<TStage>.Default.Equals(next, stage)) return;
        Log.Info($"Script: {stage} -> {next} after {stageTime:0.00} s");
        stage = next;
        stageTime = 0f;
        nextRetry = 0f;
    }

    /// <summary>The script got through: it stops, and the host is told.</summary>
    protected void Finish()
    {
        Enter(done);
        finish();
    }

    /// <summary>Gives up: lets go of what the script holds, logs the reason and takes a picture of what the screen showed.</summary>
    protected void Fail(string reason)
    {
        LetGo();
        FailureReason = reason;
        Log.Error($"Scripted {title} failed: " + reason);
        stage = failed;
        capture?.Invoke(FailedShot);
        finish();
    }

    /// <summary>What a script lets go of when it gives up (held keys, a steering finger).</summary>
    protected virtual void LetGo() { }

    /// <summary>True while the finger is busy with something other than a tap (a steering drag).</summary>
    protected virtual bool FingerBusy => false;

    protected void Shot(string name)
    {
        if (taken.Add(name)) capture?.Invoke(name);
    }

    /// <summary>One finger: a tap while the last one is still down waits for a later frame.</summary>
    protected bool Tap(Vector2 topLeft)
    {
        if (fingerUpAt >= 0 || FingerBusy || frame == liftedAt) return false;
        input.PointerDown(topLeft);
        fingerUpAt = frame + TapFrames;
        return true;
    }

    /// <summary>When the back key may be tried on a full-screen ad again (stage seconds).</summary>
    protected float nextEscape;

    /// <summary>True while a full-screen ad covers the game: the back key closes it, once a second, when its countdown allows.</summary>
    protected bool ClosingAd()
    {
        if (!Handheld.Engine.Services.ServiceOverlay.HasModalScreen) return false;
        if (stageTime >= nextEscape)
        {
            input.Tap(Key.Escape);
            nextEscape = stageTime + 1f;
        }
        return true;
    }

    /// <summary>
    /// Taps the middle of a button that is on screen and can be pressed, once it has stood still for
    /// <see cref="SettleSeconds"/>: a button that moves away under the finger between press and lift is not clicked.
    /// </summary>
    protected bool TapButton(Button? button)
    {
        if (fingerUpAt >= 0 || FingerBusy || !ScreenPoints.TryButton(button, out var at)) return false;
        float now = Time.unscaledTime;
        bool same = ReferenceEquals(button, settling) && settlingFrame == frame - 1 && Vector2.DistanceSquared(at, settlingAt) < 0.25f;
        if (!same) settledSince = now;
        settling = button;
        settlingAt = at;
        settlingFrame = frame;
        return now - settledSince >= SettleSeconds && Tap(at);
    }
}
