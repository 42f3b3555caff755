using Handheld.Engine.Input;

namespace Orvane;

/// <summary>
/// The frame logic shared by the pixel-screen games, kept apart from the engine component that hosts it so it can
/// be driven headless: a fresh State and Canvas per enable, the acceptance test, the tick, the pay-out of new State
/// points into the round (capped at the score to beat in a duel, uncapped in a record run), the sound cues and a
/// redraw at most 30 times a second of unscaled time.
/// The component calls <see cref="Enable"/>, <see cref="Update"/>, <see cref="Disable"/> and the verbs; it binds
/// the console screen (passed as <c>bindScreen</c>) and shows <see cref="Texture"/> on its sprite.
/// </summary>
public abstract class PixelFrame
{
    public const float RedrawInterval = 1f / 30f;

    // Unscaled time is a float: frames 1/60 s apart can land a hair before the next allowed redraw, which would
    // halve the rate at 60 frames a second. Half a millisecond of slack keeps a steady 30 without ever allowing two
    // redraws in one frame interval of 1/30 s.
    private const float RedrawSlack = 0.0005f;

    private readonly Action? bindScreen;
    private int enables;

    protected PixelFrame(IPixelRound round, IPixelCues? cues, Action? bindScreen)
    {
        this.round = round ?? throw new ArgumentNullException(nameof(round));
        this.cues = cues;
        this.bindScreen = bindScreen;
    }

    protected readonly IPixelRound round;
    protected readonly IPixelCues? cues;

    /// <summary>Between <see cref="Enable"/> and <see cref="Disable"/>.</summary>
    public bool IsEnabled { get; private set; }

    /// <summary>State score already turned into points (or dropped by the cap).</summary>
    public int paid { get; protected set; }

    /// <summary>Unscaled time of the next allowed redraw.</summary>
    public float nextFrame { get; private set; }

    /// <summary>Redraws made since creation (the ready frame's and each enable's first draw included).</summary>
    public int Redraws { get; private set; }

    /// <summary>The canvas texture while enabled, else null.</summary>
    public abstract Handheld.Engine.Rendering.Texture2D? Texture { get; }

    /// <summary>The round takes input and this game is switched on.</summary>
    public bool AcceptingInput => IsEnabled && round.AcceptingInput;

    /// <summary>A new State (new seed) and Canvas, drawn once.</summary>
    public void Enable()
    {
        if (IsEnabled) Disable();
        IsEnabled = true;
        enables++;
        paid = 0;
        CreateGame();
        Draw();
    }

    /// <summary>Releases the held inputs and disposes the canvas; the State stays until the next enable.</summary>
    public void Disable()
    {
        if (!IsEnabled) return;
        IsEnabled = false;
        ReleaseAll();
        DisposeCanvas();
    }

    /// <summary>Draws the current State once (the console's ready frame); nothing without a canvas.</summary>
    public void Render()
    {
        if (IsEnabled && HasCanvas) Draw();
    }

    /// <summary>The application lost focus: the variant's held inputs are released.</summary>
    public void FocusLost() => ReleaseIdle();

    /// <summary>One frame of the component: acceptance, binding, tick, pay-out, cues, redraw.</summary>
    public virtual void Update(float deltaTime, float unscaledTime)
    {
        if (!AcceptingInput)
        {
            ReleaseIdle();
            return;
        }
        int token = enables;
        BindScreen();
        if (!Running(token)) return;
        TickState(deltaTime);
        CountCues(deltaTime);
        PayOut();
        // The winning point (or a stopped record run) switches the game off inside the pay-out: stop there, the
        // canvas is gone.
        if (!Running(token)) return;
        AfterPayOut();
        if (unscaledTime + RedrawSlack >= nextFrame)
        {
            nextFrame = unscaledTime + RedrawInterval;
            Draw();
        }
    }

    /// <summary>Whether the enable of <paramref name="token"/> is still the live one.</summary>
    protected bool Running(int token) => IsEnabled && enables == token;

    protected int EnableToken => enables;

    private void PayOut()
    {
        int s = Score;
        if (s <= paid) return;
        int n = s - paid;
        paid = s;
        if (PointCueFirst) PointCue();
        for (int i = 0; i < n; i++)
        {
            if (!AcceptingInput) break;
            if (!round.IsRecordRun && round.PlayerScore >= round.ScoreToBeat) break;
            round.AddPoint();
        }
        if (!PointCueFirst) PointCue();
    }

    /// <summary>The component's console-screen binding (it does nothing once bound).</summary>
    protected void BindScreen() => bindScreen?.Invoke();

    protected void Sound(string cue, float volume) => cues?.Play(cue, volume);

    /// <summary>A seed from the engine's global generator, uniform in [1, 2147483647).</summary>
    protected static int NextSeed() => Random.Range(1, int.MaxValue);

    protected void Draw()
    {
        Redraws++;
        DrawCanvas();
    }

    /// <summary>
    /// Whether the console already turns <paramref name="key"/> into one of its button events: such a key reaches
    /// the game through its template's bindings and must not be read a second time.
    /// </summary>
    public static bool ConsoleDelivers(Key key)
    {
        for (var b = ConsoleButton.Up; b <= ConsoleButton.Select; b++)
        {
            var keys = ConsoleKeys.KeysOf(b);
            for (int i = 0; i < keys.Length; i++) if (keys[i] == key) return true;
        }
        return false;
    }

    /// <summary>A desktop key of the game's own went down this frame (never one the console delivers).</summary>
    protected static bool KeyDown(Key key) => !ConsoleDelivers(key) && Input.GetKeyDown(key);

    /// <summary>A desktop key of the game's own went up this frame (never one the console delivers).</summary>
    protected static bool KeyUp(Key key) => !ConsoleDelivers(key) && Input.GetKeyUp(key);

    protected abstract bool HasCanvas { get; }
    protected abstract int Score { get; }
    protected abstract void CreateGame();
    protected abstract void DrawCanvas();
    protected abstract void DisposeCanvas();
    protected abstract void TickState(float dt);

    /// <summary>Cues from State counters, before the pay-out.</summary>
    protected virtual void CountCues(float dt) { }

    /// <summary>Work after the pay-out (the arcade's miss cue).</summary>
    protected virtual void AfterPayOut() { }

    /// <summary>The point cue plays before the pay-out loop (true) or after it.</summary>
    protected virtual bool PointCueFirst => true;

    protected abstract void PointCue();

    /// <summary>Inputs released when disabled.</summary>
    protected abstract void ReleaseAll();

    /// <summary>Inputs released while not accepting or when focus is lost (the variant decides which).</summary>
    protected abstract void ReleaseIdle();
}
