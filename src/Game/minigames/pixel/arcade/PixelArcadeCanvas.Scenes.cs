/*
 * Paints one complete frame of whichever arcade game the state names, reading positions, timers
 * and choices from the state. Draw clears the canvas, hands over to one scene painter by Kind,
 * covers the bottom strip with an award mark or a control hint, then uploads; fishing fills the
 * full height and leaves before the strip. There is no depth, so the order of calls decides what
 * covers what: backgrounds come first, moving things later, marks last. The painters rely on the
 * clipping of the shared primitives and freely start or end shapes outside the canvas.
 */
namespace Orvane;

public sealed partial class PixelArcadeCanvas
{
    // "+1" .. "+9" made once: the award mark is drawn every frame and must not allocate.
    private static readonly string[] AwardLabels = Enumerable.Range(0, 10).Select(i => "+" + i).ToArray();

    /// <summary>
    /// The unsigned cast turns a negative n into a huge number, so one comparison guards both ends
    /// of the table: 3 gives "+3", while -1 and 10 both give a bare "+".
    /// </summary>
    private static string AwardLabel(int n) => (uint)n < 10 ? AwardLabels[n] : "+";

    /// <summary>
    /// Halves go to the even neighbour, as in Line: 2.5 becomes 2 and 3.5 becomes 4.
    /// </summary>
    private static int Round(float v) => (int)MathF.Round(v);

    /// <summary>Paints the whole scene of the state's kind and uploads it.</summary>
    public void Draw(PixelArcadeState state)
    {
        // Flush checks this too, but failing here leaves the framebuffer untouched.
        ThrowIfDisposed();
        // A kind without a case below shows this plain colour above the strip.
        R(0, 0, 128, 104, "14283d");
        switch (state.Kind)
        {
            // Fishing paints all 104 rows and shows its award inside the scene, so it uploads and
            // returns before the strip could cover its sea floor.
            case PixelArcadeState.Fishing:
                Fishing(state);
                Flush();
                return;
            case PixelArcadeState.Burger: Burger(state); break;
            case PixelArcadeState.Rail: Rail(state); break;
            case PixelArcadeState.Shield: Battle(state); break;
            case PixelArcadeState.Mirrors: Mirrors(state); break;
        }
        // Painted after the scene because scenes may spill below row 95: the rail trunk starts at
        // row 96, and a train with Progress 0 has its top at row 95, so it seems to drive out from
        // behind the strip.
        R(0, 96, 128, 8, "17283d");
        if (state.Feedback > 0f)
        {
            // While Feedback runs, an award of zero or less is shown as a cross; a positive one
            // gets a spark and its number.
            if (state.LastAward <= 0)
            {
                Line(60, 97, 65, 102, "f19b82");
                Line(65, 97, 60, 102, "f19b82");
            }
            else
            {
                Spark(53, 100, "f3dfab");
                Text(62, 98, AwardLabel(state.LastAward), "f3dfab");
            }
        }
        else ControlHint(state);
        Flush();
    }

    private void ButtonMark()
    {
        Text(68, 98, "+", "f3dfab");
        R(77, 97, 8, 7, "f3dfab");
        R(78, 98, 6, 5, "45566b");
        Text(79, 98, "1", "f3dfab");
    }

    /// <summary>
    /// Shows which controls matter at the moment, and only while no feedback occupies the strip.
    /// Fishing has no case because Draw returns before reaching this.
    /// </summary>
    private void ControlHint(PixelArcadeState s)
    {
        const string c = "f3dfab";
        switch (s.Kind)
        {
            case PixelArcadeState.Burger:
                // While the recipe is on view the hint is an eye, whose pupil is painted in the
                // strip's own colour; once it is hidden, arrows take its place.
                if (s.ShowRecipe > 0f)
                {
                    Oval(56, 97, 16, 6, c);
                    Oval(62, 98, 4, 4, "17283d");
                }
                else
                {
                    Arrow(48, 100, 3, c);
                    Arrow(59, 100, 1, c);
                }
                break;
            case PixelArcadeState.Rail:
                Arrow(56, 100, 3, c);
                Arrow(70, 100, 1, c);
                break;
            case PixelArcadeState.Shield:
                // This arrow turns with the shield, unlike the fixed left and right pairs of the
                // other games.
                Arrow(48, 100, s.Facing, c);
                ButtonMark();
                break;
            case PixelArcadeState.Mirrors:
                Arrow(48, 100, 3, c);
                Arrow(59, 100, 1, c);
                ButtonMark();
                break;
        }
    }

