/*
 * Tests the neighbourhood's ambient sound: a mixer that gives each row a target volume from the
 * listener's place, lets at most six sources play, and fades them toward their targets. The shared
 * fixture registers short clips under the real clip names, builds mixers and places the character,
 * whose position is the listening point. AmbienceTests covers levels, voices, one-shots, traffic
 * and pauses; RadioTests covers radios that take over a station; RadioVisualTests covers the
 * boombox's bounce and the floating notes. Clips, templates and radios must be ready before the
 * mixer is built, because it looks them up then.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Orvane.Tests.Play;

namespace Orvane.Tests.Neighborhood;

/// <summary>The mixer on a bare scene with short stand-in clips, the character as the listener.</summary>
public class AmbienceFixture : PlayTest
{
    /// <summary>
    /// A row's own volume is multiplied by one of these, the first for music and the second for
    /// everything else.
    /// </summary>
    internal const float MusicLevel = 0.55f, EffectsLevel = 0.65f;

    public AmbienceFixture()
    {
        // Each row of the table gets a clip of its own name, two seconds long, so the mixer can be
        // built without the real recordings.
        foreach (var row in NeighborhoodAmbience.Table) Resources.RegisterValue(NeighborhoodAmbience.ClipFolder + row.clip, Clip(row.clip, 2f));
        Hub.ovConfig.SoundEffect = true;
        Hub.ovConfig.SoundMusic = true;
        character.isPlaying = false;
    }

    public override void Dispose()
    {
        Hub.ovConfig.SoundEffect = true; // the configuration is a shared asset
        Hub.ovConfig.SoundMusic = true;
        base.Dispose();
    }

    /// <summary>
    /// The sample count is seconds times the 8000 samples a second, so two seconds make 16000
    /// samples in one channel.
    /// </summary>
    internal static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, (int)(seconds * 8000), 1, 8000);

    /// <summary>A mixer at the origin; with <paramref name="table"/> false it has no rows until the test adds them.</summary>
    internal NeighborhoodAmbience Mixer(bool table = true, params NeighborhoodRadioInteraction[] radios)
    {
        var o = new SceneObject("Ambience");
        // Kept off while the radios are assigned, so the component does not wake without them.
        o.SetActive(false);
        var mixer = o.AddComponent<NeighborhoodAmbience>();
        mixer.radios = radios;
        o.SetActive(true);
        // SetUp builds the rows of the table; Prepare leaves the list empty, for tests that add
        // rows through Add.
        if (table) mixer.SetUp(); else mixer.Prepare();
        mixer.sound = Hub.soundManager;
        return mixer;
    }

    /// <summary>Puts the listener at design coordinates.</summary>
    internal void Listen(float x, float z) => character.transform.position = new Vector3(x * 2.5f, 0f, z * 2.5f);

    /// <summary>
    /// Labels must be unique: Single throws when no row or more than one has the label.
    /// </summary>
    internal static NeighborhoodAmbience.Emitter Row(NeighborhoodAmbience mixer, string label) =>
        mixer.emitters.Single(e => e.source.name == label);

    /// <summary>
    /// Takes the first row with this clip name, so it suits clips that belong to one row or cases
    /// where the first will do.
    /// </summary>
    internal static NeighborhoodAmbience.Emitter Clip(NeighborhoodAmbience mixer, string clip) =>
        mixer.emitters.First(e => e.clipName == clip);

    /// <summary>
    /// Both interval values are zero, which makes the row a loop; the rows with a wait between
    /// sounds pass a shortest and a longest interval.
    /// </summary>
    internal void AddLoop(NeighborhoodAmbience mixer, string label, float x, float z, float radius = 10f, float volume = 0.5f, bool music = false) =>
        mixer.Add(label, "Fountain", x, 1f, z, radius, volume, 0f, 0f, music, false, false, false, false);
}

public sealed class AmbienceTests : AmbienceFixture
{
    /// <summary>
    /// The expected fall-off, worked out apart from the mixer: 1 at the source, 0 from the radius
    /// on, flat at both ends. At half the radius s is 0.5 and the result is 0.25 * 2 = 0.5.
    /// </summary>
    private static float Smooth(float d, float radius)
    {
        float s = Math.Clamp(1f - d / radius, 0f, 1f);
        return s * s * (3f - 2f * s);
    }

    [Fact]
    public void At_the_club_centre_the_club_plays_open_the_bed_dips_and_the_other_music_is_silent()
    {
        var mixer = Mixer();
        Assert.Equal(14, mixer.EmitterCount);
        Listen(0f, 9f);
        Step();
        // Inside the club the bed keeps 0.55 of its level: 0.22 * 0.55 * 0.65 is about 0.079.
        Assert.Equal(0.22f * 0.55f * EffectsLevel, Row(mixer, "Whole neighborhood daytime").target, 4);
        Assert.Equal(0.32f * MusicLevel, Clip(mixer, "ClubFunk").target, 4);
        Assert.Equal(7000f, Clip(mixer, "ClubFunk").filter!.cutoffFrequency);
        foreach (var e in mixer.emitters.Where(e => e.music && !e.club)) Assert.Equal(0f, e.target);
        // The bed is always first, whatever its level.
        Assert.True(mixer.emitters[0].global);
    }

    [Theory]
    [InlineData(3.5f, 9f)]   // the side wall is outside
    [InlineData(0f, 14f)]    // so is the back wall
    public void On_the_club_walls_the_club_is_muffled(float x, float z)
    {
        var mixer = Mixer();
        Listen(x, z);
        Step();
        var club = Clip(mixer, "ClubFunk");
        // At (3.5, 9) the distance is 3.5 of 14, so s is 0.75 and the share about 0.844. With the
        // music level and the wall's 0.55 the target is about 0.082, where the open club has
        // 0.176.
        float d = MathF.Sqrt(x * x + (z - 9f) * (z - 9f));
        Assert.Equal(0.32f * Smooth(d, 14f) * MusicLevel * 0.55f, club.target, 4);
        Assert.Equal(1200f, club.filter!.cutoffFrequency);
    }

    /// <summary>
    /// The fountain lies at (35, -6) with a radius of 7, so 3.5 away is the middle of the curve and
    /// gives half the level.
    /// </summary>
    [Theory]
    [InlineData(35f, -6f, 1f)]   // on the fountain: full level
    [InlineData(42f, -6f, 0f)]   // on its edge: nothing
    [InlineData(38.5f, -6f, 0.5f)]
    public void The_distance_law_is_smooth_and_ends_at_the_radius(float x, float z, float share)
    {
        var mixer = Mixer();
        Listen(x, z);
        Step();
        Assert.Equal(0.2f * share * EffectsLevel, Clip(mixer, "Fountain").target, 4);
    }

    [Fact]
    public void Only_six_play_the_seventh_fades_out_and_equal_levels_never_swap()
    {
        var mixer = Mixer(table: false);
        // Seven loops share the target 0.325, and the eighth, half a unit away, gets about 0.323.
        // Only the order of adding can settle the tie.
        for (int i = 0; i < 8; i++) AddLoop(mixer, "Loop " + i, i < 7 ? 0f : 0.5f, 0f); // seven equal, one a little quieter
        Listen(0f, 0f);
        StepSeconds(3f);
        Assert.Equal(6, mixer.PlayingCount);
        var playing = mixer.emitters.Where(e => e.source.isPlaying).Select(e => e.order).OrderBy(o => o).ToArray();
        Assert.Equal([0, 1, 2, 3, 4, 5], playing);
        // Watched for three seconds, since a tie settled differently from one choice to the next
        // would show up as voices that swap.
        for (int i = 0; i < 30; i++)
        {
            StepSeconds(0.1f);
            Assert.Equal(playing, mixer.emitters.Where(e => e.source.isPlaying).Select(e => e.order).OrderBy(o => o));
        }
        // The quieter one never had a voice; now the first loses its place and fades at 0.35 a second.
        var first = mixer.emitters.Single(e => e.order == 0);
        // Its target would now be 0.065, below all the others, so it falls out of the best six.
        first.volume = 0.1f;
        StepSeconds(0.12f);
        Assert.Equal(0f, first.target);
        float v = first.source.volume;
        StepSeconds(0.5f);
        // Half a second takes away 0.175. The fading source still holds its voice, which is why
        // the count stays at six and the newcomer has to wait.
        Assert.Equal(v - 0.35f * 0.5f, first.source.volume, 2);
        Assert.Equal(6, mixer.PlayingCount); // the seventh waits for a free voice
        // From at most 0.325 the fade is over in less than a second, so by now the voice has
        // passed to the waiting loop.
        StepSeconds(2f);
        Assert.False(first.source.isPlaying);
        Assert.Equal(6, mixer.PlayingCount);
    }

    [Fact]
    public void Music_off_stops_every_music_source_at_once_and_sounds_go_when_the_character_plays()
    {
        var mixer = Mixer();
        Listen(24f, 39.6f); // on the courtside boombox
        StepSeconds(1.5f);
        var bounce = Clip(mixer, "StreetBounce");
        Assert.True(bounce.source.isPlaying);
        Assert.True(bounce.source.volume > 0.1f);
        // The music setting acts without a fade: one frame later the volume is zero and the source
        // has stopped, while the bed, which is no music, plays on.
        Hub.ovConfig.SoundMusic = false;
        Step();
        Assert.Equal(0f, bounce.source.volume);
        Assert.False(bounce.source.isPlaying);
        Assert.True(Row(mixer, "Whole neighborhood daytime").source.isPlaying);

        character.isPlaying = true;
        Step();
        Assert.Equal(0, mixer.PlayingCount);
    }

    [Fact]
    public void A_one_shot_waits_two_to_seven_seconds_then_its_length_and_interval()
    {
        var mixer = Mixer(table: false);
        mixer.Add("Birds", "Birds1", 0f, 0f, 0f, 10f, 0.3f, 8f, 18f, false, false, false, false, false);
        var birds = mixer.emitters[0];
        // This is a point on the unscaled clock, not a delay; the range holds because the clock is
        // still near zero.
        Assert.InRange(birds.next, 2f, 7f);
        float due = birds.next;
        Listen(0f, 0f);
        StepSeconds(due - 0.1f);
        Assert.False(birds.source.isPlaying);
        StepSeconds(0.2f);
        Assert.True(birds.source.isPlaying);
        Assert.InRange(birds.source.pitch, 0.94f, 1.06f);
        // The next start is counted from the last one: two seconds of clip plus 8 to 18 seconds of
        // interval. The 0.2 allows for the time since the sound began.
        Assert.InRange(birds.next - Time.unscaledTime, 2f + 8f - 0.2f, 2f + 18f);

        // Out of earshot when due: it starts as soon as it is heard again.
        birds.source.Stop();
        Listen(50f, 0f);
        // Falls due while the listener is 50 units off, beyond the radius of 10. The missed start
        // stays due and is not planned anew, so the bird sounds on the return.
        birds.next = Time.unscaledTime + 0.5f;
        StepSeconds(1f);
        Assert.False(birds.source.isPlaying);
        Listen(0f, 0f);
        StepSeconds(0.15f);
        Assert.True(birds.source.isPlaying);
    }

    [Fact]
    public void Traffic_slides_along_z_while_it_plays_and_goes_home_after()
    {
        var mixer = Mixer(table: false);
        mixer.Add("Car", "Traffic", 0f, 1f, 0f, 25f, 0.2f, 24f, 48f, false, false, true, false, false);
        var car = mixer.emitters[0];
        // Makes the car due at once, without its first random wait.
        car.next = 0f;
        Listen(0f, 0f);
        StepSeconds(0.2f);
        Assert.True(car.source.isPlaying);
        float started = car.travel;
        StepSeconds(0.5f);
        // The car covers 12.5 units a second from the moment kept in travel, so half a second
        // moves it at least 6.25 along z.
        Assert.Equal((Time.unscaledTime - started) * 12.5f, car.source.transform.localPosition.Z - car.home.Z, 2);
        Assert.Equal(1100f, car.filter!.cutoffFrequency);
        // Far beyond the radius of 25, so the car fades out; once it has stopped it must be back
        // at its home for the next pass.
        Listen(200f, 0f);
        StepSeconds(1.5f);
        Assert.False(car.source.isPlaying);
        Assert.Equal(car.home, car.source.transform.localPosition);
    }

    [Fact]
    public void A_pause_stops_everything_and_the_loops_come_back_after()
    {
        var mixer = Mixer();
        Listen(0f, 0f);
        StepSeconds(1f);
        Assert.True(mixer.PlayingCount > 0);
        mixer.OnApplicationPause(true);
        Assert.Equal(0, mixer.PlayingCount);
        // Frames that still run during the pause must not start the loops again.
        Step(3);
        Assert.Equal(0, mixer.PlayingCount);
        mixer.OnApplicationPause(false);
        StepSeconds(0.3f);
        Assert.True(Row(mixer, "Whole neighborhood daytime").source.isPlaying);
    }

    [Fact]
    public void The_voices_reach_the_software_mixer_and_leave_it_when_a_duel_starts()
    {
        // Gives this one clip an audible wave, since the test measures the mixed output. It
        // replaces the fixture's clip and has to be registered before the mixer looks it up.
        var tone = AudioClip.Create("StreetBounce", 16000, 1, 8000);
        var wave = new float[16000];
        for (int i = 0; i < wave.Length; i++) wave[i] = 0.8f * MathF.Sin(i * 0.2f);
        tone.SetData(wave);
        Resources.RegisterValue(NeighborhoodAmbience.ClipFolder + "StreetBounce", tone);
        var listener = new SceneObject("Ears").AddComponent<AudioListener>();
        var mixer = Mixer();
        Listen(24f, 39.6f);
        // The software mixer hears from the AudioListener, while the ambience takes its distances
        // from the character, so both must stand in the same place.
        listener.transform.position = character.transform.position;
        StepSeconds(2f);
        var block = new float[2048];
        AudioMixer.Mix(block);
        Assert.True(block.Max(MathF.Abs) > 0.05f);

        character.isPlaying = true;
        // One frame is enough to stop every voice, so the next block holds nothing but zeros, with
        // no tail of a fade.
        Step();
        AudioMixer.Mix(block);
        Assert.All(block, v => Assert.Equal(0f, v));
        Assert.Equal(0, mixer.PlayingCount);
    }

    [Fact]
    public void Steady_mixing_allocates_nothing()
    {
        var mixer = Mixer();
        Listen(24f, 39.6f);
        // Lets the voices start and settle first, so that only the steady state is measured.
        StepSeconds(2f);
        Assert.True(mixer.PlayingCount > 0);
        Assert.Equal(0, FewestAllocatedBytes(() =>
        {
            // A tick of zero makes each Update do its periodic work too, which it would otherwise
            // skip on most frames.
            for (int i = 0; i < 30; i++) { mixer.tick = 0f; mixer.Update(); }
        }));
    }

    [Fact]
    public void A_missing_clip_is_reported_and_only_its_row_is_left_out()
    {
        // Replaces the fixture's clip with a lookup that finds nothing; it must come before the
        // mixer, which looks up its clips while it is set up.
        Resources.Register(NeighborhoodAmbience.ClipFolder + "Fountain", () => null);
        ExpectErrors();
        var mixer = Mixer();
        // One less than the full table of 14, as only the fountain's row is dropped.
        Assert.Equal(13, mixer.EmitterCount);
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains("Missing neighborhood ambience: Fountain"));
        Listen(0f, 9f);
        StepSeconds(0.3f);
        Assert.True(Clip(mixer, "ClubFunk").source.isPlaying);
    }

    [Fact]
    public void The_courtside_boombox_stands_on_the_court_and_bounces_to_the_music()
    {
        var mixer = Mixer();
        var emitter = Clip(mixer, "StreetBounce");
        var box = emitter.source.transform.Find("Courtside boombox")!;
        // The boombox row stands at (24, 39.6) in design units, and 2.5 times that is (60, 99) in
        // the world.
        Assert.Equal(new Vector3(60f, 0.25f, 99f), box.position);
        Assert.Equal(5500f, emitter.filter!.cutoffFrequency);
        // The bounce belongs to the cabinet inside the box, while the notes belong to the object
        // that carries the source.
        Assert.NotNull(box.Find(NeighborhoodAmbience.CabinetName)!.GetComponent<NeighborhoodBoomboxBounce>());
        Assert.NotNull(emitter.source.GetComponent<NeighborhoodRadioNotes>());
    }

    [Fact]
    public void A_boombox_without_its_cabinet_is_reported_and_stands_still()
    {
        // The replacement model has no child with the cabinet's name, so there is nothing to
        // attach the bounce to. The row and its sound must survive that.
        Resources.RegisterTemplate(NeighborhoodAmbience.BoomboxPath, () => new SceneObject("Plain box"));
        ExpectErrors();
        var mixer = Mixer();
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message.Contains(NeighborhoodAmbience.BoomboxPath));
        var box = Clip(mixer, "StreetBounce").source.transform.Find("Courtside boombox")!;
        Assert.Empty(box.sceneObject.GetComponentsInChildren<NeighborhoodBoomboxBounce>());
        Assert.Equal(14, mixer.EmitterCount);
    }
}

/// <summary>
/// Radios passed to the mixer take over the row whose clip name equals their station. The radio
/// then decides the source's place, its track and whether it may play, and the mixer still handles
/// distance, voices and fades.
/// </summary>
public sealed class RadioTests : AmbienceFixture
{
    /// <summary>
    /// Four seconds against the fixture's two, and named differently, so a radio's track cannot be
    /// mistaken for the station's own clip.
    /// </summary>
    private readonly AudioClip first = Clip("First", 4f), second = Clip("Second", 4f);

    private NeighborhoodRadioInteraction Radio(string station, Vector3 at, params AudioClip?[] playlist)
    {
        var o = new SceneObject("Radio " + station);
        // Off until the station and the playlist are set, so the radio wakes fully described.
        o.SetActive(false);
        o.transform.position = at;
        var radio = o.AddComponent<NeighborhoodRadioInteraction>();
        radio.stationId = station;
        radio.playlist = playlist;
        o.SetActive(true);
        return radio;
    }

    private (NeighborhoodAmbience mixer, NeighborhoodRadioInteraction radio, NeighborhoodAmbience.Emitter emitter) Street(params AudioClip?[] playlist)
    {
        var radio = Radio("WindowLatin", new Vector3(30f, 0f, 8f), playlist);
        var mixer = Mixer(true, radio);
        // These design units are (30, 8) in the world, exactly where the radio stands, so distance
        // takes nothing from its level.
        Listen(12f, 3.2f);
        return (mixer, radio, Clip(mixer, "WindowLatin"));
    }

    [Fact]
    public void A_radio_takes_its_station_to_its_own_place_with_its_own_track()
    {
        var (_, radio, emitter) = Street(null, second, first);
        Assert.Same(radio, emitter.radio);
        Assert.Equal(new Vector3(30f, 0f, 8f), emitter.source.transform.position);
        Assert.Equal(1, radio.TrackIndex); // the empty first slot is skipped
        Assert.Same(second, emitter.source.clip);
        Assert.True(radio.HasSecondaryAction);
        Assert.Equal("Neighborhood.SwitchOff", radio.PrimaryLabelKey);
        Assert.True(radio.IsAvailable);
    }

    [Fact]
    public void Off_stops_at_once_on_fades_in_next_frame_and_next_restarts_the_other_track()
    {
        var (mixer, radio, emitter) = Street(first, second);
        StepSeconds(2f);
        Assert.True(emitter.source.isPlaying);

        // Switching off acts within the call, before any frame runs; switching on only asks for
        // the sound, which the mixer starts in its next update.
        radio.Interact();
        Assert.False(emitter.source.isPlaying);
        Assert.Equal(0f, emitter.source.volume);
        Assert.Equal("Neighborhood.SwitchOn", radio.PrimaryLabelKey);
        StepSeconds(0.5f);
        Assert.False(emitter.source.isPlaying);

        radio.Interact();
        Step();
        Assert.True(emitter.source.isPlaying);
        // One frame of the fade adds 0.35 / 60, about 0.006. A higher value would mean that the
        // source kept its old volume.
        Assert.InRange(emitter.source.volume, 0.001f, 0.35f / 60f + 0.001f); // fading in from 0

        StepSeconds(1f);
        radio.InteractSecondary();
        Assert.Same(second, emitter.source.clip);
        Step();
        Assert.True(emitter.source.isPlaying);
        // The first track had played for a second, so a small time shows that the new one did not
        // take over its position.
        Assert.True(emitter.source.time < 0.1f); // from the top of the new track
        Assert.Equal(1, radio.TrackIndex);
        Assert.True(mixer.emitters.Count(e => e.radio == radio) == 1);
    }

    [Fact]
    public void One_playable_track_has_no_next_button_and_an_empty_playlist_keeps_the_station_clip()
    {
        var (_, radio, emitter) = Street(first, null);
        Assert.False(radio.HasSecondaryAction);
        // With a single playable track the call must change nothing, and the empty second slot
        // must not be chosen.
        radio.InteractSecondary();
        Assert.Equal(0, radio.TrackIndex);

        // No clips are given, so CurrentClip is null and the source keeps the clip of the
        // station's row.
        var empty = Radio("HawaiianSummer", new Vector3(-40f, 0f, 8f));
        var mixer = Mixer(true, empty);
        Assert.Equal("HawaiianSummer", Clip(mixer, "HawaiianSummer").source.clip!.name);
        Assert.Null(empty.CurrentClip);
    }

    [Fact]
    public void A_disabled_radio_silences_only_its_station_and_the_first_of_two_radios_wins()
    {
        // Created first but passed second: the order of the mixer's list decides, and the loser
        // gets no owner and cannot be used.
        var other = Radio("WindowLatin", new Vector3(-30f, 0f, 0f), second);
        var radio = Radio("WindowLatin", new Vector3(30f, 0f, 8f), first);
        var mixer = Mixer(true, radio, other);
        var emitter = Clip(mixer, "WindowLatin");
        Assert.Same(radio, emitter.radio);
        Assert.Null(other.owner);
        Assert.False(other.IsAvailable);

        Listen(12f, 3.2f);
        StepSeconds(2f);
        var bed = Row(mixer, "Whole neighborhood daytime");
        Assert.True(emitter.source.isPlaying);
        // Disabling silences the source within the call, and the frames after it must not bring
        // the sound back.
        radio.enabled = false;
        Assert.False(emitter.source.isPlaying);
        Step(3);
        Assert.False(emitter.source.isPlaying);
        Assert.True(bed.source.isPlaying);
        // A row without a radio counts as requested, so a disabled radio has no effect on it.
        Assert.True(NeighborhoodAmbience.RadioRequested(bed));
        radio.enabled = true;
        StepSeconds(0.2f);
        Assert.True(emitter.source.isPlaying);
        // Being disabled is not being switched off: the power state survives, so the station
        // returns without a press.
        Assert.True(radio.PoweredOn);
    }
}

/// <summary>
/// These tests run the bounce and the notes on a plain AudioSource without a mixer. Both follow the
/// source itself, its time for the beat and its volume for silence.
/// </summary>
public sealed class RadioVisualTests : AmbienceFixture
{
    private AudioSource Music(float volume = 0.3f)
    {
        var o = new SceneObject("Music");
        var source = o.AddComponent<AudioSource>();
        // The source must not start by itself, because the tests choose a place in the clip before
        // they call Play.
        source.playOnAwake = false;
        source.clip = Clip("Beat", 8f);
        source.loop = true;
        source.volume = volume;
        return source;
    }

    private static NeighborhoodBoomboxBounce Cabinet(AudioSource source)
    {
        var bounce = new SceneObject("Cabinet").AddComponent<NeighborhoodBoomboxBounce>();
        // Set before Initialize, so that this uneven place becomes the rest pose the cabinet moves
        // from and returns to.
        bounce.transform.localPosition = new Vector3(1f, 2f, 3f);
        bounce.Initialize(source);
        return bounce;
    }

    /// <summary>
    /// At 96 beats a minute a beat lasts 0.625 seconds. Whole beats give no motion and half beats
    /// full motion, so 0.3125 and 1.5625 seconds both give 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]                 // on the beat
    [InlineData(60f / 96f * 0.5f, 1f)]   // half a beat on
    [InlineData(60f / 96f * 3f, 0f)]
    [InlineData(60f / 96f * 2.5f, 1f)]
    public void The_cabinet_pumps_once_a_beat(float seconds, float motion)
    {
        var source = Music();
        source.time = seconds;
        source.Play();
        var bounce = Cabinet(source);
        bounce.LateUpdate();
        Assert.Equal(motion, bounce.Motion, 2);
        // At full motion the cabinet rises by 0.055 and grows 3.5 percent taller while it gets 1.8
        // percent narrower.
        Assert.Equal(2f + 0.055f * motion, bounce.transform.localPosition.Y, 3);
        Assert.Equal(1f + 0.035f * motion, bounce.transform.localScale.Y, 3);
        Assert.Equal(1f - 0.018f * motion, bounce.transform.localScale.X, 3);
    }

    [Theory]
    [InlineData(0.001f, 1f)]  // too quiet counts as silent
    [InlineData(0.3f, 0f)]    // paused game
    public void Silence_rests_the_cabinet_and_hides_the_notes(float volume, float timeScale)
    {
        var source = Music(volume);
        // Half a beat in, where audible music would give full motion, so a motion of zero can come
        // only from the silence or the pause.
        source.time = 60f / 96f * 0.5f;
        source.Play();
        var bounce = Cabinet(source);
        var notes = source.sceneObject.AddComponent<NeighborhoodRadioNotes>();
        notes.Initialize(source);
        // The time scale is shared by all tests, so it is set back in the finally block even when
        // a check fails.
        Time.timeScale = timeScale;
        try
        {
            Step(2);
            Assert.Equal(0f, bounce.Motion);
            Assert.Equal(new Vector3(1f, 2f, 3f), bounce.transform.localPosition);
            Assert.Equal(0, notes.VisibleCount);
            Assert.All(notes.renderers, r => Assert.False(r!.enabled));
        }
        finally { Time.timeScale = 1f; }
    }

    [Fact]
    public void The_notes_start_a_quarter_life_apart_and_drift_to_alternate_sides()
    {
        var source = Music();
        source.Play();
        var notes = source.sceneObject.AddComponent<NeighborhoodRadioNotes>();
        notes.Initialize(source);
        notes.Animate(0f, Quaternion.Identity);
        Assert.Equal(4, notes.VisibleCount);
        for (int i = 0; i < 4; i++)
        {
            // The notes share one cycle, each a quarter of it further on. Note 1 is at t = 0.25,
            // so it stands at y = 2.15 and, with its sway, at x of about 1.25; note 0 has only
            // just begun.
            float t = 0.25f * i;
            var p = notes.notes[i]!.transform.position;
            Assert.Equal(1.1f + 4.2f * t, p.Y, 3);
            Assert.Equal(-1.25f, p.Z, 3);
            float side = i % 2 == 1 ? 1f : -1f;
            Assert.Equal(side * (0.7f + 1.7f * t) + 0.24f * MathF.Sin(6.28f * t + i), p.X, 3);
            Assert.True(notes.renderers[i]!.enabled);
        }
        // The first note is born invisible, the third (mid-life) fully shown.
        var block = new MaterialPropertyBlock();
        // Opacity is set per renderer through a property block, so notes of different age can
        // share one material.
        notes.renderers[0]!.GetPropertyBlock(block);
        Assert.Equal(0f, block.GetFloat(NeighborhoodRadioNotes.Opacity), 3);
        notes.renderers[2]!.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat(NeighborhoodRadioNotes.Opacity), 3);
        Assert.Equal(1.45f, notes.notes[2]!.transform.localScale.X, 3);
    }

    [Fact]
    public void Notes_without_their_shader_are_reported_once_and_never_shown()
    {
        Resources.Register(NeighborhoodRadioNotes.ShaderName, () => null);
        ExpectErrors();
        var source = Music();
        var notes = source.sceneObject.AddComponent<NeighborhoodRadioNotes>();
        notes.Initialize(source);
        // Called twice on purpose: the second call must not add note objects either.
        notes.Initialize(source);
        Assert.Null(notes.material);
        Assert.Equal(0, notes.transform.childCount);
    }

    [Fact]
    public void The_note_mesh_is_an_outline_then_a_fill_in_front()
    {
        var mesh = NeighborhoodRadioNotes.CreateNote();
        Assert.Equal("Outlined cartoon eighth note", mesh.name);
        // Outline and fill have the same three shapes of 16, 4 and 4 corners, which makes 48
        // vertices.
        Assert.Equal(2 * (16 + 4 + 4), mesh.vertexCount);
        // A convex shape of n corners needs n - 2 triangles, so 16, 4 and 4 corners take 14, 2 and
        // 2. Both layers have 36 triangles, or 108 indices.
        Assert.Equal(2 * (14 + 2 + 2) * 3, mesh.triangles.Length);
        Assert.Equal(0f, mesh.vertices[0].Z);
        // The fill is written last and lies 0.006 in front of the outline, which keeps the two
        // layers from sharing one depth.
        Assert.Equal(-0.006f, mesh.vertices[^1].Z);
        Assert.Equal(new Color(1f, 0.7882353f, 0.30588236f, 1f), mesh.colors[^1]);
    }
}
