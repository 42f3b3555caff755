/*
 * Paints the maze from a DedaleState without changing it. Draw repaints the whole frame: during a
 * slide it shows the old and new rooms side by side, otherwise the current room with the hero
 * between two tiles and, while sealing, the falling rock. DrawRoom lays out the tiles and leaves
 * walls to WallBlock, and Hero places the sprite and patches it for the facing. Shapes are stacked
 * back to front, so the order of calls decides what is visible, and Flush comes last.
 */
namespace Orvane;

/// <summary>The maze's four-colour 176 by 144 framebuffer; every drawing call names a colour by index 0 (lightest) to 3.</summary>
public sealed class DedaleCanvas : PixelSurface
{
    public const int CanvasWidth = 176;
    public const int CanvasHeight = 144;

    public static readonly Color32[] Colors =
    {
        PixelColor.Rgb(0xEFF1CF), PixelColor.Rgb(0x92A66B), PixelColor.Rgb(0x52683B), PixelColor.Rgb(0x192810),
    };

    /// <summary>
    /// Twelve rows of sixteen digits, drawn from the top of a tile, so the tile's last four rows
    /// stay uncovered.
    /// </summary>
    public static readonly string[] RockSprite =
    {
        "0000444444440000",
        "0044222222244000",
        "0422111111224400",
        "4221111111122440",
        "4211111111112240",
        "4211112111112240",
        "4211122111122240",
        "4222221111222240",
        "0422222222222440",
        "0422222222224400",
        "0044222222244000",
        "0000444444440000",
    };

    /// <summary>
    /// Twelve by twelve, facing direction 2; Hero paints over parts of it for the other directions.
    /// </summary>
    public static readonly string[] HeroSprite =
    {
        "000444440000",
        "004222224000",
        "042222222400",
        "422111122240",
        "444444444440",
        "041414141400",
        "041111111400",
        "004111114000",
        "004222224000",
        "042122212400",
        "041222221400",
        "004222224000",
    };

    public DedaleCanvas() : base(CanvasWidth, CanvasHeight, "Dedale 16px tile framebuffer") { }

    /// <summary>
    /// The mask keeps the index inside the four colours, so 4 would wrap to 0.
    /// </summary>
    public void R(int x, int y, int w, int h, int color) => Fill(x, y, w, h, Colors[color & 3]);

    /// <summary>Digit-row sprite: digit d >= 1 paints colour d - 1.</summary>
    public void Sprite(int x, int y, string[] rows)
    {
        for (int i = 0; i < rows.Length; i++)
        {
            var row = rows[i];
            for (int j = 0; j < row.Length; j++)
            {
                int d = row[j] - '0';
                // A 0 digit, like any character outside 1 to 4, paints nothing and lets the
                // background show.
                if (d >= 1 && d <= 4) Plot(x + j, y + i, Colors[d - 1]);
            }
        }
    }

    public void Draw(DedaleState s)
    {
        ThrowIfDisposed();
        FillAll(Colors[0]);
        int ox = 0;
        // Flips between one pixel left and right every 1/70 s while the shake lasts: at 0.22 s,
        // 15.4 truncates to the odd 15 and gives -1.
        if (s.ShakeRemaining > 0f) ox = ((int)(70f * s.ShakeRemaining) & 1) == 1 ? -1 : 1;
        if (s.Stage == DedaleState.Phase.Sliding)
        {
            float a = Math.Clamp(s.PhaseAge / DedaleState.SlideTime, 0f, 1f);
            // Eases in and out with 3a² - 2a³: half time is still half way, but the slide starts
            // and stops softly.
            a = a * a * (3f - 2f * a);
            int shift = (int)MathF.Round(176f * a);
            // The old room keeps its rock because its entrance was sealed; the new room's entrance
            // is still open.
            if (s.Previous != null) DrawRoom(s.Previous, -shift, 0, rock: true);
            DrawRoom(s.Current, 176 - shift, 0, rock: false);
            // The hero goes from x 160, the old room's exit column, to x 16, column 1 of the new
            // room, so it appears carried along by the scroll.
            Hero((int)MathF.Round(160f - 144f * a), 16 * s.Y, 1, stride: true);
        }
        else
        {
            // While sealing, the rock is left out here because it is drawn below at its falling
            // height.
            DrawRoom(s.Current, ox, 0, rock: s.Stage == DedaleState.Phase.Playing);
            float t = Math.Clamp(s.MoveAge / DedaleState.StepTime, 0f, 1f);
            // The state moves the hero to the new tile at once, so the walk is shown by blending
            // from FromX to X over StepTime.
            int hx = ox + (int)MathF.Round(16f * (s.FromX + (s.X - s.FromX) * t));
            int hy = (int)MathF.Round(16f * (s.FromY + (s.Y - s.FromY) * t));
            // The feet are apart for the first 60 percent of a step and together for the rest and
            // at standstill.
            Hero(hx, hy, s.Facing, stride: t < 0.6f);
            if (s.Stage == DedaleState.Phase.Sealing)
            {
                float h = Math.Clamp(s.PhaseAge / DedaleState.FallTime, 0f, 1f);
                int e = 16 * s.Current.EntryRow;
                // The rock starts 36 pixels above its place and speeds up: at half the fall time
                // it is still 27 pixels above.
                Sprite(ox, e - (int)MathF.Round(36f * (1f - h * h)), RockSprite);
                if (s.ShakeRemaining > 0f)
                {
                    // Debris around the rock, shown only while the impact's shake lasts.
                    R(ox + 16, e + 13, 2, 2, 2);
                    R(ox + 7, e + 16, 2, 1, 2);
                    R(ox + 2, e - 3, 1, 2, 2);
                }
            }
        }
        Flush();
    }