    // ---------------- fishing ----------------

    private void Fishing(PixelArcadeState s)
    {
        R(0, 0, 128, 25, "62c9df");
        R(0, 25, 128, 26, "267a93");
        R(0, 51, 128, 48, "21536e");
        R(8, 8, 20, 3, "d2f4e9");
        R(13, 5, 10, 3, "d2f4e9");
        R(42, 13, 15, 2, "b7eadf");
        for (int x = 0; x <= 120; x += 12)
        {
            R(x, 25, 7, 1, "a0e7de");
            R(x + 4, 27, 8, 1, "429eae");
        }
        // The first stroke starts at x = -3 and the last runs past the right edge; clipping trims
        // both, so the pattern reaches the borders without special cases.
        for (int x = -3; x <= 125; x += 16) Line(x, 83, x + 9, 99, "204961", 2);
        R(0, 99, 128, 5, "cfaa6d");
        R(0, 99, 128, 1, "f0cf86");

        Sprite(87, 1, PixelArcadeSprites.Cat, PixelArcadeSprites.CatColors);
        R(80, 17, 29, 3, "583b37");
        R(82, 20, 25, 4, "a9653b");
        R(86, 24, 17, 2, "583b37");
        R(82, 20, 25, 1, "ecb15d");
        Line(88, 14, 64, 8, "67443b");

        // h is the top row of the magnet; the line, the field, a caught fish and the magnet itself
        // are all placed from it and so move as one.
        int h = Round(s.HookY);
        Line(64, 8, 64, h, "d0ede7");
        if (s.Rising && s.Catch < 0) DrawMagnetField(h);
        for (int i = 0; i < 3; i++)
        {
            // The caught fish is left out here because it is drawn below at the hook; otherwise it
            // would appear twice. A negative Catch matches no index, so all three swim.
            if (i == s.Catch) continue;
            DrawFish(i, Round(s.FishX[i]), Round(s.FishY[i]) - 6);
        }
        if (s.Catch >= 0)
        {
            DrawFish(s.Catch, 52, h - 11);
            Spark(78, h - 5, "fff1b0");
        }
        R(59, h, 4, 7, "17243b");
        R(60, h + 1, 2, 5, "e86559");
        R(67, h, 4, 7, "17243b");
        R(68, h + 1, 2, 5, "e86559");
        R(60, h + 6, 10, 2, "a64050");
        R(60, h, 2, 2, "f4ecd7");
        R(68, h, 2, 2, "f4ecd7");

        for (int k = 0; k <= 3; k++) Line(4 + 3 * k, 100, 6 + 3 * k, 85 - 3 * k, "4b9972");
        Line(117, 99, 115, 80, "4b9972", 2);
        Line(115, 90, 123, 85, "6ab080");
        R(38, 63, 3, 3, "7db5b8");
        R(39, 64, 1, 1, "347993");

        // The dark copy goes first, one pixel right and down, and serves as a shadow that keeps
        // the light text readable. An award of zero or less shows nothing in this game.
        if (s.Feedback > 0f && s.LastAward > 0)
        {
            var label = AwardLabel(s.LastAward);
            Text(76, 30, label, "17283d");
            Text(75, 29, label, "fff1b0");
        }
    }

    /// <summary>
    /// The index picks both the colour set and the swimming direction; a positive direction mirrors
    /// the sprite.
    /// </summary>
    private void DrawFish(int i, int x, int y) =>
        Sprite(x, y, PixelArcadeSprites.Fish, PixelArcadeSprites.FishColors[i], flipX: PixelArcadeState.FishDirection(i) > 0);

    /// <summary>Two mirrored arcs around the line that drift with the hook's height.</summary>
    private void DrawMagnetField(int h)
    {
        // The phase moves the arcs one pixel for every two rows of height and repeats after
        // twelve. The remainder of a negative number is negative in C#, hence the correction: h =
        // 50 gives 25 % 6 = 1, h = -3 gives -1 and then 5.
        int p = (h / 2) % 6;
        if (p < 0) p += 6;
        for (int side = 0; side < 2; side++)
        {
            // Side 1 reflects about x = 64, the column of the fishing line: with p = 1, x = 50
            // becomes 78.
            int X(int x) => side == 0 ? x : 128 - x;
            Line(X(51 - p), h - 6, X(54 - p), h - 3, "55bfc6");
            Line(X(54 - p), h - 3, X(54 - p), h + 3, "55bfc6");
            Line(X(54 - p), h + 3, X(52 - p), h + 5, "55bfc6");
            Line(X(55 - p), h - 4, X(57 - p), h - 2, "d4fff4");
            Line(X(57 - p), h - 2, X(57 - p), h + 2, "d4fff4");
        }
    }

