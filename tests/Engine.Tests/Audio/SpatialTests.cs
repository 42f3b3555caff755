/*
 * Checks the gain that distance, spatial blend, pan, volume and listener choice give each ear. The
 * clips are mostly a constant 1, so a mixed sample can be read directly as a gain. Positional sets
 * up a source straight ahead of the origin, and Level mixes a run of frames and returns the last
 * one. Source settings may be changed after Play, because Level gives the resulting gain ramp time
 * to finish before it reads.
 */
using System.Numerics;
using Handheld.Engine.Audio;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Tests.Audio;

/// <summary>Levels of a constant (DC) clip after distance, blend, pan and volume: the mixed sample is the gain.</summary>
public sealed class SpatialTests : AudioTest
{
    private static (float left, float right) Level(int frames = 512)
    {
        var block = Mix(frames);
        // The last frame is read because gain changes ramp over a block, and an earlier frame
        // could still be on its way to the new level.
        return (Left(block, frames - 1), Right(block, frames - 1));
    }

    private AudioSource Positional(float distance, AudioRolloffMode mode, float min, float max)
    {
        // Placed on the Z axis, the source is exactly its distance away from a listener at the
        // origin and has no sideways offset, so both ears get the same gain.
        var s = Source(Dc(1f), loop: true, position: new Vector3(0f, 0f, distance));
        s.spatialBlend = 1f;
        s.rolloffMode = mode;
        s.minDistance = min;
        s.maxDistance = max;
        s.Play();
        return s;
    }

