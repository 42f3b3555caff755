/*
 * Checks the pixel-art textures and sound cues of the retro games: sizes, hard edges, palettes,
 * seams and loudness. The first test registers the content and loads it by path, while the others
 * call the art and clip builders directly and need no registration. Dispose empties the shared
 * Resources registry, so what the first test registers does not reach later ones.
 */
using Handheld.Content.Pixel;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Engine.Rendering;
using Handheld.Tests;
using Orvane;

namespace Handheld.Content.Tests.Pixel;

public class PixelContentTests : EngineTest
{
    public override void Dispose()
    {
        Resources.Clear();
        base.Dispose();
    }

    [Fact]
    public void Every_texture_is_registered_at_its_size_point_filtered_and_hard_edged()
    {
        // The templates come from the mini-game table.
        Resources.RegisterFile(Handheld.Content.Play.MiniGameTable.AssetPath, Handheld.Content.Play.MiniGameTable.DataFile);
        PixelContent.Register();
        var expected = new List<(string path, int w, int h)>
        {
            (PixelContent.DragonTourBackdrop, 384, 256),
            (PixelContent.DragonTourTower, 101, 179),
            (PixelContent.DragonTourPeasant, 43, 47),
            (PixelContent.DragonTourArmored, 49, 53),
            (PixelContent.SprintBackdrop, 240, 160),
        };
        // Eight runner frames and nine creatures join the five textures above, 22 in all.
        for (int i = 0; i < 8; i++) expected.Add((PixelContent.SprintRunner(i), 48, 48));
        for (int i = 0; i < 9; i++) expected.Add((PixelContent.MonsterCreature(i), 48, 48));
        foreach (var (path, w, h) in expected)
        {
            var t = Resources.Load<Texture2D>(path);
            Assert.NotNull(t);
            Assert.Equal((w, h), (t!.width, t.height));
            Assert.Equal(FilterMode.Point, t.filterMode);
            // Every pixel is fully opaque or fully clear: the games skip alpha below 128 and copy the rest.
            Assert.All(t.Pixels.ToArray(), p => Assert.True(p.a == 0 || p.a == 255, path));
        }
        // Equal counts mean that nothing else is registered under the folder; a new texture has to
        // be added to the list above.
        Assert.Equal(expected.Count, Resources.PathsUnder(PixelContent.Folder.TrimEnd('/')).Length);
    }

    [Fact]
    public void Backdrops_are_opaque_and_the_sprint_street_tiles_sideways()
    {
        var dragon = DragonTourArt.Backdrop();
        Assert.All(dragon.Pixels.ToArray(), p => Assert.Equal(255, p.a));
        var sprint = SprintArt.Backdrop();
        var px = sprint.Pixels;
        Assert.All(px.ToArray(), p => Assert.Equal(255, p.a));
        // The bands wrap at 240: the seam between the last and the first column must not be a hard edge
        // everywhere (a row of the street, the hedge and the sky each match across it).
        foreach (int y in new[] { 10, 100, 120 })
        {
            // Here y counts from the top, while the pixels start with the bottom row, so it is
            // flipped: y = 10 gives row 149, which starts at index 35760 and ends at 35999.
            int row = (159 - y) * 240;
            Assert.Equal(px[row + 239], px[row + 0]);
        }
    }

    [Fact]
    public void The_canvases_take_the_art()
    {
        // The canvases are built straight from the art, so a size or format they do not take shows
        // up here as a missing backdrop, frame or creature.
        var dragon = new DragonTourCanvas(DragonTourArt.Backdrop(), DragonTourArt.Tower(), DragonTourArt.Peasant(), DragonTourArt.Armored());
        Assert.True(dragon.HasBackdrop);
        Assert.NotNull(dragon.tower);
        var sprint = new SprintCanvas(SprintArt.Backdrop(), SprintArt.RunnerFrames());
        Assert.True(sprint.HasBackdrop);
        for (int i = 0; i < 8; i++) Assert.True(sprint.HasFrame(i));
        var quiz = new MonsterBattleCanvas(MonsterArt.Creatures());
        for (int i = 0; i < 9; i++) Assert.True(quiz.HasCreature(i));
    }

    [Fact]
    public void Runner_frames_stand_on_the_bottom_rows_and_differ()
    {
        var frames = SprintArt.RunnerFrames();
        var seen = new HashSet<string>();
        foreach (var f in frames)
        {
            var px = f.Pixels;
            // Stays -1 for a frame without an opaque pixel, which then fails the range check.
            int lowest = -1;
            // The break leaves only the inner loop; the test on lowest then ends the outer one at
            // the first row that holds an opaque pixel.
            for (int y = 0; y < 48 && lowest < 0; y++) // texture rows: 0 is the bottom
                for (int x = 0; x < 48; x++)
                    if (px[y * 48 + x].a == 255) { lowest = y; break; }
            Assert.InRange(lowest, 0, 3);
            // The whole pixel data serves as the key, so two identical frames collapse into one
            // and the count drops below eight.
            seen.Add(Convert.ToBase64String(System.Runtime.InteropServices.MemoryMarshal.AsBytes(px).ToArray()));
        }
        Assert.Equal(8, seen.Count);
    }

    [Fact]
    public void Creatures_use_only_the_quiz_screen_colours()
    {
        var allowed = new[] { MonsterBattleCanvas.Paper, MonsterBattleCanvas.Ink, MonsterBattleCanvas.Sage };
        // A fully clear pixel passes whatever its colour channels hold; others must match one of
        // the three colours exactly, alpha included.
        foreach (var t in MonsterArt.Creatures())
            Assert.All(t.Pixels.ToArray(), p => Assert.True(p.a == 0 || allowed.Contains(p), t.name));
    }

    [Fact]
    public void The_sixteen_cues_are_short_clean_clips()
    {
        var clips = PixelContent.EffectClips();
        // Both sides are sorted, so only the set of names matters: a cue without a clip fails, and
        // so does a clip without a cue.
        Assert.Equal(PixelCues.All.OrderBy(n => n), clips.Keys.OrderBy(n => n));
        Assert.Equal(16, clips.Count);
        foreach (var (name, clip) in clips)
        {
            Assert.Equal(name, clip.name);
            Assert.InRange(clip.length, 0.02f, 0.7f);
            float peak = 0f;
            foreach (float v in clip.Data) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.InRange(peak, 0.5f, 1f);
            // The last sample must round to zero at three decimals, because a clip cut off at a
            // higher level ends with an audible click.
            Assert.Equal(0f, clip.Data[^1], 3);
        }
    }
}