    // ---------------- burger ----------------

    private void Burger(PixelArcadeState s)
    {
        R(0, 0, 128, 60, "34324f");
        R(0, 37, 128, 23, "65546d");
        for (int x = 0; x <= 120; x += 12) R(x, 37, 1, 23, "8c7181");
        R(0, 49, 128, 1, "8c7181");

        R(7, 5, 44, 16, "17243b");
        R(8, 6, 42, 14, "b34d64");
        Oval(19, 7, 20, 5, "f3c878");
        R(19, 12, 20, 2, "88cf58");
        R(19, 14, 20, 2, "9c654b");
        R(19, 16, 20, 2, "f3c878");

        Alien(19, 29);

        R(0, 60, 128, 36, "914454");
        R(0, 60, 128, 2, "ed9680");
        R(0, 62, 128, 2, "b95862");

        R(84, 5, 35, 49, "704952");
        R(85, 6, 33, 47, "f4dfb3");
        R(91, 3, 20, 5, "b97d66");
        bool shown = s.ShowRecipe > 0f;
        for (int i = 0; i < s.RecipeLength; i++)
        {
            // Rows are 8 apart and a layer is at most 7 high, so neighbours on the card never
            // touch.
            int y = 10 + 8 * i;
            if (shown) Ingredient(91, y, s.Recipe[i], 20);
            else Text(98, y, "?", "704952");
        }
        // The bar shrinks with the remaining time: 1.8 gives the full 31 pixels, 0.6 gives 10.33,
        // rounded to 10.
        if (shown) R(86, 52, Round(s.ShowRecipe * 31f / 1.8f), 1, "8da05d");

        Oval(44, 77, 43, 5, "e6debf");
        Oval(49, 74, 33, 5, "c7894f");
        R(51, 74, 29, 1, "f3c377");
        // Layers come from the recipe by position, so Entered must stay within it. They rise 5
        // rows each but may be 7 high; drawing from the bottom up lets each overlap the one below.
        int e = s.Entered;
        for (int i = 0; i < e; i++) Ingredient(49, 70 - 5 * i, s.Recipe[i], 33);
        if (e == s.RecipeLength)
        {
            Oval(49, 65 - 5 * e, 33, 8, "f1bd71");
            R(55, 67 - 5 * e, 2, 1, "fff0ce");
            R(67, 66 - 5 * e, 2, 1, "fff0ce");
        }

        // The tray number k is both the ingredient kind and the arrow direction: up is leaf, right
        // is cheese, down is tomato, left is patty. Changing the order of either numbering would
        // make the trays show wrong controls.
        for (int k = 0; k < 4; k++)
        {
            int bx = 25 + 32 * k;
            R(bx - 23, 83, 29, 13, "3d344b");
            R(bx - 22, 84, 27, 11, "c1b5ac");
            R(bx - 20, 85, 23, 9, "534558");
            Ingredient(bx - 18, 86, k, 19);
            Arrow(bx, 91, k, "fff0ce");
        }
    }

    private void Alien(int x, int y) => Sprite(x, y, PixelArcadeSprites.Alien, PixelArcadeSprites.AlienColors);

    /// <summary>One burger layer: 0 a leaf, 1 a cheese slice, 2 a tomato slice, 3 a patty.</summary>
    private void Ingredient(int x, int y, int kind, int w)
    {
        switch (kind)
        {
            case 0:
                R(x + 2, y + 1, w - 4, 5, "326443");
                R(x, y + 2, w, 2, "88cf58");
                for (int o = 0; o < w; o += 4) R(x + o, y + 4, 3, 2, "60ae45");
                break;
            case 1:
                R(x, y + 1, w, 4, "bc8437");
                R(x, y, w, 3, "ffe078");
                R(x + w - 5, y + 3, 3, 2, "f8bc48");
                break;
            case 2:
                Oval(x, y, w, 7, "973d40");
                Oval(x + 1, y, w - 2, 5, "f56855");
                if (w - 2 >= 4) for (int o = 3; o < w - 2; o += 5) R(x + o, y + 2, 2, 1, "ffd793");
                break;
            // Kind 3 and any value outside 0 to 2 end up here, so an unexpected kind draws a patty
            // instead of failing.
            default:
                Oval(x, y, w, 7, "46333e");
                Oval(x + 1, y, w - 2, 5, "9c654b");
                for (int o = 3; o < w - 2; o += 5) R(x + o, y + 1, 1, 3, "633b37");
                break;
        }
    }

