/*
 * Plays the town's background sounds from a fixed table, working out each level itself instead of
 * leaving distance to the audio engine. `SetUp` turns table rows into emitters, after which
 * `Update` does two jobs: `Mix` sets each emitter's target level and keeps the strongest, and
 * `Step` moves real volumes towards those targets and starts or stops sources. The two share the
 * emitter list, which `Mix` keeps sorted by importance, so `Step` serves the strongest first.
 * Radios report power and track changes through `RadioStateChanged`, which makes the next `Update`
 * mix at once.
 */
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Engine.Mathematics;
using Orvane;
using Orvane.Hearthkit;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// The town's ambience mixer: fourteen positional emitters whose levels it computes itself from where the character
/// stands (design units, horizontal distance), ten times a second; the club fades the other music and muffles its
/// own outside; at most six play; volumes slew every frame; one-shots wait out their intervals. Radios on the map
/// take over the music emitters with their own clip.
/// </summary>
public class NeighborhoodAmbience : Behaviour
{
    public const string ClipFolder = "Sounds/Neighborhood/";
    public const string BoomboxPath = "Neighborhood/BasketballBoombox";
    public const string CabinetName = "Bouncing cabinet";
    /// <summary>
    /// Local units per design unit. Table positions and radii are in design units, transforms are
    /// not, so positions are multiplied on the way in and divided on the way out.
    /// </summary>
    public const float Scale = 2.5f;
    public const int VoiceBudget = 6;
    /// <summary>
    /// Below this level a source counts as silent and may be stopped to free its voice.
    /// </summary>
    public const float Audible = 0.002f;
    /// <summary>
    /// The most a volume may change in a second; a rise from 0 to 0.35 takes one second.
    /// </summary>
    public const float SlewPerSecond = 0.35f;

    public float effectsVolume = 0.65f;
    public float musicVolume = 0.55f;
    /// <summary>
    /// Must be filled before `SetUp`, because `Add` ties radios to emitters only while creating
    /// them.
    /// </summary>
    public NeighborhoodRadioInteraction[] radios = [];

    /// <summary>One row of the table, live.</summary>
    public sealed class Emitter
    {
        public AudioSource source = null!;
        public AudioLowPassFilter? filter;
        public Vector3 home;
        /// <summary>
        /// `radius` is in design units. `next` is the earliest unscaled time the emitter may start,
        /// `target` the level `Mix` wants, and `travel` the time the current traffic pass began.
        /// </summary>
        public float radius, volume, next, intervalMin, intervalMax, target, travel;
        public bool music, club, traffic, global, startAtBeginning;
        public NeighborhoodRadioInteraction? radio;
        public string clipName = "";
        /// <summary>Creation order: breaks ties in the mix so equal targets never swap across the voice cut.</summary>
        public int order;
        public bool Looping => intervalMin == 0f && intervalMax == 0f;
    }

    /// <summary>
    /// Reordered by each mix, so an index here is not a table row.
    /// </summary>
    [NonSerialized] public List<Emitter> emitters = new(16);
    /// <summary>
    /// Holds null for a clip that was not found, so a second row naming it does not search again.
    /// </summary>
    [NonSerialized] public Dictionary<string, AudioClip?> clips = new(StringComparer.Ordinal);
    [NonSerialized] public Player? player;
    [NonSerialized] public SoundManager? sound;
    [NonSerialized] public bool suspended;
    /// <summary>
    /// The unscaled time of the next mix; setting it to 0 forces one on the next `Update`.
    /// </summary>
    [NonSerialized] public float tick;
    [NonSerialized] private bool setUp;
    [NonSerialized] private readonly HashSet<AudioClip> failedLoads = new();
    // Its own sequence, so the town's sounds never shift what other seeded rolls give.
    [NonSerialized] private readonly System.Random random = new(1607);

