/*
 * Advances a maze run through a cycle of phases: Sealing, while the rock falls; Playing, while the
 * hero walks; and Sliding, after an exit is reached. Direction and ReleaseDirection record what is
 * held, and Tick slices time for Step, which runs timers and repeats moves. Move changes the
 * position at once and, at the exit, scores and generates the next room. Steps, Bumps and Impacts
 * only grow, so a caller can spot events by comparing counts.
 */
namespace Orvane;

/// <summary>
/// The maze game's rules: an 11 by 9 tile room, a hero walking tile by tile, an exit on the right edge that slides
/// into a freshly generated room whose entrance a falling rock seals; one point per room left.
/// </summary>
public sealed class DedaleState
{
    public const int Columns = 11, Rows = 9, Tile = 16;
    public const float StepTime = 0.12f, SlideTime = 0.48f, FallTime = 0.3f, ShakeTime = 0.22f;
    public const float SealTime = 0.52f;
    /// <summary>
    /// Phase changes drop the time by which they overshoot, and short slices keep that loss under
    /// 1/120 s.
    /// </summary>
    public const float MaxStep = 1f / 120f;

    public static readonly int[] Dx = { 0, 1, 0, -1 };
    public static readonly int[] Dy = { -1, 0, 1, 0 };

    public enum Phase { Sealing = 0, Playing = 1, Sliding = 2 }

    public sealed class Room
    {
        public readonly bool[,] Walls = new bool[Columns, Rows];
        public int EntryRow;
        public int ExitRow;

        public bool Walkable(int x, int y) => x >= 0 && x < Columns && y >= 0 && y < Rows && !Walls[x, y];
    }

    private readonly PixelRandom random;
    /// <summary>
    /// Path of the maze carver, each cell packed as y * Columns + x.
    /// </summary>
    private readonly Stack<int> cells = new(32);
    /// <summary>
    /// Seconds until the held direction may move the hero again.
    /// </summary>
    private float repeat;

    public DedaleState(int seed)
    {
        random = new PixelRandom(seed);
        // The entry row must match the starting Y of 7, since the hero stands at (1,7).
        Current = Generate(7);
        Stage = Phase.Sealing;
    }

    public Room Current { get; private set; }
    public Room? Previous { get; private set; }
    public Phase Stage { get; private set; }
    public int X { get; private set; } = 1;
    public int Y { get; private set; } = 7;
    public int FromX { get; private set; } = 1;
    public int FromY { get; private set; } = 7;
    public int Facing { get; private set; } = 2;
    public int Score { get; private set; }
    public int Steps { get; private set; }
    public int Bumps { get; private set; }
    public int Impacts { get; private set; }
    public int HeldDirection { get; private set; } = -1;
    /// <summary>
    /// Starts full, meaning the hero is at rest and may move at once.
    /// </summary>
    public float MoveAge { get; private set; } = StepTime;
    public float PhaseAge { get; private set; }
    public float ShakeRemaining { get; private set; }
    public float Time { get; private set; }

    /// <summary>A depth-first backtracker over the cells at odd coordinates, from the entrance cell.</summary>
    public Room Generate(int entry)
    {
        // The exit row is 1, 3, 5 or 7, always level with a row of cells. The entry must be odd in
        // the same way, which holds because it is 7 at first and the previous exit row after that.
        var room = new Room { EntryRow = entry, ExitRow = 2 * random.Next(4) + 1 };
        for (int x = 0; x < Columns; x++)
            for (int y = 0; y < Rows; y++)
                room.Walls[x, y] = true;
        room.Walls[1, entry] = false;
        cells.Clear();
        // Entry row 7 packs to 7 * 11 + 1 = 78, and 78 % 11 = 1 and 78 / 11 = 7 give it back.
        cells.Push(entry * Columns + 1);
        Span<int> candidates = stackalloc int[4];
        while (cells.Count > 0)
        {
            int top = cells.Peek();
            int cx = top % Columns, cy = top / Columns;
            int count = 0;
            for (int d = 0; d < 4; d++)
            {
                int nx = cx + 2 * Dx[d], ny = cy + 2 * Dy[d];
                // The range is checked before the array is read. A cell that is still wall has not
                // been visited.
                if (nx >= 1 && nx <= 9 && ny >= 1 && ny <= 7 && room.Walls[nx, ny]) candidates[count++] = d;
            }
            if (count == 0)
            {
                // A dead end steps back to the previous cell; the loop ends once all 20 cells are
                // carved, so each can be reached from the entrance.
                cells.Pop();
                continue;
            }
            int pick = candidates[random.Next(count)];
            // Opens the wall between the two cells; the target cell itself follows.
            room.Walls[cx + Dx[pick], cy + Dy[pick]] = false;
            int tx = cx + 2 * Dx[pick], ty = cy + 2 * Dy[pick];
            room.Walls[tx, ty] = false;
            cells.Push(ty * Columns + tx);
        }
        room.Walls[0, entry] = false;
        room.Walls[Columns - 1, room.ExitRow] = false;
        return room;
    }