    // ---------------- rail ----------------

    private void Rail(PixelArcadeState s)
    {
        R(0, 0, 128, 96, "81ad66");
        for (int k = 0; k <= 21; k++)
        {
            // Multiplying and wrapping scatters the tufts without a random source, so they stay
            // put from frame to frame. For k = 4 this gives 148 % 125 = 23 and 92 % 92 = 0; the
            // tuft's upper pixel then falls on row -1 and is clipped.
            int tx = 37 * k % 125, ty = 23 * k % 92;
            R(tx, ty, 3, 1, "649451");
            R(tx + 1, ty - 1, 1, 1, "649451");
        }
        Line(65, 96, 65, 57, "bfa577", 12);
        Line(65, 57, 20, 23, "bfa577", 12);
        Line(65, 57, 104, 23, "bfa577", 12);
        for (int y = 58; y <= 94; y += 6)
        {
            R(59, y, 13, 3, "58483f");
            R(60, y + 1, 11, 1, "836047");
        }
        for (int k = 0; k <= 8; k++)
        {
            int y = 28 + 4 * k;
            Line(19 + 5 * k, y, 26 + 5 * k, y - 6, "735640", 2);
            Line(100 - 5 * k, y - 6, 107 - 5 * k, y, "735640", 2);
        }
        Line(61, 95, 61, 57, "d1dbbd");
        Line(69, 95, 69, 57, "d1dbbd");
        // Switch is expected to be 0 for left or 1 for right. The rails test for 0 and the sign
        // below tests for 1, so any other value would light the right branch while the sign points
        // left.
        bool left = s.Switch == 0;
        RailRoute(61, 57, 18, 25, left);
        RailRoute(69, 57, 26, 25, left);
        RailRoute(61, 57, 100, 25, !left);
        RailRoute(69, 57, 108, 25, !left);

        int sx = s.Switch == 1 ? 81 : 35;
        int dir = s.Switch == 1 ? 1 : 3;
        R(sx, 34, 14, 11, "493919");
        R(sx + 1, 35, 12, 9, "ffdb38");
        Arrow(sx + 6, 39, dir, "493919");

        for (int k = 0; k < 2; k++)
        {
            int f = 84 * k;
            R(f + 7, 10, 30, 20, "57483e");
            R(f + 8, 11, 28, 18, "e4c194");
            // Each roof row is two pixels wider than the one above and starts one further left,
            // which keeps it centred on f + 22: row 3 is 18 wide, row 10 is 32.
            for (int n = 10; n >= 3; n--) R(f + 16 - n, n, 12 + 2 * n, 1, k == 1 ? "527eaa" : "bd5754");
            R(f + 15, 18, 14, 13, "17243b");
            R(f + 16, 19, 12, 11, "243443");
            R(f + 10, 14, 4, 5, "93c9c2");
            // Station k carries the same mark and colour as trains whose Color is k, which is how
            // the player matches them.
            Symbol(f + 19, 7, k);
        }

        // Trains go over rails and stations, but before the switch post, which therefore stays
        // visible when a train passes on the right branch.
        foreach (var t in s.Trains) DrawTrain(t);

        R(85, 50, 5, 12, "17243b");
        R(86, 51, 3, 10, "76573e");
        Arrow(84, 49, dir, "fff0ce");

        Oval(10, 68, 20, 12, "537f4e");
        Oval(12, 65, 16, 11, "689c55");
        Oval(102, 79, 15, 10, "689c55");
    }

