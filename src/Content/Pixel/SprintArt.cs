/*
 * Paints the tap runner's pictures in code and hands them out as textures. Backdrop works back to
 * front on one canvas, so the hedge and street cover the lower parts of what was painted before
 * them. RunnerFrames goes through RunnerFrame, which checks the index and has Runner pose and
 * paint one figure on a canvas of its own, with Limb turning joint angles into pixels. The pose
 * table is the only shared data; each call paints again, so a caller that reuses a picture should
 * keep it.
 */
using Handheld.Engine.Rendering;

namespace Handheld.Content.Pixel;

/// <summary>The tap runner's art: a 240 by 160 street that tiles sideways, and eight 48 by 48 runner frames.</summary>
public static class SprintArt
{
    /// <summary>
    /// The painting code holds rows and joints as plain numbers, so changing a size here does not
    /// rescale the art. FrameCount is the six RunPoses plus the two walking frames that Runner
    /// poses itself.
    /// </summary>
    public const int BackdropWidth = 240, BackdropHeight = 160, FrameSize = 48, FrameCount = 8;

    private static Color32 C(int rgb) => PixelArt.C(rgb);

    /// <summary>Sky (rows 0-53), town (54-104) and track (105-159); everything wraps at 240 so the bands scroll seamlessly.</summary>
    public static Texture2D Backdrop()
    {
        var a = new PixelArt(BackdropWidth, BackdropHeight);
        int[] sky = { 0x9ADCF2, 0xB4E6F3, 0xCDEFF1, 0xE2F6EC };
        // Three bands of 14 rows end at row 42, so the last gets 12 and the sky stops at row 53,
        // just above the town.
        for (int b = 0; b < 4; b++) a.Rect(0, b * 14, BackdropWidth, b == 3 ? 54 - 42 : 14, C(sky[b]));
        // Every second pixel of a band's first row takes the colour of the band above, which
        // softens the step between them.
        for (int b = 1; b < 4; b++)
            for (int x = 0; x < BackdropWidth; x += 2) a.Set(x, b * 14, C(sky[b - 1]));
        Cloud(a, 20, 14, 34);
        Cloud(a, 110, 24, 24);
        Cloud(a, 170, 10, 40);
        Cloud(a, 226, 30, 22);

        // Town: a row of toy houses and shop fronts, then a hedge.
        a.Rect(0, 54, BackdropWidth, 51, C(0xE2F6EC));
        int[] walls = { 0xF6C9B8, 0xFFE3A3, 0xBFE6D9, 0xF3D2E4, 0xCFE0F7, 0xFFD7A8 };
        int[] roofs = { 0xE0675A, 0x5B86C7, 0xE39A3E, 0x8E6BBF, 0x4FA37A, 0xD8575A };
        int x0 = 0, i = 0;
        // Widths and heights vary by index, not by chance, so each run paints the same street.
        // House 0 is 30 wide with its top at row 64, house 1 is 37 wide at row 75. The seventh
        // starts at column 225 and is 36 wide, so it runs past 240 and relies on wrapping.
        while (x0 < BackdropWidth)
        {
            int w = 30 + (i * 7) % 12;
            int top = 64 + (i * 11) % 16;
            Building(a, x0, top, w, walls[i % walls.Length], roofs[i % roofs.Length], i);
            x0 += w + 2;
            i++;
        }
        // A tall hedge, so the "+1" that rises over it reads against green.
        a.Rect(0, 88, BackdropWidth, 17, C(0x5FAF55));
        // Bushes 12 wide every 8 columns overlap into an unbroken top edge. The step divides 240,
        // so the rhythm also holds across the seam; the first starts at column -2 and needs the
        // wrap.
        for (int x = 0; x < BackdropWidth; x += 8) a.Ellipse(x - 2, 83, 12, 10, C(0x6FC062), wrap: true);
        for (int x = 4; x < BackdropWidth; x += 16)
        {
            a.Rect(x, 90, 2, 1, C(0x8AD67A));
            a.Rect(x + 8, 97, 2, 1, C(0x4E9A48));
        }

        // Street: pavement, kerb, the running track with lane lines and a painted verge.
        a.Rect(0, 105, BackdropWidth, 8, C(0xE9E1D3));
        for (int x = 0; x < BackdropWidth; x += 12) a.Rect(x, 105, 1, 8, C(0xCFC5B4));
        a.Rect(0, 113, BackdropWidth, 2, C(0xB8AE9C));
        a.Rect(0, 115, BackdropWidth, 32, C(0xE8765E));
        a.Rect(0, 115, BackdropWidth, 1, C(0xF59A84));
        a.Rect(0, 125, BackdropWidth, 1, C(0xFFF1DE));
        a.Rect(0, 136, BackdropWidth, 1, C(0xFFF1DE));
        for (int x = 0; x < BackdropWidth; x += 6) a.Set(x + (x / 6) % 3, 130, C(0xD9654F));
        for (int x = 0; x < BackdropWidth; x += 40) a.Rect(x + 6, 141, 14, 2, C(0xFFF1DE));
        a.Rect(0, 147, BackdropWidth, 13, C(0x4E9A52));
        return a.ToTexture("Sprint backdrop");
    }

