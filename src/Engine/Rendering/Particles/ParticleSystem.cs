using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Handheld.Engine.Rendering;

/// <summary>
/// Particles simulated on the CPU once per frame, after late update and before rendering, and drawn by the
/// <see cref="ParticleSystemRenderer"/> on the same object (camera-facing soft round billboards by default).
/// <para>Playback: <see cref="Play"/> starts a cycle of <see cref="MainModule.duration"/> seconds (after the start
/// delay) that loops or ends; while it runs the system emits by rate and bursts. <see cref="Stop"/> ends emission
/// (the live particles finish, or vanish with <see cref="ParticleSystemStopBehavior.StopEmittingAndClear"/>);
/// <see cref="isPlaying"/> stays true until the last particle has died, then the stop action runs.
/// <see cref="Emit(int)"/> and <see cref="Emit(EmitParams, int)"/> add particles at once whatever the state, and
/// live particles keep moving while stopped; only <see cref="Pause"/> freezes them.</para>
/// <para>Randomness comes from the system's own generator, seeded at each restart from <see cref="randomSeed"/>,
/// or, with <see cref="useAutoRandomSeed"/>, from <see cref="Handheld.Engine.Random"/>: seeding that makes a run repeat exactly.</para>
/// <para>Steady frames allocate nothing: the particle buffer grows to <see cref="MainModule.maxParticles"/> and stays.</para>
/// </summary>
[RequireComponent(typeof(ParticleSystemRenderer))]
public sealed partial class ParticleSystem : Component
{
    private enum State { Stopped, Playing, Paused }

    private MainModule mainModule = new();
    private EmissionModule emissionModule = new();
    private ShapeModule shapeModule = new();
    private VelocityOverLifetimeModule velocityModule = new();
    private LimitVelocityOverLifetimeModule limitModule = new();
    private ForceOverLifetimeModule forceModule = new();
    private ColorOverLifetimeModule colorModule = new();
    private SizeOverLifetimeModule sizeModule = new();
    private RotationOverLifetimeModule rotationModule = new();
    private TextureSheetAnimationModule sheetModule = new();

    /// <summary>The seed used at each restart when <see cref="useAutoRandomSeed"/> is off.</summary>
    public uint randomSeed;

    /// <summary>On: each restart draws a fresh seed from the engine's shared random source.</summary>
    public bool useAutoRandomSeed = true;

    public MainModule main => mainModule;
    public EmissionModule emission => emissionModule;
    public ShapeModule shape => shapeModule;
    public VelocityOverLifetimeModule velocityOverLifetime => velocityModule;
    public LimitVelocityOverLifetimeModule limitVelocityOverLifetime => limitModule;
    public ForceOverLifetimeModule forceOverLifetime => forceModule;
    public ColorOverLifetimeModule colorOverLifetime => colorModule;
    public SizeOverLifetimeModule sizeOverLifetime => sizeModule;
    public RotationOverLifetimeModule rotationOverLifetime => rotationModule;
    public TextureSheetAnimationModule textureSheetAnimation => sheetModule;

    // ---- run-time state (never copied into clones) ----

    [NonSerialized] private Particle[] particles = [];
    [NonSerialized] private int count;
    [NonSerialized] private State state;
    [NonSerialized] private bool emittingFlag;
    [NonSerialized] private float cycleTime;
    [NonSerialized] private float delayLeft;
    [NonSerialized] private float rateCarry, distanceCarry;
    [NonSerialized] private uint rng = 1;
    [NonSerialized] private bool stopPending;
    [NonSerialized] private bool seeded;
    [NonSerialized] private Vector3 previousEmitterPosition;
    [NonSerialized] private bool hasPreviousEmitter;
    [NonSerialized] private ParticleSystemRenderer? rendererRef;
    [NonSerialized] internal int effectIndex = -1;

    // The frame the particles are kept in, refreshed at each step and emit.
    [NonSerialized] private Vector3 framePosition;
    [NonSerialized] private Quaternion frameRotation = Quaternion.Identity;
    [NonSerialized] private Vector3 shapeScaleValue = Vector3.One;
    [NonSerialized] private Vector3 renderScale = Vector3.One;
    [NonSerialized] private float sizeScale = 1f;

    // Draw data (world positions, current sizes and colours) and its bounds, rebuilt lazily.
    [NonSerialized] private bool drawDirty = true;
    [NonSerialized] private int drawTransformVersion = int.MinValue;
    [NonSerialized] private Mathematics.Bounds drawBounds;

    internal override void OnOwnerActivation(bool active)
    {
        if (active)
        {
            EffectsSystem.Add(this);
            hasPreviousEmitter = false;
            if (mainModule.playOnAwake) Play(false);
        }
        else
        {
            EffectsSystem.Remove(this);
            // A system switched off stops where it is: nothing carries over to its next activation.
            count = 0;
            state = State.Stopped;
            emittingFlag = false;
            stopPending = false;
            drawDirty = true;
        }
    }