    /// <summary>A branch rail: lit (the switch shows it) in gold, else grey; offsets move both ends diagonally.</summary>
    private void RailRoute(int x0, int y0, int x1, int y1, bool lit)
    {
        // Line grows its squares right and down from each point, so a width of 5 shifted by -2 and
        // a width of 3 shifted by -1 share the centre of the single-pixel core. Widest goes first,
        // or it would hide the others.
        if (lit)
        {
            Line(x0 - 2, y0 - 2, x1 - 2, y1 - 2, "493919", 5);
            Line(x0 - 1, y0 - 1, x1 - 1, y1 - 1, "ffcd24", 3);
            Line(x0, y0, x1, y1, "fff6ad", 1);
        }
        else
        {
            Line(x0 - 2, y0 - 2, x1 - 2, y1 - 2, "46534d", 3);
            Line(x0 - 1, y0 - 1, x1 - 1, y1 - 1, "9ba995", 1);
        }
    }

    private void DrawTrain(PixelArcadeState.Train t)
    {
        // Progress 0 to 1 climbs the trunk from row 95 to 55, and 1 to 1.6 follows the branch;
        // both formulas give (58, 55) at 1, so there is no jump. With Progress 1.3 on branch 1, u
        // is 0.5 and the train stands at (78, 37). Beyond 1.6 the clamp holds it at the station.
        float p = t.Progress;
        int x, y;
        if (p < 1f)
        {
            x = 58;
            y = Round(95f - 40f * p);
        }
        else
        {
            float u = Math.Clamp((p - 1f) / 0.6f, 0f, 1f);
            x = Round(58f + u * (t.Branch == 1 ? 40f : -44f));
            y = Round(55f - 36f * u);
        }
        bool blue = t.Color == 1;
        R(x - 2, y + 1, 2, 14, "263644");
        R(x + 14, y + 1, 2, 14, "263644");
        Box(x, y, 14, 18, blue ? "427caa" : "b94f51", "17243b");
        R(x + 2, y + 2, 10, 2, blue ? "8ac7df" : "ef8670");
        R(x + 3, y + 5, 8, 5, "17243b");
        R(x + 4, y + 6, 6, 3, "aedfda");
        Symbol(x + 4, y + 11, t.Color);
    }

    // ---------------- shield ----------------

    private static readonly int[] AttackerX = { 55, 100, 55, 8 };
    /// <summary>
    /// These four tables are indexed by direction as Arrow numbers it: 0 up, 1 right, 2 down, 3
    /// left. The attacker pair is read with AttackDirection, the shield pair with Facing, and each
    /// pair must keep its entries aligned.
    /// </summary>
    private static readonly int[] AttackerY = { 8, 35, 65, 35 };
    private static readonly int[] ShieldX = { 56, 72, 56, 38 };
    private static readonly int[] ShieldY = { 24, 41, 65, 41 };

    private void Battle(PixelArcadeState s)
    {
        R(0, 0, 128, 96, "343048");
        for (int y = 10; y <= 94; y += 12)
            for (int x = 8; x <= 103; x += 19)
            {
                R(x, y, 15, 1, "3d3653");
                R(x, y, 1, 7, "3d3653");
            }
        for (int x = 0; x <= 112; x += 16)
        {
            R(x, 0, 16, 8, "29243e");
            R(x + 1, 1, 14, 6, "615272");
            R(x + 2, 1, 12, 1, "83708b");
            R(x, 89, 16, 7, "29243e");
            R(x + 1, 90, 14, 5, "615272");
        }
        for (int y = 8; y <= 80; y += 12)
        {
            R(0, y, 7, 12, "29243e");
            R(1, y + 1, 5, 10, "615272");
            R(121, y, 7, 12, "29243e");
            R(122, y + 1, 5, 10, "615272");
        }
        // Both directions index four-entry tables without a check, so a value outside 0 to 3
        // throws.
        int ax = AttackerX[s.AttackDirection], ay = AttackerY[s.AttackDirection];
        Hero(ax, ay, knight: false);
        Hero(52, 37, knight: true);
        int sx = ShieldX[s.Facing], sy = ShieldY[s.Facing];
        Shield(sx, sy);
        if (s.ParryRemaining > 0f)
        {
            Spark(sx + 7, sy - 2, "fff1b0");
            Spark(sx - 2, sy + 9, "fff1b0");
        }
        // At zero or below nothing shows, up to 0.55 a spark warns, and then a fireball flies for
        // 0.9 towards (64, 50), where the clamp stops it. From the right at time 1.0, u is 0.5:
        // start (110, 45) gives x = 87 and y = 47.5, which the cast cuts to 47.
        float at = s.AttackTime;
        if (at > 0f && at < 0.55f) Spark(ax + 10, ay - 2, "ffba58");
        else if (at >= 0.55f)
        {
            float u = Math.Clamp((at - 0.55f) / 0.9f, 0f, 1f);
            float startX = ax + 10, startY = ay + 10;
            int bx = (int)(startX + (64f - startX) * u);
            int by = (int)(startY + (50f - startY) * u);
            Oval(bx - 4, by - 3, 9, 7, "cc6345");
            Oval(bx - 3, by - 2, 6, 5, "ffba58");
            R(bx - 1, by - 1, 2, 2, "fff0ae");
        }
    }