    public int EmitterCount => emitters.Count;

    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var e in emitters) if (e.source && e.source.isPlaying) n++;
            return n;
        }
    }

    /// <summary>The fourteen emitters: label, clip, design position, radius, level, interval (0 and 0 loop), flags.</summary>
    public static readonly (string label, string clip, float x, float y, float z, float radius, float volume, float min, float max, bool music, bool club, bool traffic, bool bed, bool global)[] Table =
    [
        ("Whole neighborhood daytime", "NeighborhoodDay", 0f, 0f, 0f, 1f, 0.22f, 0f, 0f, false, false, false, true, true),
        ("Park birds", "Birds1", 39f, 5f, 18f, 18f, 0.32f, 8f, 18f, false, false, false, false, false),
        ("School birds", "Birds2", -16f, 5f, 42f, 16f, 0.27f, 11f, 24f, false, false, false, false, false),
        ("Hawaiian balcony radio", "HawaiianSummer", -17.75f, 6.7f, 3.35f, 17f, 0.36f, 0f, 0f, true, false, false, false, false),
        ("Basketball boombox", "StreetBounce", 24f, 1.3f, 39.6f, 19f, 0.44f, 0f, 0f, true, false, false, false, false),
        ("Window radio", "WindowLatin", 13.25f, 6.7f, 3.35f, 18f, 0.3f, 0f, 0f, true, false, false, false, false),
        ("Circus waltz beyond the park", "CircusWaltz", 72f, 3f, -33f, 38f, 0.48f, 0f, 0f, true, false, false, false, false),
        ("Club funk", "ClubFunk", 0f, 2f, 9f, 14f, 0.32f, 0f, 0f, true, true, false, false, false),
        ("Passing traffic east", "Traffic", 65f, 1f, -26f, 25f, 0.23f, 24f, 48f, false, false, true, false, false),
        ("Passing traffic west", "Traffic", -65f, 1f, 10f, 25f, 0.18f, 32f, 58f, false, false, true, false, false),
        ("Fountain water", "Fountain", 35f, 1f, -6f, 7f, 0.2f, 0f, 0f, false, false, false, false, false),
        ("Park canopy birds", "Leaves", 41f, 3f, 14f, 14f, 0.16f, 0f, 0f, false, false, false, false, false),
        ("School courtyard", "Courtyard", -18f, 1.6f, 40f, 14f, 0.14f, 18f, 35f, false, false, false, false, false),
        ("Arcade machines", "Arcade", -1.5f, 1.5f, 10f, 8f, 0.18f, 10f, 22f, false, false, false, false, false),
    ];

    public override void Start() => SetUp();

    /// <summary>Finds the player and the sound preferences and creates the table's emitters; once.</summary>
    public void SetUp()
    {
        // `Prepare` raises this flag too, so rows added by hand after it are not joined by the
        // table when `Start` runs.
        if (setUp) return;
        Prepare();
        foreach (var r in Table)
            Add(r.label, r.clip, r.x, r.y, r.z, r.radius, r.volume, r.min, r.max, r.music, r.club, r.traffic, r.bed, r.global);
    }

    /// <summary>The set-up without the table: tests add their own rows.</summary>
    internal void Prepare()
    {
        setUp = true;
        player = SceneObject.FindFirstObjectOfType<Player>();
        sound = SceneObject.FindFirstObjectOfType<SoundManager>();
    }

    public void Add(string label, string clipName, float x, float y, float z, float radius, float volume,
        float intervalMin, float intervalMax, bool music, bool club, bool traffic, bool bed, bool global)
    {
        if (!clips.TryGetValue(clipName, out var clip))
        {
            clip = Resources.Load<AudioClip>(ClipFolder + clipName);
            clips[clipName] = clip;
        }
        if (!clip)
        {
            Log.Error("Missing neighborhood ambience: " + clipName, this);
            return;
        }
        // A clip that cannot load gets no emitter, so the list may be shorter than the table.
        if (!EnsureLoaded(clip!)) return;

        var o = new SceneObject(label, transform);
        // Local to this object, so the sounds move with the town. The park birds at (39, 5, 18)
        // land at (97.5, 12.5, 45).
        o.transform.localPosition = new Vector3(x, y, z) * Scale;
        var source = o.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.clip = clip;
        source.loop = intervalMin == 0f;
        source.volume = 0f;
        source.spatialBlend = bed ? 0f : 1f;
        source.rolloffMode = AudioRolloffMode.Custom;
        // A flat curve stops the source from fading with distance a second time; `Mix` already
        // does that.
        source.SetCustomCurve(AudioSourceCurveType.CustomRolloff, AnimationCurve.Constant(0f, 1f, 1f));
        source.maxDistance = 1000f;
        source.dopplerLevel = 0f;
        source.reverbZoneMix = 0f;
        source.priority = music ? 180 : 200;

        AudioLowPassFilter? filter = null;
        if (music || traffic)
        {
            filter = o.AddComponent<AudioLowPassFilter>();
            // Starting cut-offs only: `Mix` keeps rewriting the club's, and the court boombox is
            // raised to 5500 below.
            filter.cutoffFrequency = club ? 7000f : music ? 3800f : 1100f;
            filter.lowpassResonanceQ = 1f;
        }

        NeighborhoodRadioInteraction? radio = null;
        // A radio claims the emitter whose clip name equals its station id; the first match wins.
        foreach (var r in radios)
            if (r && string.Equals(r.stationId, clipName, StringComparison.Ordinal)) { radio = r; break; }
        if (radio)
        {
            radio!.Bind(this, source);
            // Moves the emitter onto the radio in world space. This has to come before `home` is
            // read below, or the emitter would remember the table position.
            o.transform.position = radio.InteractionPosition;
            var own = radio.CurrentClip;
            // The table's clip stays in place when the radio has none of its own or it cannot
            // load.
            if (own && EnsureLoaded(own!)) source.clip = own;
        }

        if (clipName == "StreetBounce")
        {
            // A radio takes the place of the scenery boombox, so the template is built only
            // without one.
            if (!radio) AddBoombox(o, source);
            if (filter) filter!.cutoffFrequency = 5500f;
        }

        if (clipName is "WindowLatin" or "HawaiianSummer" or "StreetBounce")
        {
            // With a radio, the notes are used only if it already carries the component; otherwise
            // the emitter gets its own.
            var notes = radio ? radio!.GetComponent<NeighborhoodRadioNotes>() : o.AddComponent<NeighborhoodRadioNotes>();
            if (notes) notes!.Initialize(source);
        }

        bool looping = intervalMin == 0f && intervalMax == 0f;
        // One-shots wait 2 to 7 seconds before their first sound so they do not all go off at the
        // start; loops may begin at once.
        emitters.Add(new Emitter
        {
            source = source, filter = filter, home = o.transform.localPosition, radius = radius, volume = volume,
            intervalMin = intervalMin, intervalMax = intervalMax, music = music, club = club, traffic = traffic, global = global,
            radio = radio, clipName = clipName, order = emitters.Count,
            next = looping ? 0f : Time.unscaledTime + Range(2f, 7f),
        });
    }

    private void AddBoombox(SceneObject emitter, AudioSource source)
    {
        var template = Resources.Load<SceneObject>(BoomboxPath);
        if (!template)
        {
            Log.Error("Missing basketball boombox template: " + BoomboxPath, this);
            return;
        }
        var box = Instantiate(template!, emitter.transform);
        box.name = "Courtside boombox";
        // The emitter hangs at 1.3 * 2.5 = 3.25, so lowering the model by 3 puts it near the
        // ground.
        box.transform.localPosition = new Vector3(0f, -3f, 0f);
        box.transform.localRotation = Rotation.Euler(0f, 90f, 0f);
        box.transform.localScale = Vector3.One * 2.5f;
        var cabinet = box.transform.Find(CabinetName);
        if (!cabinet)
        {
            // Content fault: the boombox stands still rather than bouncing something else.
            Log.Error("The basketball boombox template has no \"" + CabinetName + "\": " + BoomboxPath, this);
            return;
        }
        cabinet!.sceneObject.AddComponent<NeighborhoodBoomboxBounce>().Initialize(source);
    }

    /// <summary>Asks a clip that is not loaded to load; a clip that cannot load is reported once and left out.</summary>
    internal bool EnsureLoaded(AudioClip clip)
    {
        // A clip still loading passes here; `Step` holds its emitter back until the data is ready.
        if (clip.loadState == AudioDataLoadState.Loaded || clip.loadState == AudioDataLoadState.Loading) return true;
        if (clip.LoadAudioData()) return true;
        if (failedLoads.Add(clip)) Log.Error("Could not load neighborhood ambience: " + clip.name, this);
        return false;
    }

    /// <summary>Whether an emitter may sound as far as its radio is concerned.</summary>
    public static bool RadioRequested(Emitter emitter)
    {
        // A true null means the emitter never had a radio and is free to sound. A radio that has
        // since been destroyed fails the next test instead, and silences it.
        if (emitter.radio is null) return true;
        if (!emitter.radio || !emitter.radio.isActiveAndEnabled) return false;
        return emitter.radio.PoweredOn;
    }

    public bool Silent
    {
        get
        {
            // Frozen game time silences the town, which is why the mixer runs on unscaled time: it
            // must keep working to notice.
            if (suspended || Time.timeScale == 0f) return true;
            if (!player || !player!.character) return true;
            return player.character.isPlaying || SalonRoom.Active;
        }
    }

    public override void Update()
    {
        if (!setUp) return;
        bool silent = Silent;
        float lx = 0f, lz = 0f;
        if (player && player!.character)
        {
            // Brings the character into the town's local space and then into design units, to
            // match the table's radii.
            var local = transform.InverseTransformPoint(player.character.transform.position) / Scale;
            lx = local.X;
            lz = local.Z;
        }
        float effects = 0f, music = 0f;
        var hub = OVManager.instance;
        // Both levels stay 0 when silent or when a manager is missing, which mutes everything
        // without a separate path.
        if (!silent && sound && hub && hub!.ovConfig)
        {
            var config = hub.ovConfig;
            effects = config.SoundEffect && sound!.AreEffectsEnabled() ? sound.GetEffectsVolume() * effectsVolume : 0f;
            music = config.SoundMusic && sound!.IsMusicEnabled() ? sound.GetMusicVolume() * musicVolume : 0f;
        }
        float now = Time.unscaledTime;
        // Targets are refreshed ten times a second, while `Step` runs every frame to keep the
        // fades smooth.
        if (silent || now >= tick) Mix(lx, lz, effects, music, now);
        Step(silent, effects, music, now, Time.unscaledDeltaTime);
    }

    private void Mix(float lx, float lz, float effects, float music, float now)
    {
        tick = now + 0.1f;
        float dz = lz - 9f;
        // Nearness to the club at (0, 9): 1 at its centre, 0 from 12 design units away. At 6 units
        // it is 0.5, which leaves the daytime bed at 0.775 of its level and other music at half.
        float c = Math.Clamp(1f - MathF.Sqrt(lx * lx + dz * dz) / 12f, 0f, 1f);
        // The club room's own box; only within it is the club heard unmuffled.
        bool inside = lz > 5f && lz < 14f && MathF.Abs(lx) < 3.5f;
        foreach (var e in emitters)
        {
            // Uses the live position, so a passing vehicle swells and fades as it moves.
            var at = e.source ? e.source.transform.localPosition / Scale : e.home / Scale;
            float ex = at.X - lx, ez = at.Z - lz;
            float d = MathF.Sqrt(ex * ex + ez * ez);
            float s = Math.Clamp(1f - d / e.radius, 0f, 1f);
            // Smooths the straight fall-off so it eases in and out: a quarter of the radius away,
            // 0.75 becomes about 0.84, and halfway stays 0.5.
            s = s * s * (3f - 2f * s);
            e.target = e.volume * (e.global ? 1f - 0.45f * c : s) * (e.music ? music : effects);
            if (!RadioRequested(e)) e.target = 0f;
            if (e.music && !e.club) e.target *= 1f - c;
            if (e.club && e.filter)
            {
                e.filter!.cutoffFrequency = inside ? 7000f : 1200f;
                if (!inside) e.target *= 0.55f;
            }
        }
        SortByTarget();
        // Those past the sixth place lose only their target. They fade out through `Step` rather
        // than being cut.
        for (int i = VoiceBudget; i < emitters.Count; i++) emitters[i].target = 0f;
    }

    // Insertion sort in place: no allocation, stable under the table order.
    private void SortByTarget()
    {
        // The order changes little between mixes, so most entries stay put and the sort is cheap.
        for (int i = 1; i < emitters.Count; i++)
        {
            var e = emitters[i];
            int j = i - 1;
            while (j >= 0 && Before(e, emitters[j]))
            {
                emitters[j + 1] = emitters[j];
                j--;
            }
            emitters[j + 1] = e;
        }
    }

    private static bool Before(Emitter a, Emitter b)
    {
        // The daytime bed goes ahead of everything, so it does not lose its voice to nearby
        // sounds.
        if (a.global != b.global) return a.global;
        if (a.target != b.target) return a.target > b.target;
        return a.order < b.order;
    }

    private void Step(bool silent, float effects, float music, float now, float dt)
    {
        // Kept up to date as the loop stops and starts sources, so the budget holds within the
        // frame. A newcomer may have to wait until a fading voice has stopped.
        int n = PlayingCount;
        foreach (var e in emitters)
        {
            if (!e.source) continue;
            var source = e.source;
            if (!RadioRequested(e))
            {
                // A switched-off radio stops dead, without the fade that a mere change of level
                // gets.
                if (source.isPlaying) { source.Stop(); n--; }
                e.target = 0f;
                source.volume = 0f;
                continue;
            }
            float factor = e.music ? music : effects;
            if (silent || factor <= 0f)
            {
                // With the volume at 0 as well, the test below stops the source in this same pass.
                e.target = 0f;
                source.volume = 0f;
            }
            else source.volume = MoveTowards(source.volume, e.target, SlewPerSecond * dt);

            // Both must be low: a sound fading out is still heard while its target is 0, and one
            // fading in starts from volume 0.
            if (e.target < Audible && source.volume < Audible)
            {
                if (source.isPlaying)
                {
                    source.Stop();
                    n--;
                }
                // Back to the start of the road, so the next mix measures from there and not from
                // where the last pass ended.
                if (e.traffic) source.transform.localPosition = e.home;
                continue;
            }
            if (!source.isPlaying && e.target >= Audible && n < VoiceBudget && now >= e.next)
            {
                var clip = source.clip;
                // Still loading; it is tried again next frame.
                if (!clip || clip!.loadState != AudioDataLoadState.Loaded) continue;
                bool looping = e.Looping;
                // One-shot effects vary by up to 6 percent so repeats sound less alike; loops and
                // music keep their true pitch.
                source.pitch = !looping && !e.music ? Range(0.94f, 1.06f) : 1f;
                // Loops join somewhere in the first four fifths of the clip, except after a track
                // change, which plays from the top.
                if (looping) source.time = e.startAtBeginning ? 0f : Range(0f, 0.8f * clip.length);
                if (e.traffic)
                {
                    e.travel = now;
                    source.transform.localPosition = e.home;
                }
                source.Play();
                e.startAtBeginning = false;
                // The interval counts from the end of the clip: 10 seconds of sound with an
                // interval of 24 to 48 may return 34 to 58 seconds after it started.
                e.next = looping ? 0f : now + clip.length + Range(e.intervalMin, e.intervalMax);
                n++;
            }
            // Traffic drives along local z at 12.5 units a second, which is 5 design units. The
            // position comes from elapsed time, so frame rate does not alter the pass.
            if (e.traffic && source.isPlaying)
                source.transform.localPosition = e.home + new Vector3(0f, 0f, (now - e.travel) * 12.5f);
        }
    }

    private float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>
    /// Lands exactly on the goal once it is within one step, so a volume never swings past it.
    /// </summary>
    private static float MoveTowards(float from, float to, float step) =>
        MathF.Abs(to - from) <= step ? to : from + MathF.Sign(to - from) * step;

    /// <summary>
    /// Applies a radio's power or track change to its emitter. Switching on with the same track
    /// only clears the waits and lets the sound fade in; switching off or changing track stops it
    /// at once.
    /// </summary>
    public void RadioStateChanged(NeighborhoodRadioInteraction radio, bool trackChanged)
    {
        Emitter? e = null;
        foreach (var candidate in emitters)
            if (ReferenceEquals(candidate.radio, radio)) { e = candidate; break; }
        if (e is null) return;
        if (!trackChanged && RadioRequested(e))
        {
            e.next = 0f;
            tick = 0f;
            return;
        }
        if (e.source) e.source.Stop();
        e.target = 0f;
        if (e.source) e.source.volume = 0f;
        if (trackChanged)
        {
            var own = radio.CurrentClip;
            // If the new clip cannot load, the source keeps the one it had.
            if (own && EnsureLoaded(own!) && e.source) e.source.clip = own;
            e.startAtBeginning = true;
        }
        e.next = 0f;
        tick = 0f;
    }

    public void StopAll()
    {
        // Start times are left alone, so one-shots keep their schedule, and whatever resumes fades
        // in from 0.
        foreach (var e in emitters)
        {
            if (e.source)
            {
                e.source.Stop();
                e.source.volume = 0f;
            }
            e.target = 0f;
        }
    }

    public override void OnApplicationPause(bool paused)
    {
        // The flag keeps `Silent` true for as long as the pause lasts, so `Step` cannot restart
        // what is stopped here.
        suspended = paused;
        if (paused) StopAll();
    }

    public override void OnDisable() => StopAll();

    public override void OnDestroy() => StopAll();
}
