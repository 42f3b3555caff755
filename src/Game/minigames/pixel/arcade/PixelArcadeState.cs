/*
 * Runs one of five arcade games, picked by Kind at construction, as a plain state machine. Input
 * calls (Press, Release, Direction, DirectionRelease, Skip) change fields at once or arm timers,
 * and Tick moves the clock and hands the frame to the running game's own tick method. Scoring goes
 * through Award and Miss, which also set Feedback and LastAward for display. Difficulty is read
 * from Score whenever a recipe, train or board is made. Random choices come from one seeded
 * generator, so the order of draws is part of the behaviour.
 */
namespace Orvane;

/// <summary>
/// Rules and state of the five small arcade games that share one component and canvas: fishing (0), burger (1),
/// rail (2), shield (3) and mirrors (4). Positions are pixels of the 128 by 104 screen, y down; times are seconds
/// of scaled game time. No engine types: the component feeds verbs and frame time, the canvas reads the fields.
/// </summary>
public sealed class PixelArcadeState
{
    public const int Fishing = 0, Burger = 1, Rail = 2, Shield = 3, Mirrors = 4;

    /// <summary>
    /// A longer frame is cut to this, so a 0.25 s hitch advances the game by only 0.1 s. The
    /// fishing catch test relies on the limit.
    /// </summary>
    public const float MaxTick = 0.1f;
    public const float FeedbackTime = 0.65f;

    // Fishing
    public const int FishingBottom = 91;
    /// <summary>
    /// Resting height of the hook. HookY above this value means the line is out, which is what
    /// Release checks before reeling.
    /// </summary>
    public const float Surface = 22f;
    public const float LowerSpeed = 34f, ReelSpeed = 66f;

    // Burger
    public const float RecipeTime = 1.8f, BurgerDone = 0.7f, BurgerWrong = 0.8f;

    // Shield
    public const float AttackLands = 1.45f, AttackRestart = -0.45f;
    /// <summary>
    /// The window is shorter than the cooldown, so rapid tapping leaves about 0.2 s of every 0.42 s
    /// unguarded. ParryAge up to PerfectParry earns 2 points instead of 1.
    /// </summary>
    public const float ParryWindow = 0.22f, ParryCooldown = 0.42f, PerfectParry = 0.09f;

    // Mirrors
    public const int BoardSize = 5;
    public const float BoardSolved = 0.75f, BoardSkipped = 0.8f;

    /// <summary>
    /// A value type: a copy taken from Trains must be written back for a change to stick.
    /// </summary>
    public struct Train
    {
        public int Color;
        /// <summary>
        /// -1 until the train reaches the fork, then the value Switch had at that moment.
        /// </summary>
        public int Branch;
        /// <summary>
        /// Distance along the track: 1 is the fork and 1.6 the end, where the train is judged.
        /// </summary>
        public float Progress;
    }

    private readonly PixelRandom random;

    public PixelArcadeState(int kind, int seed)
    {
        Kind = kind;
        random = new PixelRandom(seed);
        // These draws happen whatever the kind, so every kind starts its sequence at the same point.
        NewRecipe();
        NewBoard();
        Trains.Add(new Train { Color = random.Next(2), Progress = 0.25f, Branch = -1 });
        nextTrain = 1.2f;
    }

    public int Kind { get; }
    public int Score { get; internal set; }
    public int Misses { get; private set; }
    public float Time { get; private set; }
    public float Feedback { get; private set; }
    public int LastAward { get; private set; }
    public bool ButtonHeld { get; private set; }
    /// <summary>
    /// Allows one action per push in burger and mirrors; DirectionRelease rearms it. Rail and
    /// shield never consult it.
    /// </summary>
    private bool directionHeld;

    // ---- fishing ----
    public float HookY { get; private set; } = Surface;
    public bool Rising { get; private set; }
    /// <summary>
    /// Index of the hooked fish, or -1 for none; the first fish touched stays hooked until the
    /// surface.
    /// </summary>
    public int Catch { get; private set; } = -1;
    /// <summary>
    /// Left edge of each fish; its middle is 12 pixels further right.
    /// </summary>
    public readonly float[] FishX = { 18f, 105f, 48f };
    public readonly float[] FishY = { 43f, 61f, 81f };