    internal override void OnObjectDestroyed() => EffectsSystem.Remove(this);

    // ---- state ----

    /// <summary>True from <see cref="Play"/> until the system has stopped emitting and its last particle died.</summary>
    public bool isPlaying => state == State.Playing;

    /// <summary>True while the cycle runs and makes new particles (not during <see cref="Stop"/> or after a cycle that does not loop).</summary>
    public bool isEmitting => state == State.Playing && emittingFlag;

    public bool isStopped => state == State.Stopped;

    public bool isPaused => state == State.Paused;

    public int particleCount => count;

    /// <summary>Seconds into the current cycle.</summary>
    public float time
    {
        get => cycleTime;
        set => cycleTime = Math.Clamp(value, 0f, MathF.Max(mainModule.duration, 0f));
    }

    /// <summary>
    /// True while the system (and, with <paramref name="withChildren"/>, any child system) has particles or will
    /// make more. (<c>IsAlive</c> without arguments is whether the component itself still exists.)
    /// </summary>
    public bool IsEffectAlive(bool withChildren = true)
    {
        if (count > 0 || isEmitting) return true;
        if (!withChildren) return false;
        var list = Scratch.Take();
        try
        {
            sceneObject.GetComponentsInChildren(list);
            foreach (var s in list) if (!ReferenceEquals(s, this) && (s.count > 0 || s.isEmitting)) return true;
            return false;
        }
        finally { Scratch.Give(list); }
    }

    // ---- control ----