    /// <summary>
    /// Logarithmic gain is min / distance with the distance held between min and max: 2 / 10 = 0.2,
    /// and 40 held at 10 gives 1 / 10 = 0.1. Linear gain is (max - distance) / (max - min), limited
    /// to 0..1: (11 - 8.5) / 10 = 0.25.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 500f, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 2f, 500f, 10f, 0.2f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 10f, 40f, 0.1f)] // stops attenuating at maxDistance
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 6f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 8.5f, 0.25f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 11f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 11f, 30f, 0f)]
    public void Roll_off_laws_give_the_expected_gain(AudioRolloffMode mode, float min, float max, float distance, float gain)
    {
        Listener();
        Positional(distance, mode, min, max);
        var (l, r) = Level();
        Assert.Equal(gain, l, 4);
        Assert.Equal(gain, r, 4);
    }

    /// <summary>
    /// The curve is read at x = distance / max, held at 1 beyond the maximum: 2.5 / 10 = 0.25 on
    /// the falling line gives 0.75. The default rows set no curve, and their values fit (1 - x) /
    /// (1 + 9x), for example 0.9 / 1.9 = 0.47368 at x = 0.1. That row sits at minDistance and is
    /// still attenuated, so the minimum plays no part in this mode.
    /// </summary>
    [Theory]
    [InlineData("line", 10f, 2.5f, 0.75f)]
    [InlineData("line", 10f, 15f, 0f)]
    [InlineData("one", 1000f, 900f, 1f)]
    [InlineData("default", 10f, 0f, 1f)]
    [InlineData("default", 10f, 1f, 0.47368f)]
    [InlineData("default", 10f, 5f, 0.09091f)]
    [InlineData("default", 10f, 10f, 0f)]
    public void Custom_roll_off_reads_the_curve_over_normalised_distance(string curve, float max, float distance, float gain)
    {
        Listener();
        var s = Positional(distance, AudioRolloffMode.Custom, 1f, max);
        if (curve == "line") s.SetCustomCurve(AudioSourceCurveType.CustomRolloff, AnimationCurve.Linear(0f, 1f, 1f, 0f));
        if (curve == "one") s.SetCustomCurve(AudioSourceCurveType.CustomRolloff, AnimationCurve.Constant(0f, 1f, 1f));
        Assert.Equal(gain, Level().left, 3);
    }

    /// <summary>
    /// The attenuated gain at distance 4 is 0.25, and the blend mixes it linearly with the flat
    /// gain of 1: halfway is (1 + 0.25) / 2 = 0.625.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, 0.625f)]
    [InlineData(1f, 0.25f)]
    public void Spatial_blend_fades_between_flat_and_attenuated(float blend, float gain)
    {
        Listener();
        var s = Positional(4f, AudioRolloffMode.Logarithmic, 1f, 500f);
        s.spatialBlend = blend;
        Assert.Equal(gain, Level().left, 4);
    }

    [Fact]
    public void A_flat_source_ignores_where_it_is()
    {
        Listener();
        // About 360 units away and off to one side, so any leak of distance or direction into the
        // flat path would change a channel.
        var s = Source(Dc(1f), loop: true, position: new Vector3(300f, 0f, -200f), play: true);
        s.spatialBlend = 0f;
        var (l, r) = Level();
        Assert.Equal(1f, l, 5);
        Assert.Equal(1f, r, 5);
    }

    /// <summary>
    /// Left is min(1, 1 - pan) and right is min(1, 1 + pan), so panning lowers the far side and
    /// never boosts the near one.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(-0.5f, 1f, 0.5f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    [InlineData(1f, 0f, 1f)]
    public void Stereo_pan_is_a_linear_balance_with_unity_centre(float pan, float left, float right)
    {
        var s = Source(Dc(1f), loop: true, play: true);
        s.panStereo = pan;
        var (l, r) = Level();
        Assert.Equal(left, l, 5);
        Assert.Equal(right, r, 5);
    }

    [Fact]
    public void Panning_a_stereo_clip_turns_down_the_far_channel_only()
    {
        var clip = AudioClip.Create("st", Rate, 2, Rate);
        var data = new float[Rate * 2];
        // Samples are interleaved, left then right. The two levels differ so that a mix of one
        // channel into the other would show.
        for (int i = 0; i < Rate; i++) { data[2 * i] = 0.8f; data[2 * i + 1] = 0.4f; }
        clip.SetData(data);
        var s = Source(clip, loop: true, play: true);
        s.panStereo = 0.5f;
        var (l, r) = Level();
        // The left channel is halved from 0.8 to 0.4, while the right keeps its original 0.4.
        Assert.Equal(0.4f, l, 5);
        Assert.Equal(0.4f, r, 5);
    }

    [Theory]
    [InlineData(-2f, 0.25f, 1f)] // the listener faces +X, so -Z is on its right
    [InlineData(2f, 1f, 0.25f)]
    [InlineData(0f, 1f, 1f)]
    public void Positional_panning_follows_the_listener_facing(float z, float left, float right)
    {
        Listener(new Vector3(10f, 0f, 0f), yaw: 90f);
        // The source is 2 units from the listener in each row, equal to minDistance, so roll-off
        // stays at 1 and only panning shows. A source fully to one side still reaches the far ear
        // at 0.25.
        var s = Source(Dc(1f), loop: true, position: new Vector3(z == 0f ? 12f : 10f, 0f, z), play: true);
        s.spatialBlend = 1f;
        s.minDistance = 2f;
        var (l, r) = Level();
        Assert.Equal(left, l, 4);
        Assert.Equal(right, r, 4);
    }

    [Fact]
    public void Without_a_listener_sources_are_heard_from_the_origin()
    {
        var s = Positional(4f, AudioRolloffMode.Logarithmic, 1f, 500f);
        Assert.Equal(0.25f, Level().left, 4);
        Assert.Null(AudioMixer.activeListener);
        Assert.True(s.isPlaying);
    }

    /// <summary>
    /// The gain is volume * master, or 0.5 * 0.5 = 0.25 in the first row. Ignoring the master drops
    /// that factor, and mute forces zero whatever the others are.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, false, false, 0.25f)]
    [InlineData(0.5f, 0.5f, true, false, 0.5f)]
    [InlineData(0.5f, 1f, false, true, 0f)]
    [InlineData(1f, 0f, false, false, 0f)]
    public void Source_volume_master_volume_and_mute_multiply(float volume, float master, bool ignoreMaster, bool mute, float gain)
    {
        var s = Source(Dc(1f), loop: true, play: true);
        s.volume = volume;
        s.ignoreListenerVolume = ignoreMaster;
        s.mute = mute;
        AudioListener.volume = master;
        Assert.Equal(gain, Level().left, 5);
    }

    [Fact]
    public void Volume_changes_ramp_over_one_block_instead_of_jumping()
    {
        var s = Source(Dc(1f), loop: true, play: true);
        // Lets the voice settle at full gain first, so that the next block ramps from 1 down to 0.
        Mix(256);
        s.volume = 0f;
        var block = Mix(256, block: 256);
        Assert.InRange(Left(block, 0), 0.9f, 1f);
        Assert.InRange(Left(block, 128), 0.4f, 0.6f);
        Assert.InRange(Left(block, 255), 0f, 0.01f);
        // The ramp ends with its block, so the following block starts at exactly zero.
        Assert.Equal(0f, Left(Mix(16), 0));
    }

    [Fact]
    public void The_last_enabled_listener_hears_and_the_previous_one_takes_over_when_it_goes()
    {
        var near = Listener(new Vector3(0f, 0f, 3f));
        var far = Listener(new Vector3(0f, 0f, -6f));
        Positional(4f, AudioRolloffMode.Logarithmic, 1f, 500f);
        Assert.Same(far, AudioMixer.activeListener);
        // Measured from the listener at z = -6 the source at z = 4 is 10 away, giving 0.1; from
        // the one at z = 3 it is 1 away, giving full gain.
        Assert.Equal(0.1f, Level().left, 4);
        far.enabled = false;
        Assert.Equal(1f, Level().left, 4);
        Assert.Same(near, AudioMixer.activeListener);
        Assert.Equal(1, Log.WarningCount);
    }
}