    /// <summary>
    /// The bluish ellipse goes first, so it shows only where the white puffs leave it uncovered, as
    /// shading. The cloud at column 226 is 22 wide and crosses the right edge.
    /// </summary>
    private static void Cloud(PixelArt a, int x, int y, int w)
    {
        a.Ellipse(x, y + 3, w, 10, C(0xE4F2F7), wrap: true);
        a.Ellipse(x + w / 5, y - 3, w / 2, 12, C(0xFFFFFF), wrap: true);
        a.Ellipse(x + w / 2, y, w / 2, 10, C(0xFFFFFF), wrap: true);
        a.Rect(x + 3, y + 3, w - 6, 5, C(0xFFFFFF), wrap: true);
    }

    private static void Building(PixelArt a, int x, int top, int w, int wall, int roof, int seed)
    {
        a.Rect(x, top, w, 105 - top, C(wall), wrap: true);
        a.Rect(x, top, w, 3, C(roof), wrap: true);
        a.Rect(x - 1, top - 2, w + 2, 3, C(roof), wrap: true);
        a.Rect(x + w - 2, top + 3, 2, 105 - top - 3, C(0xD6C3B0), wrap: true);
        // A window is drawn only if it ends clear of the two-column shadow on the right: a house
        // 30 wide gets columns at offsets 4 and 14, since 24 + 6 exceeds 28.
        for (int wy = top + 7; wy < 90; wy += 10)
            for (int wx = x + 4; wx + 6 < x + w - 2; wx += 10)
            {
                a.Rect(wx, wy, 6, 6, C(0x6B8FB3), wrap: true);
                a.Rect(wx, wy, 6, 2, C(0xA9CDE6), wrap: true);
            }
        if (seed % 2 == 0) a.Rect(x + w / 2 - 3, 90, 7, 6, C(0x8A5A3B), wrap: true);
    }

    // Leg and arm angles (degrees from straight down, positive = forward) for the six running frames.
    private static readonly (float thighF, float kneeF, float thighB, float kneeB, int bob)[] RunPoses =
    {
        (40, 20, -30, 70, 0),
        (25, 10, -10, 95, 1),
        (0, 25, 20, 80, 0),
        (-30, 70, 40, 20, 0),
        (-10, 95, 25, 10, 1),
        (20, 80, 0, 25, 0),
    };

    /// <summary>Frames 0-5 the running cycle, 6-7 the exhausted walk; the runner faces right, feet on the bottom rows.</summary>
    public static Texture2D[] RunnerFrames()
    {
        var frames = new Texture2D[FrameCount];
        for (int f = 0; f < FrameCount; f++) frames[f] = RunnerFrame(f);
        return frames;
    }

    public static Texture2D RunnerFrame(int frame)
    {
        // The unsigned cast turns a negative index into a huge number, so one comparison rejects
        // both ends.
        if ((uint)frame >= FrameCount) throw new ArgumentOutOfRangeException(nameof(frame));
        return Runner(frame).ToTexture("Sprint runner " + frame);
    }

