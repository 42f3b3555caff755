/*
 * Tests the dragon lane shooter through its state, through its frame with a fake round and fake
 * cues, and through its canvas. Tests that place their own peasants start from Field, which holds
 * the spawns back, and give input as presses and releases between ticks of explicit seconds. A
 * shot needs time to arrive, so the hit tests tick 0.33 s before they look at hits, score and
 * puffs. The aim starts at lane 0 and moves one lane per press. Canvas tests read back single
 * pixels.
 */
using Handheld.Engine;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

public class DragonTourTests
{
    private static DragonTourState Field(int seed = 1)
    {
        var s = new DragonTourState(seed);
        // Far longer than any test here runs, so the field holds just the peasants a test places.
        s.HoldSpawns(1000f);
        return s;
    }

    [Fact]
    public void A_press_fires_once_and_the_next_needs_a_release_and_the_cooldown()
    {
        var s = Field();
        s.Press();
        Assert.Equal(1, s.Shots);
        s.Tick(0.2f);
        s.Release();
        // The button was released, so the cooldown alone refuses this shot at 0.2 s.
        s.Press();
        Assert.Equal(1, s.Shots); // cooling down
        // The refused press is let go as well, so the next one depends on the cooldown alone: 0.2
        // + 0.15 = 0.35 s.
        s.Release();
        s.Tick(0.15f);
        s.Press();
        Assert.Equal(2, s.Shots); // 0.35 s after the last shot
        s.Tick(0.4f);
        // 0.4 s is longer than the 0.35 s that sufficed above, so here it is the held button that
        // stops the shot.
        s.Press();
        Assert.Equal(2, s.Shots); // still held: a held button fires once
        s.Release();
        s.Press();
        Assert.Equal(3, s.Shots);
    }

    [Fact]
    public void A_fireball_into_an_empty_lane_leaves_a_miss_puff_at_its_centre()
    {
        var s = Field();
        // The peasant stands in lane 2 while the aim is still on lane 0, so the shot finds nobody.
        s.Place(DragonTourState.Center(2), 1);
        s.Press();
        s.Tick(0.33f);
        Assert.Equal(0, s.Hits);
        var puff = Assert.Single(s.Puffs);
        Assert.False(puff.Point);
        Assert.Equal(DragonTourState.Center(0), puff.X, 3);
    }

    [Fact]
    public void The_peasant_nearest_the_lane_centre_takes_the_hit()
    {
        var s = Field();
        float c = DragonTourState.Center(1);
        // The farther peasant is placed first, so a search that took the first match in the list
        // would hit the wrong one: 30 from the centre against 5.
        s.Place(c + 30f, 2);
        s.Place(c - 5f, 2);
        s.Direction(+1);
        s.Press();
        s.Tick(0.33f);
        Assert.Equal(1, s.Hits);
        Assert.Equal(2, s.Peasants[0].Hp);
        Assert.Equal(1, s.Peasants[1].Hp);
        Assert.True(s.Peasants[1].Flash > 0f);
    }

    [Fact]
    public void Burning_the_last_hit_point_scores_with_a_point_puff()
    {
        var s = Field();
        s.Place(DragonTourState.Center(0), 1);
        s.Press();
        s.Tick(0.33f);
        Assert.Equal(1, s.Score);
        Assert.Empty(s.Peasants);
        Assert.True(Assert.Single(s.Puffs).Point);
        // The puff outlives the hit but is gone within another 0.61 s.
        s.Tick(0.61f);
        Assert.Empty(s.Puffs);
    }