    /// <summary>-1 for fish 1 (swims left), +1 for the others (the canvas mirrors fish 0 and 2).</summary>
    public static int FishDirection(int i) => i == 1 ? -1 : 1;

    // ---- burger ----
    public readonly int[] Recipe = new int[5];
    public int RecipeLength { get; private set; } = 3;
    public int Entered { get; private set; }
    public float ShowRecipe { get; private set; } = RecipeTime;
    /// <summary>
    /// Counts down after a finished or failed recipe; the tick that ends it also deals the next
    /// recipe.
    /// </summary>
    private float burgerPause;

    // ---- rail ----
    public readonly List<Train> Trains = new(8);
    public int Switch { get; private set; }
    /// <summary>
    /// Seconds until the next train is added.
    /// </summary>
    private float nextTrain;

    // ---- shield ----
    public int Facing { get; private set; } = 1;
    public int AttackDirection { get; private set; } = 1;
    public float AttackTime { get; private set; }
    public float ParryRemaining { get; private set; }
    public float ParryAge { get; private set; }
    private float parryCooldown;

    // ---- mirrors ----
    public static readonly int[] MirrorX = { 2, 2, 4 };
    /// <summary>
    /// Paired by index with MirrorX, giving mirrors at (2,3), (2,1) and (4,1). Only the first
    /// MirrorCount of them are in play.
    /// </summary>
    public static readonly int[] MirrorY = { 3, 1, 1 };
    public readonly bool[] Slash = new bool[3];
    public int MirrorCount { get; private set; } = 2;
    public int Selected { get; private set; }
    public int GoalX { get; private set; } = 4;
    public int GoalY { get; private set; } = 1;
    public bool Solved { get; private set; }
    /// <summary>
    /// Cells the beam crosses, in order from its entry at (0,3); rebuilt by each Trace.
    /// </summary>
    public readonly List<(int x, int y)> Beam = new(41);
    private float mirrorPause;

    /// <summary>Seconds the burger (or the mirrors board) still blocks input after an award or a miss.</summary>
    public float Pause => Kind == Mirrors ? mirrorPause : burgerPause;

    // ---- verbs ----

    public void Tick(float dt)
    {
        if (dt <= 0f) return;
        dt = MathF.Min(dt, MaxTick);
        Time += dt;
        Feedback = MathF.Max(0f, Feedback - dt);
        switch (Kind)
        {
            case Fishing: TickFishing(dt); break;
            case Burger: TickBurger(dt); break;
            case Rail: TickRail(dt); break;
            case Shield: TickShield(dt); break;
            case Mirrors: TickMirrors(dt); break;
        }
    }

    public void Press()
    {
        // Repeated presses without a Release are ignored, so holding the button toggles a mirror
        // or starts a parry once.
        if (ButtonHeld) return;
        ButtonHeld = true;
        switch (Kind)
        {
            case Fishing:
                if (!Rising && HookY <= Surface) Catch = -1;
                break;
            case Shield:
                // A press during the cooldown is dropped, not queued for later.
                if (parryCooldown <= 0f)
                {
                    ParryRemaining = ParryWindow;
                    ParryAge = 0f;
                    parryCooldown = ParryCooldown;
                }
                break;
            case Mirrors:
                if (mirrorPause <= 0f)
                {
                    Slash[Selected] = !Slash[Selected];
                    Trace();
                    if (Solved)
                    {
                        // The point is added before the pause starts, so the board built when it
                        // ends already uses the new score.
                        Award(1);
                        mirrorPause = BoardSolved;
                    }
                }
                break;
        }
    }

    /// <summary>The button release: in fishing a lowered hook starts rising.</summary>
    public void Release()
    {
        ButtonHeld = false;
        if (Kind == Fishing && HookY > Surface) Rising = true;
    }

