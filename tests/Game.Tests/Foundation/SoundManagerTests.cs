/*
 * Exercises the hub's sound manager together with AudioMixer: effects and their pool of sources,
 * the switches that silence them, spatial entries and music. The constructor boots the hub once
 * the base class has prepared a fresh runtime and content, so a test begins with an empty pool and
 * effects switched on. Tests call the manager, advance frames with Step where time matters, then
 * read the returned source, the mixer or the log. Pool entries are keyed by clip name followed
 * directly by the caller's key, and several tests address an entry by that joined string.
 */
using Handheld.Engine.Audio;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class SoundManagerTests : GameTest
{
    private readonly SoundManager sound;

    public SoundManagerTests()
    {
        // The hub must be started before Hub is read, because that property throws while there is
        // no instance.
        OVBootstrapper.ExecuteOVManager();
        sound = Hub.soundManager;
    }

    [Fact]
    public void An_effect_plays_through_the_mixer_at_its_volume_times_the_players_volume()
    {
        sound.SetEffectsVolume(0.8f);
        var source = sound.PlayEffect("Candy", 0.5f);
        Assert.NotNull(source);
        Assert.True(source.isPlaying);
        // 0.5 from the call times the player's 0.8 gives 0.4, compared to five decimals because a
        // float product is not exact.
        Assert.Equal(0.4f, source.volume, 5);
        Assert.Equal(0f, source.spatialBlend);
        Assert.False(source.loop);
        Assert.Equal(1, AudioMixer.voiceCount);
        Assert.Equal("AudioSourceEffects-Candy", source.sceneObject.name);
        Assert.Same(sound.transform, source.transform.parent);

        // A few frames have to be mixed before the peak says anything about this voice. The
        // further second then outlasts the clip, so the voice is released without a stop call.
        Step(3);
        Assert.True(AudioMixer.lastPeak > 0.05f, "the effect is heard");
        StepSeconds(1f);
        Assert.False(source.isPlaying); // a one-shot ends by itself
        Assert.Equal(0, AudioMixer.voiceCount);
    }

    [Fact]
    public void Clips_are_built_on_first_use_only()
    {
        var effects = sound.resources.effects;
        // Reading the names must not build a clip: the count is still 0 here and Candy is already
        // listed. The first play raises it to 1, and later lookups return that same object.
        Assert.Equal(0, effects.loadedCount);
        Assert.Contains("Candy", effects.Keys);
        sound.PlayEffect("Candy");
        Assert.Equal(1, effects.loadedCount);
        Assert.Same(effects["Candy"], sound.GetEffectAudioClip("Candy"));
        Assert.Equal(AudioMixer.SampleRate, effects["Candy"]!.frequency);
    }

    [Fact]
    public void A_repeat_of_the_same_name_and_key_inside_the_interval_is_dropped()
    {
        Assert.NotNull(sound.PlayEffect("Candy"));
        Assert.Null(sound.PlayEffect("Candy"));
        Assert.Equal(1, AudioMixer.voiceCount);

        // One frame after the first play 0.0167 s have passed, and the repeat is refused. After
        // two frames it is 0.0333 s and the play goes through, which also shows that a refused
        // call does not restart the wait: counted from the refusal, only 0.0167 s would have
        // passed.
        Step(); // 1/60 s: still inside 0.03 s
        Assert.Null(sound.PlayEffect("Candy"));
        Step();
        var again = sound.PlayEffect("Candy");
        Assert.NotNull(again);
        Assert.Equal(2, AudioMixer.voiceCount); // the second play overlaps the first on the same source
        Assert.Single(sound.effects);
    }

    [Fact]
    public void Different_caller_keys_get_their_own_source_and_play_at_once()
    {
        var a = sound.PlayEffect("Candy", 1f, "Left");
        var b = sound.PlayEffect("Candy", 1f, "Right");
        Assert.NotNull(a);
        Assert.NotNull(b);
        Assert.NotSame(a, b);
        // Name and key are joined without a separator. The keys are sorted first because a
        // dictionary promises no order.
        Assert.Equal(new[] { "CandyLeft", "CandyRight" }, sound.effects.Keys.Order());
    }

    [Theory]
    [InlineData(0f, true)]      // no interval: always plays
    [InlineData(0.03f, false)]
    [InlineData(1f, false)]
    public void While_time_stands_still_a_repeat_waits_unless_the_interval_is_zero(float delta, bool second)
    {
        // The interval is measured in game time, so 30 frames at scale 0 bring a repeat no closer.
        Time.timeScale = 0f;
        Assert.NotNull(sound.PlayEffect("FriendBook_Page", 1f, "FriendBook", delta));
        Step(30);
        Assert.Equal(second, sound.PlayEffect("FriendBook_Page", 1f, "FriendBook", delta) is not null);
        Time.timeScale = 1f;
        // 70 frames are about 1.17 s, longer than the longest interval among the cases (1 s), so
        // the last play succeeds in all three.
        Step(70);
        Assert.NotNull(sound.PlayEffect("FriendBook_Page", 1f, "FriendBook", delta));
    }

    [Theory]
    [InlineData(0.8f, 0.8f)]
    [InlineData(1.2f, 1.2f)]
    [InlineData(1.6f, 1.6f)]    // the console's power-on pop
    [InlineData(5f, 3f)]        // the engine's range ends at 3
    [InlineData(-1f, 0f)]
    public void The_pitch_reaches_the_source_within_the_engines_range(float pitch, float expected)
    {
        // A float in third place is the pitch, while a string there is the caller's key. Pitches
        // outside 0 to 3 are clamped and not refused: 5 becomes 3 and -1 becomes 0.
        var source = sound.PlayEffect("UI_ButtonPop", 0.32f, pitch);
        Assert.Equal(expected, source!.pitch, 5);
    }

    [Fact]
    public void Random_pitches_stay_in_the_effect_range()
    {
        // The seed makes the draws repeatable. The narrow windows check two things at once: no
        // draw leaves 0.8 to 1.2, and 2000 draws come within 0.02 of both ends, so a range that is
        // too small fails as well.
        Random.InitState(7);
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 2000; i++)
        {
            float p = SoundManager.RandomPitch();
            min = MathF.Min(min, p);
            max = MathF.Max(max, p);
        }
        Assert.InRange(min, 0.8f, 0.82f);
        Assert.InRange(max, 1.18f, 1.2f);
    }

    [Fact]
    public void An_unknown_clip_logs_its_name_and_plays_nothing()
    {
        ExpectErrors(1);
        Assert.Null(sound.PlayEffect("Kazoo"));
        Assert.Equal("[SOUNDMANAGER] EFFECT NOT FOUND Kazoo", Log.Recent[^1].Message);
        Assert.Equal(0, AudioMixer.voiceCount);
        // A failed lookup must leave no entry behind in the pool.
        Assert.Empty(sound.effects);
    }

    public enum Gate { ConfigOff, PlayerOff, VolumeZero }

    [Theory]
    [InlineData(Gate.ConfigOff)]
    [InlineData(Gate.PlayerOff)]
    [InlineData(Gate.VolumeZero)]
    public void Nothing_plays_when_effects_are_switched_off(Gate gate)
    {
        switch (gate)
        {
            case Gate.ConfigOff: Hub.ovConfig.SoundEffect = false; break;
            case Gate.PlayerOff: sound.EnableEffects(false); break;
            case Gate.VolumeZero: sound.SetEffectsVolume(0f); break;
        }
        try
        {
            Assert.False(sound.CanEffects());
            Assert.Null(sound.PlayEffect("Candy"));
            Assert.Null(sound.PlayEffect("Kazoo")); // switched off: not even looked up
            Assert.Equal(0, AudioMixer.voiceCount);
            // Only the configuration case still reads as enabled. AreEffectsEnabled looks at the
            // player's switch and volume, while CanEffects also takes the configuration into
            // account.
            Assert.Equal(gate != Gate.VolumeZero && gate != Gate.PlayerOff, sound.AreEffectsEnabled());
        }
        finally { Hub.ovConfig.SoundEffect = true; } // the configuration is a shared asset
    }

    [Fact]
    public void Toggling_effects_stores_the_opposite_of_what_the_switch_reads()
    {
        sound.ToggleEffects();
        Assert.False(sound.AreEffectsEnabled());
        sound.ToggleEffects();
        Assert.True(sound.AreEffectsEnabled());
        sound.SetEffectsVolume(0f);
        sound.ToggleEffects(); // reads false at volume 0: stores true
        // The stored flag is read directly because AreEffectsEnabled would still answer false at
        // volume 0. The flag was already true, so this toggle leaves it unchanged.
        Assert.True(ADataManager.GetBool(OVDataManager.SOUNDEFFECT));
    }

    [Fact]
    public void A_looping_effect_can_be_paused_resumed_and_stopped_by_its_pool_key()
    {
        // Volume, pitch, loop and key are given in that order. The entry must loop for the pause
        // below to work, and it is then addressed as "Refresh_RollCube".
        var source = sound.PlayEffect("Refresh_Roll", 0.6f, 1f, true, "Cube");
        Assert.True(source!.loop);
        Assert.True(source.isPlaying);
        sound.PauseEffect("Refresh_RollCube");
        Assert.False(source.isPlaying);
        sound.UnPauseEffect("Refresh_RollCube");
        Assert.True(source.isPlaying);
        Assert.Same(source, sound.GetEffectAudioSource("Refresh_RollCube"));
        sound.StopEffect("Refresh_RollCube");
        Assert.False(source.isPlaying);
        sound.PauseEffect("NoSuchEntry"); // no entry: nothing, silently
    }

    [Fact]
    public void Misuse_of_pool_entries_is_logged()
    {
        sound.PlayEffect("Candy");
        // One error for each of the three calls: pausing an entry that does not loop, stopping a
        // missing one and fetching a missing one.
        ExpectErrors(3);
        sound.PauseEffect("Candy");
        Assert.Equal("[SOUNDMANAGER] EFFECT NOT FOUND OR NOT LOOPING Candy", Log.Recent[^1].Message);
        sound.StopEffect("Candyfloss");
        Assert.Equal("[SOUNDMANAGER] EFFECT NOT FOUND Candyfloss", Log.Recent[^1].Message);
        Assert.Null(sound.GetEffectAudioSource("Candyfloss"));
    }

    [Fact]
    public void A_spatial_entry_keeps_its_parent_and_settings_and_dies_with_it()
    {
        var ball = new SceneObject("Ball");
        // Giving a parent is what makes the entry spatial: the source sits at the parent's origin
        // with full spatial blend, and 25 becomes its maximum distance.
        var source = sound.PlayEffect("Refresh_Bounce", 1f, 1f, ball, 25f, key: "Ball");
        Assert.Same(ball.transform, source!.transform.parent);
        Assert.Equal(Vector3.Zero, source.transform.localPosition);
        Assert.Equal(1f, source.spatialBlend);
        Assert.Equal(25f, source.maxDistance);
        Assert.Equal(AudioRolloffMode.Custom, source.rolloffMode);

        // Three frames are 0.05 s, enough to pass the repeat interval. Reusing the entry without
        // naming a parent must not move it back under the manager or make it 2D.
        Step(3);
        var later = sound.PlayEffect("Refresh_Bounce", 1f, "Ball"); // the short form: no parent given
        Assert.Same(source, later);
        Assert.Same(ball.transform, later!.transform.parent);
        Assert.Equal(1f, later.spatialBlend);

        // The source is a child of the ball and is destroyed with it, after which the pool drops
        // the entry. Its last play time goes too: the next play comes one frame after the previous
        // one, inside the usual interval, and is still accepted.
        EngineObject.Destroy(ball);
        Step();
        Assert.Empty(sound.effects);
        Assert.NotNull(sound.PlayEffect("Refresh_Bounce", 1f, "Ball")); // a fresh 2D entry
        Assert.Equal(0f, sound.GetEffectAudioSource("Refresh_BounceBall")!.spatialBlend);
    }

    [Fact]
    public void Music_loops_at_its_volume_times_the_players_music_volume()
    {
        sound.SetMusicVolume(0.6f);
        Assert.Null(sound.GetMusicAudiosource());
        sound.PlayMusic("SunnyTown", 0.5f);
        var music = sound.GetMusicAudiosource()!;
        Assert.Equal("AudioSourceMusics", music.sceneObject.name);
        Assert.True(music.loop);
        Assert.True(music.isPlaying);
        Assert.Equal("SunnyTown", music.clip!.name);
        Assert.Equal(0.3f, music.volume, 5);

        // A change of the player's volume reaches music that is already playing. The 0.5 given to
        // PlayMusic is kept and scaled again: 0.5 times 0.5 is 0.25.
        sound.SetMusicVolume(0.5f);
        Assert.Equal(0.25f, music.volume, 5);
        Assert.Equal(0.5f, sound.GetMusicVolume());

        Step(5);
        Assert.True(AudioMixer.lastPeak > 0.01f);
    }

    [Fact]
    public void An_unknown_music_logs_and_the_previous_one_keeps_playing()
    {
        sound.PlayMusic("ChipFunk");
        var music = sound.GetMusicAudiosource()!;
        ExpectErrors(1);
        // The failed lookup must not touch the current source, so clip and playback stay as they
        // were.
        sound.PlayMusic("Polka");
        Assert.Equal("[SOUNDMANAGER] MUSIC NOT FOUND Polka", Log.Recent[^1].Message);
        Assert.Equal("ChipFunk", music.clip!.name);
        Assert.True(music.isPlaying);
    }

    [Fact]
    public void At_music_volume_zero_music_stays_enabled_but_cannot_play()
    {
        // Unlike effects, music still reads as enabled at volume 0, and only CanMusic reports that
        // it cannot sound. The refused play does not even create the source.
        sound.SetMusicVolume(0f);
        Assert.True(sound.IsMusicEnabled());
        Assert.False(sound.CanMusic());
        sound.PlayMusic("ChipFunk");
        Assert.Null(sound.GetMusicAudiosource());
    }

    [Fact]
    public void Ads_pause_the_music_and_it_resumes_only_when_music_is_allowed()
    {
        sound.PlayMusic("ArcadeRush");
        var music = sound.GetMusicAudiosource()!;
        sound.PauseMusic();
        Assert.False(music.isPlaying);
        // EnableMusic changes the stored setting without touching the source, so it is
        // UnPauseMusic that consults the setting and refuses. ToggleMusic does both: it stores the
        // new value and pauses or resumes the source.
        sound.EnableMusic(false); // stores only
        Assert.False(music.isPlaying);
        sound.UnPauseMusic();
        Assert.False(music.isPlaying);
        sound.ToggleMusic(); // on again, and the music follows
        Assert.True(music.isPlaying);
        sound.ToggleMusic();
        Assert.False(music.isPlaying);

        sound.EnableMusic(true);
        sound.StopMusic();
        // Stopping lets go of the clip, whereas pausing keeps it for a later resume.
        Assert.Null(music.clip);
    }
}