    [Theory]
    [InlineData(390f, false)] // not on the field yet
    [InlineData(100f, false)] // past the field
    [InlineData(380f, true)]
    public void Only_peasants_on_the_field_can_be_hit(float x, bool hit)
    {
        var s = Field();
        s.Place(x, 3);
        // Aims at lane 2 for the high positions; for x 100 the line below walks the aim back to
        // lane 0. A miss is then down to the edge of the field and not to the aim.
        s.Direction(+1);
        s.ReleaseDirection();
        s.Direction(+1);
        if (x < 104f) { s.ReleaseDirection(); s.Direction(-1); s.ReleaseDirection(); s.Direction(-1); }
        s.Press();
        s.Tick(0.33f);
        Assert.Equal(hit ? 1 : 0, s.Hits);
    }

    [Fact]
    public void A_peasant_escapes_below_x_68()
    {
        var s = Field();
        s.Place(70f, 1, speed: 60f);
        // 70 - 60 / 60 = 69, still above 68. The next 0.05 s take off 3 more, and at 66 the
        // peasant is gone.
        s.Tick(1f / 60f);
        Assert.Single(s.Peasants);
        s.Tick(0.05f);
        Assert.Empty(s.Peasants);
        Assert.Equal(1, s.Escaped);
    }

    [Fact]
    public void The_aim_moves_one_lane_per_press_and_stops_at_the_edges()
    {
        var s = Field();
        s.Direction(+1);
        // Ignored, because the direction is still held from the line above; the aim stays at 1.
        s.Direction(+1);
        Assert.Equal(1, s.Zone);
        s.ReleaseDirection();
        s.Direction(+1);
        s.ReleaseDirection();
        s.Direction(+1);
        Assert.Equal(2, s.Zone);
        // Cancelling frees the held direction just as a release does, or the press to the left
        // would be ignored.
        s.CancelInput();
        s.Direction(-1);
        Assert.Equal(1, s.Zone);
    }

    [Fact]
    public void Lane_changes_play_the_switch_cue_only_when_the_aim_moved()
    {
        var round = new FakeRound();
        var cues = new FakeCues();
        var f = new DragonTourFrame(round, cues);
        f.Enable();
        // Already at lane 0, so the press moves nothing and stays silent. Of the three presses to
        // the right that follow, two move the aim and the third meets the edge.
        f.Left();
        Assert.Equal(0, cues.Count(PixelCues.DragonSwitch));
        f.ReleaseDirection();
        f.Right();
        f.ReleaseDirection();
        f.Right();
        f.ReleaseDirection();
        f.Right();
        Assert.Equal(2, cues.Count(PixelCues.DragonSwitch));
        Assert.Equal(2, f.State!.Zone);
    }

    [Fact]
    public void Spawns_speed_up_with_time_and_armour_comes_from_a_shuffled_bag()
    {
        var s = new DragonTourState(5);
        var arrivals = new List<(float time, float delay, int hp, float speed)>();
        int seen = 0;
        // 70 s in steps of a sixtieth, long enough for the checks on arrivals after 60 s.
        for (int i = 0; i < 60 * 70; i++)
        {
            s.Tick(1f / 60f);
            // Keep the field clear so every arrival is the last in the list.
            while (s.Peasants.Count > seen)
            {
                var p = s.Peasants[^1];
                arrivals.Add((s.Time, s.SpawnDelay, p.MaxHp, p.Speed));
                seen++;
            }
            if (s.Peasants.Count > 0) { s.Peasants.Clear(); seen = 0; }
        }
        Assert.All(arrivals.Where(a => a.time < 4f), a => Assert.InRange(a.hp, 1, 3));
        var late = arrivals.Where(a => a.time >= 4.05f).ToList();
        // After 4 s the bag deals 1, 1, 2, 2, 3, 4, 5, 6 once per shuffle.
        int first = arrivals.FindIndex(a => a.time >= 4f);
        // Sixteen arrivals are two full bags of eight. Each half is sorted before comparing, since
        // the order within a bag is random.
        var dealt = arrivals.Skip(first).Take(16).Select(a => a.hp).ToList();
        Assert.Equal(new[] { 1, 1, 2, 2, 3, 4, 5, 6 }, dealt.Take(8).Order());
        Assert.Equal(new[] { 1, 1, 2, 2, 3, 4, 5, 6 }, dealt.Skip(8).Take(8).Order());
        foreach (var a in arrivals.Where(a => a.time >= 60f))
        {
            Assert.InRange(a.delay, 0.65f - 0.02f, 0.85f);
            // The base speed range per number of hit points. By 60 s each has moved up by 12, so a
            // peasant with one hit point runs at 152 to 192.
            var (low, high) = a.hp switch { 1 => (140f, 180f), 2 => (100f, 145f), 3 => (125f, 160f), 4 => (70f, 100f), 5 => (85f, 115f), _ => (60f, 80f) };
            Assert.InRange(a.speed, low + 12f, high + 12f);
        }
        Assert.NotEmpty(late);
    }

