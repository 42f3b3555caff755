/*
 * Joins the tap runner's rules to its canvas and sounds under the `PixelFrame` life cycle.
 * `CreateGame` makes a fresh state and canvas together, `TickState` advances the rules, and
 * `CountCues` compares the state with what has already been sounded, so the rules themselves know
 * nothing of audio.
 */
using Handheld.Engine.Input;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The frame of `SprintGame`: the tap runner on its 240 by 160 canvas, with its rhythm cues.</summary>
public sealed class SprintFrame : PixelFrame
{
    public SprintFrame(IPixelRound round, IPixelCues? cues = null, Action? bindScreen = null) : base(round, cues, bindScreen) { }

    /// <summary>Editor-set art; a missing backdrop paints cream, a missing frame paints nothing.</summary>
    public Texture2D? backdrop;
    public Texture2D?[]? runnerFrames;

    /// <summary>
    /// Taps already sounded, not a second tally: `CountCues` catches it up with the state, so
    /// several taps between two calls give one sound.
    /// </summary>
    public int taps { get; private set; }
    public int exhaustions { get; private set; }
    public bool warning { get; private set; }
    public float footstep { get; private set; }

    public SprintState? State { get; private set; }
    public SprintCanvas? canvas { get; private set; }
    public override Texture2D? Texture => canvas?.Texture;

    protected override bool HasCanvas => canvas != null && State != null;
    protected override int Score => State!.Score;

    protected override void CreateGame()
    {
        State = new SprintState();
        taps = exhaustions = 0;
        warning = false;
        footstep = 0f;
        // The canvas copies the art here, so both art fields must be set before this runs.
        canvas = new SprintCanvas(backdrop, runnerFrames);
    }

    protected override void DrawCanvas() => canvas!.Draw(State!);

    protected override void DisposeCanvas()
    {
        canvas?.Dispose();
        canvas = null;
    }

    protected override void TickState(float dt) => State!.Tick(dt);

    protected override void CountCues(float dt)
    {
        var s = State!;
        if (s.Taps > taps)
        {
            taps = s.Taps;
            Sound(PixelCues.SprintTap, 0.13f);
        }
        if (s.Exhaustions > exhaustions)
        {
            exhaustions = s.Exhaustions;
            Sound(PixelCues.SprintExhausted, 0.5f);
        }
        // The warning sounds once on reaching 0.7 and is armed again only below 0.6 or by
        // exhaustion, so effort wavering between the two does not repeat it.
        if (s.Effort >= 0.7f && !s.Exhausted)
        {
            if (!warning)
            {
                warning = true;
                Sound(PixelCues.SprintWarning, 0.35f);
            }
        }
        else if (s.Effort < 0.6f || s.Exhausted) warning = false;

        footstep -= dt;
        if (s.Speed > 1f && footstep <= 0f)
        {
            // The gap between steps shrinks with speed, from 0.38 s towards 0.14 s at `MaxSpeed`;
            // half speed gives 0.26 s. The exhausted walk of 0.8 is under the limit of 1 and makes
            // no steps.
            footstep = 0.38f - 0.24f * Math.Clamp(s.Speed / SprintState.MaxSpeed, 0f, 1f);
            Sound(PixelCues.SprintStep, 0.1f);
        }
    }

    protected override void PointCue() => Sound(PixelCues.SprintPoint, 0.45f);

    protected override void ReleaseAll() => State?.Release();
    protected override void ReleaseIdle() => State?.Release();

    public void Press()
    {
        if (AcceptingInput) State!.Press();
    }

    /// <summary>
    /// Not gated by `AcceptingInput` as `Press` is, so a button held when input closes can still be
    /// let go.
    /// </summary>
    public void ReleaseButton() => State?.Release();

    /// <summary>Desktop keys: Space taps (it is not a console key, so it reaches the game only here).</summary>
    public void ReadKeys()
    {
        if (State == null) return;
        if (KeyDown(Key.Space)) Press();
        if (KeyUp(Key.Space)) ReleaseButton();
    }
}
