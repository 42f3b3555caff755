/*
 * Checks the layered mini-game music player: selection, opening, ending, volume settings, pausing
 * and rejection of bad layers. The constructor starts a game and steps one frame, after which the
 * hub holds a player; each test then gives it commands, steps frames and reads the volumes and
 * filters of its sources. Fades advance with stepped frames, so a faded volume is asserted only
 * after enough time has been stepped. Tests of faulty layers don't use the game's player but build
 * their own from a template.
 */
using Handheld.Engine.Audio;
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Play;

public sealed class MiniGameMusicTests : GameTest
{
    private readonly MiniGameMusic music;

    public MiniGameMusicTests()
    {
        StartGame();
        Step();
        music = OVBehaviour.GAME.miniGameMusic!;
    }

    private float Volume(int layer) => music.players[layer].volume;

    /// <summary>
    /// The layers are assigned to the template before it is instantiated, so the live copy already
    /// has them when it wakes and checks them. That is why callers can assert on enabled straight
    /// after this returns, without a step. The callback receives the template's root so that it can
    /// parent its layers there.
    /// </summary>
    private static MiniGameMusic Build(Func<SceneObject, AudioSource[]> players)
    {
        SceneObject template;
        using (Runtime.BeginTemplate())
        {
            template = new SceneObject("Music", typeof(MiniGameMusic));
            template.GetComponent<MiniGameMusic>()!.players = players(template);
        }
        return EngineObject.Instantiate(template).GetComponent<MiniGameMusic>()!;
    }

    private static AudioSource Layer(SceneObject root, bool withClip = true)
    {
        var source = new SceneObject("Layer", root.transform, typeof(AudioSource)).GetComponent<AudioSource>()!;
        // 4410 samples at 44100 per second make a loop of a tenth of a second.
        if (withClip) source.clip = AudioClip.Create("loop", 4410, 1, 44100);
        return source;
    }

    [Fact]
    public void Every_layer_loops_silently_from_creation()
    {
        Assert.Equal(3, music.players.Length);
        foreach (var p in music.players)
        {
            Assert.True(p.isPlaying);
            Assert.True(p.loop);
            Assert.Equal(0f, p.volume);
            Assert.Equal(0f, p.spatialBlend);
        }
        Assert.Equal(-1, music.SelectedPlayer);
    }

    [Fact]
    public void Selecting_fades_one_layer_in_muffled_and_beginning_opens_it_up()
    {
        // A fixed seed makes the choice of layer repeat from run to run, and the test still reads
        // the index instead of assuming it.
        Random.InitState(3);
        music.Select();
        int layer = music.SelectedPlayer;
        Step(7, 0.1f); // half the selection fade: smoothstep(0.5) = 0.5
        Assert.Equal(0.05f, Volume(layer), 2);
        // With the 0.7 s above this makes 1.5 s, past the 1.4 s fade, so the layer rests at its
        // muffled level of 0.1.
        StepSeconds(0.8f);
        Assert.Equal(0.1f, Volume(layer), 3);
        for (int i = 0; i < 3; i++) if (i != layer) Assert.Equal(0f, Volume(i));
        Assert.True(music.lowPassFilters[layer].enabled);
        Assert.Equal(1800f, music.lowPassFilters[layer].cutoffFrequency, 0);

        music.Begin();
        Assert.Equal(layer, music.SelectedPlayer);
        // Three frames of 0.125 s are 0.375 s, half of a 0.75 s opening. The geometric mean is
        // about 6293 Hz; a linear sweep would stand near 11900 Hz here and fail the range.
        Step(3, 0.125f); // halfway in log frequency: the geometric mean of 1800 and 22000 Hz
        Assert.InRange(music.equalizer.X, MathF.Sqrt(1800f * 22000f) * 0.99f, MathF.Sqrt(1800f * 22000f) * 1.01f);
        StepSeconds(0.5f);
        Assert.Equal(0.3f, Volume(layer), 3);
        Assert.False(music.lowPassFilters[layer].enabled); // the open end switches the filters off
        Assert.False(music.highPassFilters[layer].enabled);
    }

    [Fact]
    public void Ending_fades_every_layer_out_and_keeps_the_equalizer()
    {
        music.Begin();
        // End resets the selection to -1 at once while the layer is still fading, so the index has
        // to be taken beforehand.
        int layer = music.SelectedPlayer;
        Assert.True(layer >= 0);
        StepSeconds(1f);
        var open = music.equalizer;
        music.End();
        Assert.Equal(-1, music.SelectedPlayer);
        StepSeconds(0.9f);
        Assert.Equal(0f, Volume(layer));
        Assert.Equal(open, music.equalizer);
        music.End(); // nothing selected: all stay silent
        StepSeconds(0.9f);
        Assert.All(music.players, p => Assert.Equal(0f, p.volume));
        music.Begin();
        Assert.True(music.SelectedPlayer >= 0);
    }