    [Fact]
    public void The_score_plate_hides_while_the_console_strip_presents_the_game()
    {
        var s = Field();
        var c = new DragonTourCanvas(null, null, null, null);
        c.Draw(s, scorePlate: true);
        var plate = c.PixelAt(300, 8);
        c.Draw(s, scorePlate: false);
        // With no backdrop art the plate's place shows the plain fallback colour. The same canvas
        // is used twice, so the second draw must also wipe the first plate.
        Assert.NotEqual(plate, c.PixelAt(300, 8));
        Assert.Equal(PixelColor.Rgb(DragonTourCanvas.FallbackBackdrop), c.PixelAt(300, 8));
    }

    [Fact]
    public void Missing_or_wrong_sized_art_draws_everything_else()
    {
        var s = Field();
        s.Place(DragonTourState.Center(1), 2);
        // A backdrop of the wrong size is treated as a missing one, not stretched to fit.
        var wrong = new Texture2D(100, 100);
        var c = new DragonTourCanvas(wrong, null, null, null);
        Assert.False(c.HasBackdrop);
        c.Draw(s);
        Assert.Equal(PixelColor.Rgb(DragonTourCanvas.FallbackBackdrop), c.PixelAt(200, 100));
        Assert.Equal(PixelColor.Rgb(0x382B32), c.PixelAt(6, 6)); // title plate
        Assert.Equal(PixelColor.Rgb(0x382B32), c.PixelAt(5, 240)); // hint bar
        // No tick has run, so the peasant still stands where it was placed, and its bar is found
        // relative to that x.
        int u = (int)MathF.Round(DragonTourState.Center(1));
        Assert.Equal(PixelColor.Rgb(0x92DA55), c.PixelAt(u - 14, 152)); // the hit-point bar of a stampless peasant
    }

    [Fact]
    public void Stamps_scale_by_nearest_neighbour_skipping_clear_pixels()
    {
        var t = new Texture2D(2, 2);
        var red = new Color32(255, 0, 0, 255);
        // Bottom row first: the top-left pixel is element 2.
        t.Pixels[2] = red;
        t.Pixels[3] = new Color32(0, 0, 255, 100);
        var c = new DragonTourCanvas(null, null, null, null);
        var stamp = DragonTourCanvas.Stamp.From(t);
        // Two by two pixels drawn as four by four: each source pixel covers a block of two by two,
        // so (10, 10) and (11, 11) both come from element 2, and (12, 10) from element 3.
        c.Blit(stamp, 10, 10, 4, 4, flash: false, blue: false);
        Assert.Equal(red, c.PixelAt(10, 10));
        Assert.Equal(red, c.PixelAt(11, 11));
        Assert.Equal(default, c.PixelAt(12, 10)); // alpha 100 is skipped
        c.Blit(stamp, 10, 10, 4, 4, flash: false, blue: true);
        Assert.Equal(new Color32(0, 0, 255, 255), c.PixelAt(10, 10));
        c.Blit(stamp, 10, 10, 4, 4, flash: true, blue: false);
        Assert.Equal(PixelColor.Rgb(0xFFF0BF), c.PixelAt(10, 10));
    }
}
