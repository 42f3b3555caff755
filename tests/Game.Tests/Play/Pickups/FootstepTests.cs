/*
 * Checks footsteps in two layers: the component that plays them, and the grid lookup that tells
 * grass from paving. FootstepTests paints a small patch of grass, then walks the avatar by placing
 * it, letting time pass and firing the step event by hand. Random clips and pitches are made
 * repeatable by seeding before a walk. FootstepSurfaceTests needs no game and asks the lookup
 * directly about borders, odd coordinates and bad grids. In both, the grid has to be registered
 * before the first lookup, because that answer is kept.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Tests;
using Orvane.Tests.Play;

namespace Orvane.Tests.Pickups;

public sealed class FootstepTests : PickupTest
{
    private readonly CharacterSounds steps;

    /// <summary>
    /// The order matters: the grid is registered before a world or a step can ask for it, and the
    /// avatar goes to the origin last, because the world's start moves it.
    /// </summary>
    public FootstepTests()
    {
        // Grass only around local (10, 20): the cells of x 8..12, z 18..22.
        var cells = new byte[NeighborhoodFootstepSurface.Width * NeighborhoodFootstepSurface.Height];
        // Cells are 0.625 wide, and Cell turns a coordinate into an index: x 8 gives (8 / 2.5 +
        // 60) x 4 = 252.8, so column 252, and x 12 gives 259. Rows run from 248 to 255. Whole
        // cells are painted, so the grass really spans x 7.5 to 12.5 and z 17.5 to 22.5.
        for (int row = NeighborhoodFootstepSurface.Cell(18f, 55f); row <= NeighborhoodFootstepSurface.Cell(22f, 55f); row++)
            for (int column = NeighborhoodFootstepSurface.Cell(8f, 60f); column <= NeighborhoodFootstepSurface.Cell(12f, 60f); column++)
                cells[column + row * NeighborhoodFootstepSurface.Width] = 1;
        Resources.Register(NeighborhoodFootstepSurface.GridPath, () => new TextAsset("Grid", cells));
        game.map!.sceneObject.AddComponent<NeighborhoodWorld>();
        Step(); // the world starts (and places the avatar at its spawn) before the walks
        steps = character.sceneObject.AddComponent<CharacterSounds>();
        MoveTo(0f, 0f);
    }

    private void MoveTo(float x, float z) => character.transform.position = new Vector3(x, 0f, z);

    /// <summary>Walks one stride along x and lets the step interval pass, then the walk's event fires.</summary>
    private void Stride(CharacterSounds? on = null, float length = 0.5f)
    {
        // Half a unit and 0.34 seconds are just enough to pass both gates of a step, the distance
        // and the 0.32 second interval, so a stride makes a sound unless something else forbids
        // it.
        var p = character.transform.position;
        MoveTo(p.X + length, p.Z);
        StepSeconds(0.34f);
        (on ?? steps).FootstepSound();
    }

    /// <summary>
    /// Compared by value, so two whole walks can be checked against each other in one assertion.
    /// </summary>
    private readonly record struct Played(string clip, float pan, float pitch, float volume, int channel);

    private List<Played> Walk(CharacterSounds on, int count)
    {
        var list = new List<Played>();
        for (int i = 0; i < count; i++)
        {
            Stride(on);
            // The component's channel already points at the next source to use. With two of them,
            // the one that just played is the other: 1 gives 0, and 0 gives 1.
            int channel = (on.channel + 1) % 2;
            var s = on.channels![channel];
            Assert.True(s.isPlaying);
            list.Add(new Played(s.clip!.name, s.panStereo, s.pitch, s.volume, channel));
        }
        return list;
    }

    [Fact]
    public void Steps_never_repeat_a_clip_alternate_pan_and_channel_and_follow_the_seed()
    {
        Random.InitState(7);
        var first = Walk(steps, 12);
        Assert.All(first, p => Assert.StartsWith("Step_Paving_0", p.clip));
        for (int i = 1; i < first.Count; i++) Assert.NotEqual(first[i - 1].clip, first[i].clip);
        // Twelve steps have to bring up all three paving clips, not just switch between two.
        Assert.Equal(3, first.Select(p => p.clip).Distinct().Count());
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i % 2 == 0 ? -0.035f : 0.035f), first.Select(p => p.pan));
        Assert.Equal(Enumerable.Range(0, 12).Select(i => i % 2), first.Select(p => p.channel));
        Assert.All(first, p => Assert.InRange(p.pitch, 0.985f, 1.025f));
        // This is the level at full effects volume; another test halves it to 0.09.
        Assert.All(first, p => Assert.Equal(0.18f, p.volume, 4));
        Assert.Equal(12, steps.PlayedSteps);
        Assert.Equal(CharacterSounds.Paving, steps.LastSurface);

        // The same seed gives the same walk to a fresh player.
        var second = new SceneObject("Second feet", character.transform).AddComponent<CharacterSounds>();
        // Seeded after the component is made, so its creation cannot use up random numbers. The
        // avatar walks on from x 6 to x 12 at z 0, clear of the grass, so both walks are on
        // paving.
        Random.InitState(7);
        Assert.Equal(first, Walk(second, 12));
    }

    /// <summary>
    /// With the map moved by 100, world x 109 is local 9, and three strides end at local 10.5,
    /// still on the patch. World x 9 is then local -91, which is paving.
    /// </summary>
    [Fact]
    public void The_ground_under_the_avatar_in_the_maps_own_space_picks_the_clips()
    {
        game.map!.transform.position = new Vector3(100f, 0f, 0f);
        MoveTo(109f, 20f);
        Random.InitState(3);
        var onGrass = Walk(steps, 3);
        Assert.All(onGrass, p => Assert.StartsWith("Step_Grass_0", p.clip));
        Assert.Equal(CharacterSounds.Grass, steps.LastSurface);
        for (int i = 1; i < onGrass.Count; i++) Assert.NotEqual(onGrass[i - 1].clip, onGrass[i].clip);

        MoveTo(9f, 20f); // the same point in world space is paving: the map's placement counts
        Stride();
        Assert.Equal(CharacterSounds.Paving, steps.LastSurface);
    }

    [Fact]
    public void A_map_without_a_world_controller_is_paving()
    {
        EngineObject.DestroyImmediate(game.map!.sceneObject.GetComponent<NeighborhoodWorld>());
        // The stride ends at (10, 20), in the middle of the grass patch, so only the missing
        // controller can make it paving.
        MoveTo(9.5f, 20f);
        Stride();
        Assert.Equal(CharacterSounds.Paving, steps.LastSurface);
    }

    /// <summary>
    /// Distance is measured on the ground from the last step that sounded, at x 0.5. Moves of 0.05
    /// and 0.08 are too short, the latter even with 3 of height added, and 0.11 is enough.
    /// </summary>
    [Fact]
    public void A_step_needs_the_interval_and_real_ground_movement()
    {
        Stride(); // at x 0.5
        Assert.Equal(1, steps.PlayedSteps);
        MoveTo(2f, 0f);
        steps.FootstepSound(); // within 0.32 s of the last step
        Assert.Equal(1, steps.PlayedSteps);
        MoveTo(0.55f, 0f);
        StepSeconds(0.34f);
        steps.FootstepSound(); // 0.05 from the last step
        Assert.Equal(1, steps.PlayedSteps);
        character.transform.position = new Vector3(0.5f, 3f, 0.08f); // height does not count
        steps.FootstepSound();
        Assert.Equal(1, steps.PlayedSteps);
        MoveTo(0.61f, 0f);
        // No time has passed since the refused tries, so a refusal must not restart the interval.
        steps.FootstepSound();
        Assert.Equal(2, steps.PlayedSteps);
    }

    /// <summary>
    /// The condition sets in while a step is sounding. One frame has to stop that source and bring
    /// its volume to 0, and later strides must not raise the count of 1.
    /// </summary>
    [Theory]
    [InlineData("effects off")]
    [InlineData("effects volume 0")]
    [InlineData("time scale 0")]
    [InlineData("listener paused")]
    [InlineData("application paused")]
    public void Silent_conditions_play_no_step_and_silence_a_step_under_way(string condition)
    {
        Stride();
        var playing = steps.channels![0];
        Assert.True(playing.isPlaying);
        try
        {
            switch (condition)
            {
                case "effects off": Hub.soundManager.EnableEffects(false); break;
                case "effects volume 0": Hub.soundManager.SetEffectsVolume(0f); break;
                // The freeze is held under this test as its owner, and the same owner has to
                // release it below.
                case "time scale 0": Time.Freeze(this); break;
                case "listener paused": AudioListener.pause = true; break;
                case "application paused": steps.OnApplicationPause(true); break;
            }
            Step();
            Assert.False(playing.isPlaying);
            Assert.Equal(0f, playing.volume);
            Stride();
            Stride();
            Assert.Equal(1, steps.PlayedSteps);
        }
        finally
        {
            // Both are global and would silence or freeze later tests, so they are undone
            // whichever condition ran and even if an assertion fails.
            AudioListener.pause = false;
            Time.Unfreeze(this);
        }
    }

    [Fact]
    public void Steps_follow_the_effects_volume_and_come_back_after_a_pause()
    {
        Hub.soundManager.SetEffectsVolume(0.5f);
        Stride();
        Assert.Equal(0.09f, steps.channels![0].volume, 4);
        // A pause drops the last position, and the first stride after it still sounds.
        steps.OnApplicationPause(true);
        Assert.False(steps.hasPosition);
        steps.OnApplicationPause(false);
        Stride();
        Assert.Equal(2, steps.PlayedSteps);
    }

    [Fact]
    public void No_steps_during_a_console_round_or_a_club_session()
    {
        StartDuel(4);
        Stride();
        Assert.Equal(0, steps.PlayedSteps);
        character.StopChallenging();
        SalonRoom.Active = new SceneObject("Club", typeof(TestClub)).GetComponent<TestClub>();
        try
        {
            Stride();
            Assert.Equal(0, steps.PlayedSteps);
        }
        finally { SalonRoom.Active = null; }
        // The control: the same stride sounds once both conditions are gone, so the silence before
        // came from them.
        Stride();
        Assert.Equal(1, steps.PlayedSteps);
    }

    [Fact]
    public void The_channels_are_made_once_as_quiet_two_dimensional_children()
    {
        Stride();
        Stride();
        // Inactive children are included, so a spare source made by the second stride would show
        // up here.
        var channels = steps.GetComponentsInChildren<AudioSource>(true);
        Assert.Equal(["Soft footstep 0", "Soft footstep 1"], channels.Select(c => c.sceneObject.name));
        Assert.All(channels, c => Assert.Equal((0f, 0f, 160, false), (c.spatialBlend, c.dopplerLevel, c.priority, c.playOnAwake)));
    }

    [Fact]
    public void Steady_walking_steps_allocate_nothing()
    {
        Random.InitState(5);
        for (int i = 0; i < 4; i++) Stride();
        Assert.Equal(0, FewestAllocatedBytes(() => { for (int i = 0; i < 4; i++) Stride(); }));
        // Four strides to warm up, then four in each of the three runs that the measurement makes:
        // 4 + 3 x 4 = 16. The count also proves that the measured strides really sounded and were
        // not refused.
        Assert.Equal(16, steps.PlayedSteps);
    }

    /// <summary>
    /// Disabling acts at once, with no frame stepped: the sounding source stops and the next walk
    /// starts without an old position.
    /// </summary>
    [Fact]
    public void Disabling_stops_the_channels_and_forgets_the_last_position()
    {
        Stride();
        steps.enabled = false;
        Assert.False(steps.channels![0].isPlaying);
        Assert.False(steps.hasPosition);
    }
}

public sealed class FootstepSurfaceTests : EngineTest
{
    /// <summary>
    /// One byte per cell: 480 columns by 460 rows, 220,800 in all.
    /// </summary>
    private const int Size = NeighborhoodFootstepSurface.Width * NeighborhoodFootstepSurface.Height;

    /// <summary>
    /// Registers a grid of any length, so wrong sizes can be tried too; without paint the cells are
    /// 0, which is paving.
    /// </summary>
    private static void Grid(int length, Action<byte[]>? paint = null)
    {
        var cells = new byte[length];
        paint?.Invoke(cells);
        Resources.Register(NeighborhoodFootstepSurface.GridPath, () => new TextAsset("Grid", cells));
    }

    /// <summary>
    /// The column is (x / 2.5 + 60) x 4 rounded down, and the row uses 55 in place of 60. At z
    /// -137.6 that gives -0.16, which must become row -1; cutting it off toward zero would wrongly
    /// read row 0. NaN, infinity and huge values have no cell and must give false without an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(-150f, -137.5f, true)]   // cell (0, 0)
    [InlineData(-149.4f, -136.9f, true)] // still cell (0, 0)
    [InlineData(149.9f, 149.9f, true)]   // cell (479, 459)
    [InlineData(150f, 0f, false)]        // column 480
    [InlineData(0f, 150f, false)]        // row 460
    [InlineData(0f, -137.6f, false)]     // row -1
    [InlineData(-150.1f, 0f, false)]     // column -1
    [InlineData(float.NaN, 0f, false)]
    [InlineData(float.PositiveInfinity, 0f, false)]
    [InlineData(0f, 1e30f, false)]
    public void Grass_is_read_at_the_cell_of_the_point_and_nowhere_outside(float x, float z, bool grass)
    {
        // All cells are grass, so a false can come only from the bounds; the height of 42 plays no
        // part.
        Grid(Size, c => Array.Fill(c, (byte)1));
        Assert.Equal(grass, NeighborhoodFootstepSurface.GrassAt(new Vector3(x, 42f, z)));
    }

    [Fact]
    public void Only_the_value_one_is_grass_at_the_right_index()
    {
        Grid(Size, c =>
        {
            c[3 + 2 * NeighborhoodFootstepSurface.Width] = 1;
            c[4 + 2 * NeighborhoodFootstepSurface.Width] = 2;
        });
        // Column 3, row 2: x = (3.5 / 4 - 60) x 2.5, z = (2.5 / 4 - 55) x 2.5.
        Assert.True(NeighborhoodFootstepSurface.GrassAt(new Vector3(-147.8f, 0f, -135.9f)));
        // x -147.2 gives 4.48, so column 4, whose value 2 is not grass although it is not zero.
        Assert.False(NeighborhoodFootstepSurface.GrassAt(new Vector3(-147.2f, 0f, -135.9f))); // the 2 beside it
        // z -135.3 gives 3.52, so row 3; swapped or shifted indexing would show up here.
        Assert.False(NeighborhoodFootstepSurface.GrassAt(new Vector3(-147.8f, 0f, -135.3f))); // the row above
    }

    /// <summary>
    /// The length must match exactly: one byte short, one too many and empty are all refused. The
    /// cells are filled with 1, so only the length check can give paving.
    /// </summary>
    [Theory]
    [InlineData(Size - 1)]
    [InlineData(Size + 1)]
    [InlineData(0)]
    public void A_grid_of_the_wrong_size_is_paving_everywhere(int length)
    {
        ExpectErrors(1); // said once, however many steps ask
        Grid(length, c => Array.Fill(c, (byte)1));
        Assert.False(NeighborhoodFootstepSurface.GrassAt(Vector3.Zero));
        Assert.False(NeighborhoodFootstepSurface.GrassAt(Vector3.Zero));
    }

    /// <summary>
    /// A failed read is kept like a good one: the valid grid registered afterwards is not looked
    /// at, and the error is reported once for both lookups.
    /// </summary>
    [Fact]
    public void A_missing_grid_is_paving_and_the_grid_is_read_once()
    {
        ExpectErrors(1);
        Resources.Register(NeighborhoodFootstepSurface.GridPath, () => null);
        Assert.False(NeighborhoodFootstepSurface.GrassAt(Vector3.Zero));
        Grid(Size, c => Array.Fill(c, (byte)1));
        Assert.False(NeighborhoodFootstepSurface.GrassAt(Vector3.Zero)); // the first answer is kept
    }
}