    private static PixelArt Runner(int frame)
    {
        var a = new PixelArt(FrameSize, FrameSize);
        bool tired = frame >= 6;
        var skin = C(0xF5C9A0);
        var skinShade = C(0xD9A47A);
        var shirt = C(0xEF6F55);
        var shorts = C(0x2F3A6B);
        var shorts2 = C(0x26305A);
        var shoe = C(0x41D2A3);
        var sole = C(0xFFFFFF);

        float tf, kf, tb, kb;
        int bob;
        if (tired)
        {
            // The two walking frames swap the legs' angles, as running frames 3 to 5 do with
            // frames 0 to 2.
            bool alt = frame == 7;
            (tf, kf, tb, kb, bob) = alt ? (-8f, 18f, 10f, 12f, 1) : (10f, 12f, -8f, 18f, 0);
        }
        else (tf, kf, tb, kb, bob) = RunPoses[frame];

        int lean = tired ? 4 : 2;
        // Rows count downwards, so a bob of 1 lifts the whole body by a pixel. With the hip at row
        // 29, a nearly straight leg ends near row 46 and its sole lands on row 47, the last of the
        // frame.
        int hipX = 23, hipY = 29 - bob;
        int shoulderX = hipX + lean, shoulderY = hipY - 11;

        // The knee angle is subtracted, so the shin folds backwards: thigh 40 and knee 20 give a
        // shin at 20 degrees. The shin starts from the rounded knee pixel, which keeps the two
        // lines joined.
        void Leg(float thigh, float knee, Color32 c, Color32 foot)
        {
            var (kx, ky) = Limb(hipX, hipY, thigh, 8.5f);
            var (fx, fy) = Limb(kx, ky, thigh - knee, 8.5f);
            a.Line(hipX, hipY, kx, ky, c, 4);
            a.Line(kx, ky, fx, fy, c == shorts || c == shorts2 ? skin : c, 3);
            a.Rect(fx - 1, fy - 1, 6, 3, foot);
            a.Rect(fx - 1, fy + 1, 6, 1, sole);
        }

        // The elbow is added instead, so the forearm bends forwards; at 85 degrees it can point
        // above the horizontal.
        void Arm(float upper, float elbow, Color32 c)
        {
            var (ex, ey) = Limb(shoulderX, shoulderY + 1, upper, 6f);
            var (hx, hy) = Limb(ex, ey, upper + elbow, 6f);
            a.Line(shoulderX, shoulderY + 1, ex, ey, c, 3);
            a.Line(ex, ey, hx, hy, c, 3);
        }

        // Far limbs first (shaded), then the body, then the near limbs.
        Leg(tb, kb, shorts2, C(0x2FA784));
        // When running, each arm follows the thigh of the opposite leg, widened by 1.3: in frame 0
        // the far arm swings to 52 degrees and the near one to -39.
        if (tired) Arm(12f, 15f, skinShade);
        else Arm(tf * 1.3f, 85f, skinShade);

        a.Polygon(shirt, (hipX - 5, hipY + 1), (hipX + 5, hipY + 1), (shoulderX + 6, shoulderY), (shoulderX - 5, shoulderY));
        a.Rect(hipX - 5, hipY - 2, 11, 5, shorts);
        a.Rect(shoulderX - 3, shoulderY + 3, 6, 5, C(0xFFEFCB));
        a.Rect(shoulderX - 1, shoulderY + 4, 2, 3, C(0x1B2241));

        Leg(tf, kf, shorts, shoe);
        if (tired) Arm(18f, 10f, skin);
        else Arm(tb * 1.3f, 85f, skin);

        // A big friendly head, a headband, hair and a face looking ahead.
        int headX = shoulderX - 6 + (tired ? 3 : 1), headY = shoulderY - 15 + (tired ? 3 : 0);
        a.Ellipse(headX, headY, 15, 15, skin);
        a.Rect(headX + 1, headY, 12, 4, C(0x5A3A2E));
        a.Rect(headX, headY + 3, 4, 5, C(0x5A3A2E));
        a.Rect(headX + 2, headY + 4, 12, 2, C(0x41D2A3));
        a.Rect(headX + 10, headY + 7, 2, 3, C(0x1B2241));
        if (tired) a.Rect(headX + 9, headY + 11, 4, 2, C(0x8A3B3B));
        else a.Rect(headX + 9, headY + 11, 3, 1, C(0x8A3B3B));
        a.Rect(headX + 6, headY + 9, 2, 2, C(0xF59A84));
        a.Outline(C(0x1B2241));
        return a;
    }

    /// <summary>
    /// Zero degrees points down the canvas and 90 to the right, hence sine for x and cosine for y.
    /// </summary>
    private static (int x, int y) Limb(int x, int y, float degrees, float length)
    {
        float r = degrees * MathF.PI / 180f;
        return ((int)MathF.Round(x + MathF.Sin(r) * length), (int)MathF.Round(y + MathF.Cos(r) * length));
    }
}
