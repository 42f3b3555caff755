/*
 * Checks how a player is put into a test group and how that choice lasts. Make builds a hub with
 * fixed samples, version and random draw, so the expected group can be worked out by hand. The
 * manager holds the answer for the current run, while the data store keeps the drawn sample
 * between runs; several tests compare the two. Runtime.Reset between two hubs plays the part of a
 * restart.
 */
using Orvane.Hearthkit;

namespace Orvane.Tests.Publisher;

public sealed class ABTestingManagerTests : PublisherTest
{
    private static PublisherHub Make(string[] samples, uint version = 1, float r = 0f, string forced = "", bool log = false) =>
        PublisherHub.Create(c =>
        {
            c.ABSamples = samples;
            c.ABVersion = version;
            c.ABForcedSample = forced;
            // The random source is replaced before start-up, since a draw can happen as early as
            // the first frame.
            c.ABDebugLog = log;
        }, withAds: false, beforeStart: ab => ab.randomValue = () => r);

    /// <summary>
    /// Control comes first, so two samples make three equal parts and the index is the whole part
    /// of r * 3: 0.333 gives 0, 0.334 gives 1, 0.667 gives 2. A draw of exactly 1 would give 3 and
    /// is held to the last entry.
    /// </summary>
    [Theory]
    [InlineData(0f, "1-control")]
    [InlineData(0.333f, "1-control")]
    [InlineData(0.334f, "1-a")]
    [InlineData(0.666f, "1-a")]
    [InlineData(0.667f, "1-b")]
    [InlineData(1f, "1-b")]
    public void The_draw_splits_the_unit_interval_evenly_over_control_and_the_samples(float r, string sample)
    {
        var h = Make(["a", "b"], r: r);
        Assert.Equal(["1-control", "1-a", "1-b"], h.ab.GetABSamples());
        Assert.Equal(sample, h.ab.GetPlayerSample());
        Assert.Equal(sample, h.data.GetPlayerSample());
    }

    /// <summary>
    /// An empty sample is still a stored answer, so HasPlayerSample is true, yet it belongs to no
    /// group, not even to the empty name.
    /// </summary>
    [Fact]
    public void Without_samples_the_player_is_in_none_and_the_empty_sample_is_stored()
    {
        var h = Make([]);
        Assert.Equal("", h.ab.GetPlayerSample());
        Assert.True(h.data.HasPlayerSample());
        Assert.False(h.ab.IsPlayerSample("control"));
        Assert.False(h.ab.IsPlayerSample(""));
        Assert.Equal("", RequestManager.GetGameAbTesting());
    }

    [Fact]
    public void A_stored_sample_stays_while_offered_and_a_version_bump_draws_again()
    {
        var first = Make(["a", "b"], r: 0.5f);
        Assert.Equal("1-a", first.ab.GetPlayerSample());

        Runtime.Reset();
        // A fresh draw of 0.9 would give b, so keeping a proves that the stored sample was used.
        var same = Make(["a", "b"], r: 0.9f);
        Assert.Equal("1-a", same.ab.GetPlayerSample());

        Runtime.Reset();
        // The version is part of the stored name, so "1-a" is no longer on offer under version 2
        // and the draw of 0.9 lands on b.
        var bumped = Make(["a", "b"], version: 2, r: 0.9f);
        Assert.Equal("2-b", bumped.ab.GetPlayerSample());
        Assert.Equal("2-b", bumped.data.GetPlayerSample());
    }

    /// <summary>
    /// The forced name is trimmed and replaces the sample for this run only. The store keeps the
    /// draw of 0.5, so dropping the forced name later brings back a.
    /// </summary>
    [Theory]
    [InlineData(true, "1-b")]
    [InlineData(false, "1-a")]
    public void A_forced_sample_applies_for_the_run_in_test_builds_only_and_the_stored_draw_stays(bool testBuild, string sample)
    {
        OVManager.testBuildOverride = testBuild;
        var h = Make(["a", "b"], r: 0.5f, forced: " b ");
        Assert.Equal(sample, h.ab.GetPlayerSample());
        Assert.Equal("1-a", h.data.GetPlayerSample());
        Assert.Equal(testBuild, h.ab.IsPlayerSample("b"));
    }

    /// <summary>
    /// A draw of 0.5 over three entries picks worldads. SetSample then changes the store, but not
    /// what the current run answers.
    /// </summary>
    [Fact]
    public void Membership_trims_the_name_and_is_cached_for_the_run()
    {
        var h = Make(["worldads", "ab-nonewmaps"], r: 0.5f);
        Assert.True(h.ab.IsPlayerSample("  worldads "));
        Assert.True(h.ab.IsPlayerSampleContains("world"));
        h.ab.SetSample("1-ab-nonewmaps");
        Assert.True(h.ab.IsPlayerSample("  worldads "));     // the answer of the run
        Assert.False(h.ab.IsPlayerSample("ab-nonewmaps"));   // the run's sample was fixed at first use
        h.ab.SetSample(null);
        Assert.False(h.data.HasPlayerSample());
    }

    [Fact]
    public void With_the_debug_log_the_sample_is_drawn_and_logged_at_start_up()
    {
        var h = Make(["a"], r: 0.9f, log: true);
        // Nothing is drawn while the hub is being built; the first frame does it because logging
        // needs the sample.
        Assert.False(h.data.HasPlayerSample());
        Step();
        Assert.Contains(Log.Recent, e => e.Message == "[AB Testing] : 1-a");
        Assert.Equal("1-a", h.data.GetPlayerSample());
    }
}