    public void Direction(int d)
    {
        // The unsigned cast turns negative values into huge ones, so a single test rejects
        // everything outside 0 to 3.
        if ((uint)d > 3) return;
        switch (Kind)
        {
            case Rail:
                // Only directions 1 and 3 set the switch; 0 and 2 leave it alone.
                if (d == 1) Switch = 1;
                else if (d == 3) Switch = 0;
                return;
            case Shield:
                Facing = d;
                return;
        }
        if (directionHeld) return;
        directionHeld = true;
        if (Kind == Burger) BurgerDirection(d);
        else if (Kind == Mirrors) SelectMirror(d);
    }

    public void DirectionRelease() => directionHeld = false;

    /// <summary>Gives up the mirrors board (a miss).</summary>
    public void Skip()
    {
        // Ignored during the pause, so a solved or already skipped board cannot also count as a
        // miss.
        if (Kind != Mirrors || mirrorPause > 0f) return;
        Miss();
        mirrorPause = BoardSkipped;
    }

    private void Award(int n)
    {
        Feedback = FeedbackTime;
        LastAward = n;
        Score += n;
    }

    private void Miss()
    {
        Feedback = FeedbackTime;
        // Zero tells a miss from an award while Feedback is running, as both set the same timer.
        LastAward = 0;
        Misses++;
    }

    // ---- fishing ----

    private void TickFishing(float dt)
    {
        for (int i = 0; i < 3; i++)
        {
            // Speed grows with the index and with the score up to 20: fish 2 goes from 18 to 24
            // pixels per second.
            float v = 12f + 3f * i + 0.3f * Math.Min(Score, 20);
            FishX[i] += FishDirection(i) * v * dt;
            // A fish leaving one side comes back in at the other, with 24 pixels hidden beyond the
            // left edge.
            if (FishX[i] > 128f) FishX[i] = -24f;
            else if (FishX[i] < -24f) FishX[i] = 128f;
        }
        if (Rising)
        {
            HookY -= ReelSpeed * dt;
            if (Catch < 0)
            {
                for (int i = 0; i < 3; i++)
                {
                    // The hook hangs at x 64, so a fish is caught while its FishX lies between 40
                    // and 64 and the hook is within 4 pixels of its row. At the longest tick the
                    // hook rises 6.6 pixels, less than the 8-pixel band, so it cannot jump over a
                    // row.
                    if (MathF.Abs(HookY - FishY[i]) < 4f && MathF.Abs(64f - (FishX[i] + 12f)) < 12f)
                    {
                        Catch = i;
                        break;
                    }
                }
            }
            if (HookY > Surface) return;
            Rising = false;
            HookY = Surface;
            // Fish 2, the deepest, is worth 3 points and the others 1; an empty hook costs
            // nothing.
            if (Catch >= 0) Award(Catch == 2 ? 3 : 1);
            // Forces a fresh press before the line goes down again, even if the button was pressed
            // during the reel.
            ButtonHeld = false;
            Catch = -1;
        }
        else if (ButtonHeld)
        {
            HookY = MathF.Min(HookY + LowerSpeed * dt, FishingBottom);
        }
    }

    // ---- burger ----

    private void NewRecipe()
    {
        // Three steps for scores 0 to 3, four for 4 to 7, five from 8 on, which is the size of
        // Recipe.
        RecipeLength = Math.Min(3 + Score / 4, 5);
        for (int i = 0; i < RecipeLength; i++) Recipe[i] = random.Next(4);
        Entered = 0;
        ShowRecipe = RecipeTime;
    }

    private void TickBurger(float dt)
    {
        if (burgerPause > 0f)
        {
            burgerPause -= dt;
            // Runs after a mistake too, so a failed recipe is replaced rather than retried.
            if (burgerPause <= 0f) NewRecipe();
        }
        else ShowRecipe = MathF.Max(0f, ShowRecipe - dt);
    }

    private void BurgerDirection(int d)
    {
        // The pause check also protects the index below: after a complete five-step recipe Entered
        // is 5, one past the end, until NewRecipe resets it.
        if (ShowRecipe > 0f || burgerPause > 0f) return;
        if (d == Recipe[Entered])
        {
            Entered++;
            if (Entered == RecipeLength)
            {
                Award(1);
                burgerPause = BurgerDone;
            }
        }
        else
        {
            Miss();
            burgerPause = BurgerWrong;
        }
    }

    // ---- rail ----