    [Fact]
    public void Fades_run_in_unscaled_time()
    {
        music.Begin();
        var owner = new object();
        // Freezing stops scaled time, so a fade that followed it would leave the layer below 0.3
        // however many frames are stepped.
        Time.Freeze(owner);
        StepSeconds(1f);
        Assert.Equal(0.3f, Volume(music.SelectedPlayer), 3);
        Time.Unfreeze(owner);
    }

    /// <summary>
    /// The setting scales what is heard, not the fade itself: with 0.5 the source plays at 0.3 *
    /// 0.5 = 0.15 while the stored level still reaches 0.3. Switched off, the source is at 0 and
    /// the level is again 0.3.
    /// </summary>
    [Theory]
    [InlineData(true, 1f, 0.3f)]
    [InlineData(true, 0.5f, 0.15f)]
    [InlineData(false, 1f, 0f)]
    public void The_players_music_switch_and_volume_scale_every_layer(bool on, float volume, float heard)
    {
        Hub.dataManager.SetSoundMusic(on);
        Hub.dataManager.SetSoundMusicVolume(volume);
        music.Begin();
        StepSeconds(1f);
        Assert.Equal(heard, Volume(music.SelectedPlayer), 3);
        Assert.Equal(0.3f, music.levels[music.SelectedPlayer], 3);
    }

    [Fact]
    public void Pausing_the_application_silences_and_pauses_every_layer()
    {
        music.Begin();
        StepSeconds(1f);
        music.OnApplicationPause(true);
        Assert.All(music.players, p => Assert.Equal(0f, p.volume));
        // A frame during the pause must not write the stored levels back to the sources.
        Step();
        Assert.All(music.players, p => Assert.Equal(0f, p.volume));
        music.OnApplicationPause(false);
        // One frame is enough to return to 0.3, because the pause keeps the levels and no new fade
        // has to run.
        Step();
        Assert.Equal(0.3f, Volume(music.SelectedPlayer), 3);
    }

    [Fact]
    public void Disabling_the_player_silences_it_and_stops_its_commands()
    {
        music.Begin();
        StepSeconds(1f);
        music.enabled = false;
        // Silence is asserted without a step: a disabled component gets no further updates, so it
        // has to mute its sources as it is disabled.
        Assert.All(music.players, p => Assert.Equal(0f, p.volume));
        int selected = music.SelectedPlayer;
        music.End();
        Assert.Equal(selected, music.SelectedPlayer);
    }

    [Fact]
    public void A_player_without_layers_disables_itself_with_an_error()
    {
        // Declares the one error that the player is expected to log while it wakes.
        ExpectErrors(1);
        var empty = Build(_ => []);
        Assert.False(empty.enabled);
        Assert.Contains(Log.Recent, e => e.Message == MiniGameMusic.NoPlayersMessage);
        empty.Select();
        Assert.Equal(-1, empty.SelectedPlayer);
    }

    public static TheoryData<string> BadLayers => new() { "no clip", "twice", "missing" };

    [Theory]
    [MemberData(nameof(BadLayers))]
    public void Layers_must_be_distinct_and_carry_clips(string fault)
    {
        ExpectErrors(1);
        var bad = Build(root =>
        {
            // A valid layer comes first in each case, so the second entry alone causes the
            // rejection. "missing" takes the default arm, which supplies a null source.
            var good = Layer(root);
            return fault switch
            {
                "no clip" => [good, Layer(root, withClip: false)],
                "twice" => [good, good],
                _ => [good, null!],
            };
        });
        Assert.False(bad.enabled);
        Assert.Contains(Log.Recent, e => e.Message == MiniGameMusic.BadPlayersMessage);
    }

    /// <summary>
    /// X is the low-pass cutoff, lowered here from 90000 to 22000 Hz, and Y the high-pass cutoff,
    /// raised from 1 to 10 Hz.
    /// </summary>
    [Fact]
    public void Profiles_are_clamped_to_the_audible_range() =>
        Assert.Equal(new Vector2(22000f, 10f),
            MiniGameMusic.Frequencies(new MiniGameMusic.EqualizerProfile { lowPassHz = 90000f, highPassHz = 1f }));
}
