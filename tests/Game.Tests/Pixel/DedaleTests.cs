/*
 * Exercises the maze game as plain state advanced by Tick with explicit seconds, and checks a few
 * pixels of its canvas. Generated rooms are tested with a flood fill over many seeds. A new room
 * starts in its sealing phase and can be walked only after about half a second, so the walking
 * tests tick 0.6 s first. WalkTo and NextDirection steer through the game's own press and release
 * verbs, so an exit is reached as a player would reach it. Positions are (column, row) tiles, and
 * a direction d indexes Dx and Dy, with (d + 2) % 4 as its opposite.
 */
using Handheld.Engine;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

public class DedaleTests
{
    /// <summary>
    /// A breadth-first search over walkable tiles. A tile is marked when it is queued, not when it
    /// is taken out, so it enters the queue once.
    /// </summary>
    private static bool Connected(DedaleState.Room room, (int x, int y) from, (int x, int y) to)
    {
        var seen = new bool[DedaleState.Columns, DedaleState.Rows];
        var queue = new Queue<(int x, int y)>();
        queue.Enqueue(from);
        seen[from.x, from.y] = true;
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            if ((x, y) == to) return true;
            for (int d = 0; d < 4; d++)
            {
                int nx = x + DedaleState.Dx[d], ny = y + DedaleState.Dy[d];
                // Walkable is asked first: a neighbour may lie off the grid, and the short circuit
                // then keeps seen from being indexed there.
                if (!room.Walkable(nx, ny) || seen[nx, ny]) continue;
                seen[nx, ny] = true;
                queue.Enqueue((nx, ny));
            }
        }
        return false;
    }

    [Fact]
    public void Every_generated_room_is_walled_in_and_connects_entrance_and_exit()
    {
        for (int seed = 1; seed <= 400; seed++)
        {
            var s = new DedaleState(seed);
            int entry = 7;
            for (int room = 0; room < 4; room++)
            {
                // Room 0 is the one the constructor made. Later ones are generated from the
                // previous exit row, as in play, so a chain of four is covered per seed.
                var r = room == 0 ? s.Current : s.Generate(entry);
                Assert.Equal(entry, r.EntryRow);
                Assert.Contains(r.ExitRow, new[] { 1, 3, 5, 7 });
                for (int x = 0; x < DedaleState.Columns; x++)
                    for (int y = 0; y < DedaleState.Rows; y++)
                    {
                        bool border = x == 0 || y == 0 || x == DedaleState.Columns - 1 || y == DedaleState.Rows - 1;
                        if (!border) continue;
                        // The border has two gaps, one in the first column and one in the last.
                        // The entrance counts as open in Walls even though play later blocks it.
                        bool door = (x == 0 && y == r.EntryRow) || (x == DedaleState.Columns - 1 && y == r.ExitRow);
                        Assert.Equal(!door, r.Walls[x, y]);
                    }
                Assert.True(Connected(r, (1, r.EntryRow), (9, r.ExitRow)), $"seed {seed} room {room}");
                Assert.True(Connected(r, (1, r.EntryRow), (10, r.ExitRow)));
                // A perfect maze over the 5 by 4 cells: every cell is open.
                for (int cx = 1; cx <= 9; cx += 2)
                    for (int cy = 1; cy <= 7; cy += 2)
                        Assert.False(r.Walls[cx, cy]);
                entry = r.ExitRow;
            }
        }
    }

    [Fact]
    public void The_first_room_seals_then_play_begins()
    {
        var s = new DedaleState(3);
        Assert.Equal((1, 7, 2), (s.X, s.Y, s.Facing));
        Assert.Equal(DedaleState.Phase.Sealing, s.Stage);
        // The running total goes 0.29, 0.31, 0.51, 0.53 s. The rock lands between the first two,
        // and play begins between the last two.
        s.Tick(0.29f);
        Assert.Equal(0, s.Impacts);
        s.Tick(0.02f);
        Assert.Equal(1, s.Impacts);
        Assert.True(s.ShakeRemaining > 0.2f);
        s.Tick(0.2f);
        Assert.Equal(DedaleState.Phase.Sealing, s.Stage);
        s.Tick(0.02f);
        Assert.Equal(DedaleState.Phase.Playing, s.Stage);
        Assert.Equal(1, s.Impacts);
    }

    /// <summary>A state in play, its first room replaced by a straight corridor along row 7.</summary>
    private static DedaleState Corridor()
    {
        var s = new DedaleState(3);
        var r = s.Current;
        // Opens the whole of row 7, the exit tile, and column 9 from the exit row on, which joins
        // the corridor to the exit whatever row that has. It writes into the room the state is
        // using.
        for (int x = 0; x < DedaleState.Columns; x++)
            for (int y = 0; y < DedaleState.Rows; y++)
                r.Walls[x, y] = !(y == 7 || (x == 10 && y == r.ExitRow) || (x == 9 && y >= r.ExitRow));
        s.Tick(0.6f);
        Assert.Equal(DedaleState.Phase.Playing, s.Stage);
        return s;
    }

    [Fact]
    public void Walking_back_into_the_sealed_entrance_is_a_bump()
    {
        var s = Corridor();
        s.Direction(3);
        Assert.Equal((1, 7), (s.X, s.Y));
        Assert.Equal(1, s.Bumps);
        Assert.Equal(3, s.Facing);
        // Row 7 is open in Walls even at column 0, so it is the seal and not a wall that refuses
        // the step.
        Assert.False(s.CanEnter(0, 7));
    }

    [Fact]
    public void Holding_a_direction_steps_every_0_12_s_the_first_at_once()
    {
        var s = Corridor();
        s.Direction(1);
        Assert.Equal(2, s.X);
        // The first step came with the press. After 0.115 s no repeat is due; 0.125 s passes the
        // one at 0.12, and 0.245 s the one at 0.24.
        s.Tick(0.115f);
        Assert.Equal(2, s.X);
        s.Tick(0.01f);
        Assert.Equal(3, s.X);
        s.Tick(0.12f);
        Assert.Equal(4, s.X);
        // Pressing the held direction again does nothing; release and press moves at once.
        s.Tick(0.05f);
        s.Direction(1);
        Assert.Equal(4, s.X);
        s.ReleaseDirection();
        // Were the direction still held, the total would reach 0.375 s and a repeat at 0.36 would
        // move the hero. Released, he stands still, so the step to 5 comes from the new press
        // alone.
        s.Tick(0.08f);
        s.Direction(1);
        Assert.Equal(5, s.X);
        Assert.Equal(4, s.Steps);
    }

    [Fact]
    public void Leaving_a_room_scores_slides_and_keeps_the_row()
    {
        var s = new DedaleState(21);
        s.Tick(0.6f);
        int exitRow = s.Current.ExitRow;
        WalkTo(s, 10, exitRow);
        Assert.Equal(1, s.Score);
        Assert.Equal(DedaleState.Phase.Sliding, s.Stage);
        Assert.NotNull(s.Previous);
        Assert.Equal(exitRow, s.Current.EntryRow);
        Assert.Equal((1, exitRow), (s.X, s.Y));
        // WalkTo's last tick already used one StepTime of the slide; these 0.49 s finish it, and
        // the old room is let go.
        s.Tick(0.49f);
        Assert.Equal(DedaleState.Phase.Sealing, s.Stage);
        Assert.Null(s.Previous);
    }

    /// <summary>Walks the shortest path to (tx, ty) with the verbs, a tap per tile.</summary>
    internal static void WalkTo(DedaleState s, int tx, int ty)
    {
        // The stage is checked too, because stepping on the exit moves the hero to column 1 of the
        // next room, and the position would then not match the target.
        while ((s.X, s.Y) != (tx, ty) && s.Stage == DedaleState.Phase.Playing)
        {
            int d = NextDirection(s, tx, ty);
            s.Direction(d);
            // Without the release the next press in the same direction would be ignored as already
            // held.
            s.ReleaseDirection();
            s.Tick(DedaleState.StepTime);
        }
    }

    /// <summary>
    /// Searches from the target back to the hero, so the direction stored at the hero's tile is
    /// already the first step of a shortest path. In prev, -2 means not visited and -1 marks the
    /// target. It throws if the hero already stands on the target, which WalkTo's loop condition
    /// rules out.
    /// </summary>
    internal static int NextDirection(DedaleState s, int tx, int ty)
    {
        var room = s.Current;
        var prev = new int[DedaleState.Columns, DedaleState.Rows];
        for (int x = 0; x < DedaleState.Columns; x++) for (int y = 0; y < DedaleState.Rows; y++) prev[x, y] = -2;
        var queue = new Queue<(int x, int y)>();
        queue.Enqueue((tx, ty));
        prev[tx, ty] = -1;
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            for (int d = 0; d < 4; d++)
            {
                int nx = x + DedaleState.Dx[d], ny = y + DedaleState.Dy[d];
                if (!room.Walkable(nx, ny) || prev[nx, ny] != -2) continue;
                // If the search went right with d = 1, the way back is (1 + 2) % 4 = 3, left.
                prev[nx, ny] = (d + 2) % 4; // from (nx, ny) go back towards (x, y)
                if ((nx, ny) == (s.X, s.Y)) return prev[nx, ny];
                queue.Enqueue((nx, ny));
            }
        }
        throw new InvalidOperationException("No path.");
    }

    [Fact]
    public void Canvas_shows_the_hero_on_its_tile_and_the_rock_only_once_it_landed()
    {
        var s = new DedaleState(3);
        var c = new DedaleCanvas();
        c.Draw(s);
        // Before the rock lands the entrance tile shows the floor at its rest place.
        Assert.Equal(DedaleCanvas.Colors[0], c.PixelAt(6, 16 * 7 + 6));
        // Past the landing at about 0.3 s. The same canvas is drawn again, so the rock has to
        // replace the floor from the first draw.
        s.Tick(0.6f);
        c.Draw(s);
        // Rock row 5 "4211112111112240": column 6 is a '2' (colour 1).
        Assert.Equal(DedaleCanvas.Colors[1], c.PixelAt(6, 16 * 7 + 5));
        // The hero's helmet top "000444440000" at (x + 2, y + 1): pixel (16 + 5, 16 * 7 + 1) is colour 3.
        Assert.Equal(DedaleCanvas.Colors[3], c.PixelAt(21, 16 * 7 + 1));
    }
}