    private void TickRail(float dt)
    {
        nextTrain -= dt;
        if (nextTrain <= 0f)
        {
            Trains.Add(new Train { Branch = -1, Color = random.Next(2), Progress = 0f });
            // The gap shrinks with the score and reaches its floor of 0.85 s at 22 points.
            nextTrain = MathF.Max(0.85f, 1.4f - 0.025f * Score);
        }
        // Walks backwards so that RemoveAt does not make the loop skip a train.
        for (int i = Trains.Count - 1; i >= 0; i--)
        {
            var t = Trains[i];
            t.Progress += (0.46f + 0.008f * Math.Min(Score, 15)) * dt;
            // The branch is fixed once, at the fork; later changes of Switch affect only trains
            // still before it.
            if (t.Progress >= 1f && t.Branch == -1) t.Branch = Switch;
            if (t.Progress >= 1.6f)
            {
                Trains.RemoveAt(i);
                // Branch and Color share the values 0 and 1, and a match means the train took the
                // right track.
                if (t.Branch == t.Color) Award(1);
                else Miss();
                continue;
            }
            Trains[i] = t;
        }
    }

    // ---- shield ----

    private void TickShield(float dt)
    {
        ParryAge += dt;
        parryCooldown = MathF.Max(0f, parryCooldown - dt);
        AttackTime += dt;
        ParryRemaining = MathF.Max(0f, ParryRemaining - dt);
        // The outcome is decided only in the tick where the attack lands, from the facing and
        // parry at that instant.
        if (AttackTime < AttackLands) return;
        if (Facing == AttackDirection && ParryRemaining > 0f) Award(ParryAge <= PerfectParry ? 2 : 1);
        else Miss();
        // Starting below zero gives later attacks 1.9 s to land, against 1.45 s for the first.
        AttackTime = AttackRestart;
        AttackDirection = random.Next(4);
    }

    // ---- mirrors ----

    private void NewBoard()
    {
        Selected = 0;
        GoalX = 4;
        // The third mirror and the lower goal arrive together at 3 points; with the goal at (4,4)
        // the beam must be turned down by the mirror at (4,1).
        MirrorCount = Score > 2 ? 3 : 2;
        GoalY = Score >= 3 ? 4 : 1;
        for (int j = 0; j < MirrorCount; j++) Slash[j] = random.Next(2) == 0;
        Trace();
        if (Solved)
        {
            // A board never starts solved.
            Slash[0] = !Slash[0];
            Trace();
        }
    }

    private void Trace()
    {
        Beam.Clear();
        Solved = false;
        int x = 0, y = 3, dx = 1, dy = 0;
        // Leaving at the bottom ends the loop; the other three edges return from inside it.
        while (y < BoardSize)
        {
            Beam.Add((x, y));
            if (x == GoalX && y == GoalY) { Solved = true; return; }
            for (int j = 0; j < MirrorCount; j++)
            {
                if (MirrorX[j] != x || MirrorY[j] != y) continue;
                // A slash turns a beam going right (1,0) to up (0,-1); the other setting turns it
                // down (0,1). With both first mirrors slashed, the beam climbs from (2,3) to (2,1)
                // and reaches the goal at (4,1).
                if (Slash[j]) (dx, dy) = (-dy, -dx);
                else (dx, dy) = (dy, dx);
                break;
            }
            // Caps the path at 40 cells, so the trace ends whatever the mirrors do.
            if (Beam.Count >= 40) return;
            x += dx;
            if (x < 0 || x >= BoardSize) return;
            y += dy;
            if (y < 0) return;
        }
    }

    private void SelectMirror(int d)
    {
        if (mirrorPause > 0f) return;
        int step = d is 0 or 3 ? -1 : 1;
        // Adding MirrorCount keeps the remainder from going negative: from 0 a step back with two
        // mirrors gives (-1 + 2) % 2 = 1.
        Selected = ((Selected + step) % MirrorCount + MirrorCount) % MirrorCount;
    }

    private void TickMirrors(float dt)
    {
        if (mirrorPause <= 0f) return;
        mirrorPause -= dt;
        // One new board, in the tick where the pause runs out (not one every tick after it).
        if (mirrorPause <= 0f) NewBoard();
    }
}