    /// <summary>The hero may step on (x, y): open, and not back into the sealed entrance.</summary>
    public bool CanEnter(int x, int y) => Current.Walkable(x, y) && !(x == 0 && y == Current.EntryRow);

    public void Direction(int d)
    {
        // Repeating the held direction does nothing, so calling this every frame does not add
        // extra steps.
        if ((uint)d > 3 || d == HeldDirection) return;
        HeldDirection = d;
        repeat = 0f;
        // Mid-step or outside Playing, the direction is only remembered and Step acts on it as
        // soon as it may.
        if (Stage == Phase.Playing && MoveAge >= StepTime)
        {
            Move(d);
            repeat = StepTime;
        }
    }

    public void ReleaseDirection()
    {
        // A step already begun still finishes on screen, because X and Y have changed already.
        repeat = 0f;
        HeldDirection = -1;
    }

    /// <summary>Runs the rules in slices of at most 1/120 s.</summary>
    public void Tick(float delta)
    {
        while (delta > 0f)
        {
            float dt = MathF.Min(delta, MaxStep);
            Step(dt);
            delta -= dt;
        }
    }

    private void Move(int d)
    {
        // The hero turns even when the way is blocked.
        Facing = d;
        int tx = X + Dx[d], ty = Y + Dy[d];
        if (!CanEnter(tx, ty))
        {
            Bumps++;
            return;
        }
        FromX = X;
        FromY = Y;
        X = tx;
        Y = ty;
        MoveAge = 0f;
        Steps++;
        if (tx != Columns - 1 || ty != Current.ExitRow) return;
        Previous = Current;
        Score++;
        // The new room's entrance lies in the row of the exit just taken, so the slide shows one
        // continuous passage.
        Current = Generate(Y);
        PhaseAge = 0f;
        Stage = Phase.Sliding;
        X = FromX = 1;
        Y = FromY = Current.EntryRow;
        // Marks the hero as at rest, so no walk is drawn from a tile of the old room.
        MoveAge = StepTime;
    }

    private void Step(float dt)
    {
        ShakeRemaining = MathF.Max(0f, ShakeRemaining - dt);
        Time += dt;
        MoveAge = MathF.Min(StepTime, MoveAge + dt);
        switch (Stage)
        {
            case Phase.Sealing:
                float before = PhaseAge;
                PhaseAge += dt;
                // True only in the slice that crosses FallTime, so each fall gives one impact.
                if (before < FallTime && PhaseAge >= FallTime)
                {
                    ShakeRemaining = ShakeTime;
                    Impacts++;
                }
                if (PhaseAge >= SealTime)
                {
                    // Lets a direction held during the fall move the hero in the first playing
                    // slice.
                    repeat = 0f;
                    Stage = Phase.Playing;
                    PhaseAge = SealTime;
                }
                break;
            case Phase.Sliding:
                PhaseAge += dt;
                if (PhaseAge >= SlideTime)
                {
                    Stage = Phase.Sealing;
                    PhaseAge = 0f;
                    // The old room is needed only while it scrolls away.
                    Previous = null;
                }
                break;
            case Phase.Playing:
                if (HeldDirection < 0) break;
                repeat -= dt;
                // A hero held against a wall bumps again every StepTime, as repeat is reset after
                // a failed move too.
                if (repeat <= 0f && MoveAge >= StepTime)
                {
                    Move(HeldDirection);
                    repeat = StepTime;
                }
                break;
        }
    }
}