    /// <summary>The knight (the player) or the attacker, on its shadow.</summary>
    private void Hero(int x, int y, bool knight)
    {
        Oval(x - 1, y + 26, 23, 4, "252438");
        if (knight) Sprite(x, y, PixelArcadeSprites.Knight, PixelArcadeSprites.KnightColors);
        else Sprite(x, y, PixelArcadeSprites.Attacker, PixelArcadeSprites.AttackerColors);
    }

    private void Shield(int x, int y) => Sprite(x, y, PixelArcadeSprites.Shield, PixelArcadeSprites.ShieldColors);

    // ---------------- mirrors ----------------

    private void Mirrors(PixelArcadeState s)
    {
        for (int r = 0; r < 5; r++)
            for (int c = 0; c < 5; c++)
            {
                // Board cells are 23 by 18 pixels, and the centre of cell (x, y) is (23x + 17, 18y
                // + 9). Tiles, beam, mirrors and goal each repeat this grid in their own offsets,
                // so a change of cell size must reach them all.
                int ax = 9 + 23 * c, by = 18 * r;
                R(ax - 2, by + 1, 21, 17, "0d2037");
                R(ax - 1, by + 2, 19, 15, "203d55");
                R(ax - 1, by + 2, 18, 1, "32546a");
                R(ax, by + 14, 4, 1, "29495f");
            }
        var beam = s.Beam;
        // Beam holds the corner points in cell coordinates, and each neighbouring pair makes a
        // segment; with fewer than two points nothing is drawn. Cell (2, 1) becomes pixel (63,
        // 27).
        for (int i = 0; i + 1 < beam.Count; i++)
        {
            var (x0, y0) = beam[i];
            var (x1, y1) = beam[i + 1];
            int px0 = 23 * x0 + 17, py0 = 18 * y0 + 9, px1 = 23 * x1 + 17, py1 = 18 * y1 + 9;
            Line(px0, py0, px1, py1, "b98d38", 3);
            Line(px0 + 1, py0 + 1, px1 + 1, py1 + 1, "ffec8a", 1);
        }
        for (int j = 0; j < s.MirrorCount; j++)
        {
            int a = 23 * PixelArcadeState.MirrorX[j], b = 18 * PixelArcadeState.MirrorY[j];
            // With y pointing down, -6 makes the mirror rise to the right and 6 makes it fall. A
            // slash in cell (1, 2) has a = 23 and b = 36 and runs from (34, 51) to (46, 39),
            // through the cell centre where the beam turns.
            int sl = s.Slash[j] ? -6 : 6;
            Line(a + 11, b + 9 - sl, a + 23, b + 9 + sl, "172c40", 3);
            Line(a + 11, b + 9 - sl, a + 23, b + 9 + sl, "8ed9d7", 2);
            Line(a + 11, b + 9 - sl, a + 23, b + 9 + sl, "e1f5dd", 1);
            if (j == s.Selected)
            {
                Line(a + 7, b + 1, a + 12, b + 1, "ecf6e8");
                Line(a + 7, b + 1, a + 7, b + 6, "ecf6e8");
                Line(a + 26, b + 17, a + 21, b + 17, "ecf6e8");
                Line(a + 26, b + 17, a + 26, b + 12, "ecf6e8");
            }
        }
        // The lamp has a fixed place around the centre of cell (0, 3) and does not follow the
        // state. It and the goal star come after the beam so that they cover its ends.
        R(10, 57, 12, 13, "17243b");
        R(11, 58, 10, 11, "647b91");
        R(11, 58, 7, 2, "a7c9d1");
        R(19, 61, 5, 5, "17243b");
        R(20, 62, 3, 3, "ffe89d");
        Sprite(23 * s.GoalX + 14, 18 * s.GoalY + 5, PixelArcadeSprites.GoalStar, PixelArcadeSprites.GoalStarColors);
        if (s.Solved) Spark(23 * s.GoalX + 25, 18 * s.GoalY + 2, "fff8c1");
    }
}