    /// <summary>Starts (or resumes, or restarts emission of a stopping system), with its child systems when asked.</summary>
    public void Play(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static s => s.PlaySelf()); return; }
        PlaySelf();
    }

    private void PlaySelf()
    {
        if (destroyed) return;
        if (owner is null || !owner.activeInHierarchy) return;
        switch (state)
        {
            case State.Paused:
                state = State.Playing;
                return;
            case State.Playing when emittingFlag:
                return;
            case State.Playing:
                // Stopping, or a finished cycle still showing particles: a new cycle starts.
                Restart(keepParticles: true);
                return;
            default:
                Restart(keepParticles: true);
                if (mainModule.prewarm && mainModule.loop) Prewarm();
                return;
        }
    }

    private void Restart(bool keepParticles)
    {
        if (!keepParticles) ClearSelf();
        if (state == State.Stopped || !seeded) Reseed();
        state = State.Playing;
        emittingFlag = true;
        stopPending = false;
        cycleTime = 0f;
        rateCarry = 0f;
        distanceCarry = 0f;
        delayLeft = MathF.Max(0f, mainModule.startDelay.Evaluate(0f, NextFloat()));
        hasPreviousEmitter = false;
    }

    private void Reseed()
    {
        uint seed = useAutoRandomSeed ? (uint)Handheld.Engine.Random.Range(1, int.MaxValue) : randomSeed;
        rng = seed == 0 ? 0x9E3779B9u : seed;
        seeded = true;
    }

    /// <summary>Stops emission; <paramref name="stopBehavior"/> says whether the live particles finish or vanish.</summary>
    public void Stop(bool withChildren = true, ParticleSystemStopBehavior stopBehavior = ParticleSystemStopBehavior.StopEmitting)
    {
        if (withChildren)
        {
            if (stopBehavior == ParticleSystemStopBehavior.StopEmitting) ForChildren(static s => s.StopSelf(false));
            else ForChildren(static s => s.StopSelf(true));
            return;
        }
        StopSelf(stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    private void StopSelf(bool clear)
    {
        if (clear) ClearSelf();
        emittingFlag = false;
        if (state == State.Stopped) return;
        if (count == 0) Finish();
        else state = State.Playing;
    }

    /// <summary>Freezes the system (no movement, no emission) until <see cref="Play"/>.</summary>
    public void Pause(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static s => s.state = State.Paused); return; }
        state = State.Paused;
    }

    /// <summary>Removes every live particle (the playback state stays).</summary>
    public void Clear(bool withChildren = true)
    {
        if (withChildren) { ForChildren(static s => s.ClearSelf()); return; }
        ClearSelf();
    }

    private void ClearSelf()
    {
        count = 0;
        drawDirty = true;
    }

    /// <summary>
    /// Runs the system forward by <paramref name="t"/> seconds now (in steps of the fixed time step, or one step),
    /// from a fresh start when <paramref name="restart"/>, then leaves it paused.
    /// </summary>
    public void Simulate(float t, bool withChildren = true, bool restart = true, bool fixedTimeStep = true)
    {
        if (withChildren)
        {
            var list = Scratch.Take();
            try
            {
                sceneObject.GetComponentsInChildren(list, true);
                foreach (var s in list) s.SimulateSelf(t, restart, fixedTimeStep);
            }
            finally { Scratch.Give(list); }
            return;
        }
        SimulateSelf(t, restart, fixedTimeStep);
    }

    private void SimulateSelf(float t, bool restart, bool fixedTimeStep)
    {
        if (restart)
        {
            ClearSelf();
            state = State.Stopped;
            Restart(keepParticles: false);
        }
        else if (state != State.Playing) state = State.Playing;
        float step = fixedTimeStep ? MathF.Max(Time.fixedDeltaTime, 1e-3f) : MathF.Max(t, 0f);
        float left = MathF.Max(t, 0f);
        while (left > 1e-6f)
        {
            float dt = MathF.Min(step, left);
            Advance(dt);
            left -= dt;
        }
        if (state != State.Stopped) state = State.Paused;
    }

    private void Prewarm()
    {
        float step = 1f / 30f;
        for (float left = MathF.Max(mainModule.duration, 0f); left > 1e-6f; left -= step) Advance(MathF.Min(step, left));
    }

    /// <summary>Adds <paramref name="count"/> particles now, from the shape with the main module's start values.</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        RefreshFrame();
        for (int i = 0; i < count; i++) if (!EmitOne(0f, 1f, default, false)) break;
        drawDirty = true;
    }

    /// <summary>Adds <paramref name="count"/> particles now with the values <paramref name="emitParams"/> sets.</summary>
    public void Emit(EmitParams emitParams, int count)
    {
        if (count <= 0) return;
        RefreshFrame();
        for (int i = 0; i < count; i++) if (!EmitOne(0f, 1f, emitParams, true)) break;
        drawDirty = true;
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(count, into.Length);
        particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    public int GetParticles(Particle[] into) => GetParticles(into.AsSpan());

    /// <summary>Replaces the live particles with the first <paramref name="size"/> of <paramref name="from"/> (up to the limit).</summary>
    public void SetParticles(ReadOnlySpan<Particle> from, int size = -1)
    {
        int n = size < 0 ? from.Length : Math.Min(size, from.Length);
        n = Math.Min(n, Math.Max(0, mainModule.maxParticles));
        EnsureCapacity(n);
        from[..n].CopyTo(particles);
        count = n;
        for (int i = 0; i < count; i++) if (particles[i].remainingLifetime <= 0f) { Remove(i); i--; }
        drawDirty = true;
    }

    public void SetParticles(Particle[] from, int size = -1) => SetParticles((ReadOnlySpan<Particle>)from, size);

    // ---- children ----

    private void ForChildren(Action<ParticleSystem> action)
    {
        if (owner is null) return;
        var list = Scratch.Take();
        try
        {
            sceneObject.GetComponentsInChildren(list, true);
            foreach (var s in list) action(s);
        }
        finally { Scratch.Give(list); }
    }

    /// <summary>Lists for walks over child systems; a walk may start another (a stop callback playing a system).</summary>
    private static class Scratch
    {
        private static readonly Stack<List<ParticleSystem>> pool = new();

        public static List<ParticleSystem> Take() => pool.Count > 0 ? pool.Pop() : new List<ParticleSystem>();

        public static void Give(List<ParticleSystem> list)
        {
            list.Clear();
            pool.Push(list);
        }
    }

    // ---- finishing ----

    private void Finish()
    {
        state = State.Stopped;
        emittingFlag = false;
        if (mainModule.stopAction != ParticleSystemStopAction.None) EffectsSystem.QueueStopAction(this);
    }

    /// <summary>Runs the stop action (from the effects step, never inside a caller's Stop).</summary>
    internal void RunStopAction()
    {
        if (destroyed || owner is null) return;
        switch (mainModule.stopAction)
        {
            case ParticleSystemStopAction.Disable:
                owner.SetActive(false);
                break;
            case ParticleSystemStopAction.Destroy:
                Destroy(owner);
                break;
            case ParticleSystemStopAction.Callback:
                foreach (var c in owner.GetComponents<Behaviour>())
                {
                    if (!c.isActiveAndEnabled || StoppedCallback(c.GetType()) is not { } m) continue;
                    try { m.Invoke(c, null); }
                    catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, c); }
                }
                break;
        }
    }

    private static readonly ConcurrentDictionary<Type, MethodInfo?> stoppedCallbacks = new();

    private static MethodInfo? StoppedCallback(Type type) => stoppedCallbacks.GetOrAdd(type, static t =>
        t.GetMethod("OnParticleSystemStopped", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));

    // ---- for the renderer ----

    internal ParticleSystemRenderer? RendererInternal
    {
        get
        {
            if (rendererRef is null || rendererRef.destroyed) rendererRef = owner?.GetComponent<ParticleSystemRenderer>();
            return rendererRef;
        }
    }

    internal ReadOnlySpan<Particle> Live => particles.AsSpan(0, count);

    /// <summary>The rotation of the particles' space at the last step or emit.</summary>
    internal Quaternion FrameRotation => frameRotation;
}