    private void DrawRoom(DedaleState.Room room, int ox, int oy, bool rock)
    {
        for (int x = 0; x < DedaleState.Columns; x++)
            for (int y = 0; y < DedaleState.Rows; y++)
            {
                int px = ox + 16 * x, py = oy + 16 * y;
                R(px, py, 16, 16, 0);
                if (room.Walls[x, y]) WallBlock(room, x, y, px, py);
                else if (x != 0 && x != DedaleState.Columns - 1)
                {
                    // The pattern depends only on the tile position, so specks do not flicker
                    // between frames. Tile (1,1) gives 20 % 9 = 2 and gets specks; remainders
                    // above 2 leave the floor plain.
                    int m = (7 * y + 13 * x) % 9;
                    if (m <= 2)
                    {
                        // The specks belong to the room: they scroll and shake with it.
                        R(px + 4 + m, py + 5 + m, 1, 1, 1);
                        R(px + 8 + m, py + 11 - m, 2, 1, 1);
                    }
                }
            }
        // Drawn after the tiles because it covers the open exit tile in the last column, at x 160.
        int e = oy + 16 * room.ExitRow;
        R(ox + 160, e + 2, 16, 12, 2);
        R(ox + 160, e + 3, 16, 10, 3);
        R(ox + 160, e + 14, 16, 1, 1);
        if (rock) Sprite(ox, oy + 16 * room.EntryRow, RockSprite);
    }

    private void WallBlock(DedaleState.Room room, int tx, int ty, int x, int y)
    {
        // Each layer covers part of the one before, leaving dark edges and a light top, so the
        // order matters.
        R(x, y, 16, 16, 3);
        R(x + 1, y + 1, 14, 12, 2);
        R(x + 2, y + 2, 12, 9, 1);
        R(x + 3, y + 3, 10, 2, 0);
        R(x + 1, y + 12, 14, 2, 2);
        R(x + 13, y + 4, 2, 8, 2);
        R(x + 2, y + 10, 2, 2, 2);
        // When the tile below is a wall too, the dark gap between them is filled so they read as
        // one mass; the next line does the same to the right. Both stay inside this tile, as
        // DrawRoom clears each tile before painting it.
        if (ty < DedaleState.Rows - 1 && room.Walls[tx, ty + 1]) R(x + 1, y + 14, 14, 2, 2);
        if (tx < DedaleState.Columns - 1 && room.Walls[tx + 1, ty]) R(x + 15, y + 1, 1, 12, 2);
    }

    private void Hero(int x, int y, int facing, bool stride)
    {
        // The ground shadow goes first, so that the sprite and feet cover it.
        R(x + 3, y + 13, 10, 2, 1);
        Sprite(x + 2, y + 1, HeroSprite);
        // Direction 2 has no case because the sprite already faces that way.
        switch (facing)
        {
            case 3:
                R(x + 9, y + 6, 3, 3, 2);
                R(x + 4, y + 6, 2, 2, 3);
                break;
            case 1:
                R(x + 4, y + 6, 3, 3, 2);
                R(x + 10, y + 6, 2, 2, 3);
                break;
            case 0:
                R(x + 4, y + 6, 8, 3, 2);
                R(x + 5, y + 9, 6, 1, 1);
                break;
        }
        if (stride)
        {
            R(x + 3, y + 13, 3, 2, 3);
            R(x + 10, y + 13, 3, 2, 3);
        }
        else
        {
            R(x + 4, y + 13, 3, 2, 3);
            R(x + 9, y + 13, 3, 2, 3);
        }
    }

    /// <summary>A static instruction strip over the top 20 rows: a plus sign, an arrow and a door, light on dark.</summary>
    public void Tutorial()
    {
        ThrowIfDisposed();
        R(0, 0, CanvasWidth, 20, 3);
        // plus sign (the pad)
        R(60, 6, 9, 3, 0);
        R(63, 3, 3, 9, 0);
        // arrow to the right
        R(76, 7, 14, 1, 0);
        // Four columns of height 7, 5, 3 and 1, each one pixel lower, form the arrowhead.
        for (int k = 0; k < 4; k++) R(86 + k, 4 + k, 1, 7 - 2 * k, 0);
        // the door
        R(98, 3, 12, 14, 0);
        // The dark inset leaves a light frame two pixels wide at the top and sides, open at the
        // bottom.
        R(100, 5, 8, 12, 3);
        R(106, 10, 1, 2, 0);
        Flush();
    }
}
