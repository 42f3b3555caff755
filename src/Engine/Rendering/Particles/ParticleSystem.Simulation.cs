/*
 * Moves one system's particles forward in time and works out what is drawn of them. Step scales
 * the frame's time and passes it to Advance, which refreshes the space the particles live in,
 * moves the live ones, then emits through RunCycle, EmitWindow and EmitOne. Live particles fill
 * the first `count` slots of one array, in no lasting order. Emission draws from the running
 * generator `rng`, while choices over a particle's life are hashed from its own seed and leave
 * `rng` untouched. EmitOne and Integrate read the fields RefreshFrame sets, so it must run before
 * them. EnsureDrawData later rebuilds the draw values, only when something has changed.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

public sealed partial class ParticleSystem
{
    // Random channels of a particle's seed, for per-particle picks between two curves over its life.
    private const uint ChannelColor = 1, ChannelSize = 2, ChannelVelocity = 3, ChannelForce = 4, ChannelLimit = 5, ChannelRotation = 6,
        ChannelSheet = 7, ChannelGravity = 8, ChannelSpeed = 9, ChannelSheetStart = 10, ChannelRow = 11;

    // ---- the frame step ----

    /// <summary>One frame of the effects phase.</summary>
    internal void Step()
    {
        // Only the paused state skips the step; a stopped system still goes on, so particles added
        // by Emit keep moving.
        if (state == State.Paused) return;
        float dt = mainModule.useUnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
        // A negative speed counts as zero. Advance still runs with dt 0: it moves nothing, but
        // records the emitter's position and can finish the system.
        dt *= MathF.Max(0f, mainModule.simulationSpeed);
        Advance(dt);
    }

    /// <summary>Moves live particles on by <paramref name="dt"/>, then emits what the cycle makes over it.</summary>
    private void Advance(float dt)
    {
        RefreshFrame();
        // Moving comes before emission because EmitOne already carries a new particle to the
        // frame's end; the other order would move it twice.
        if (dt > 0f) Integrate(dt);

        if (state == State.Playing && emittingFlag && dt > 0f)
        {
            float left = dt, offset = 0f;
            // The start delay uses up frame time first. With 0.01 s of delay left and a frame of
            // 0.03 s, the cycle gets 0.02 s and `offset` is 0.01, so new particles are dated from
            // the moment the delay ended.
            if (delayLeft > 0f)
            {
                float used = MathF.Min(delayLeft, left);
                delayLeft -= used;
                left -= used;
                offset += used;
            }
            if (left > 0f) RunCycle(left, offset, dt);
            // The flag is tested again because RunCycle clears it when a cycle that does not loop
            // reaches its end.
            if (emittingFlag && emissionModule.enabled) EmitOverDistance();
        }
        // Stored only after emission, since EmitOne and EmitOverDistance need last frame's
        // position to place particles along the emitter's path.
        previousEmitterPosition = transform.position;
        hasPreviousEmitter = true;

        // The system stays in Playing after emission ends until the last particle is gone; Finish
        // then queues the stop action, if one is set.
        if (state == State.Playing && !emittingFlag && count == 0) Finish();
        drawDirty = true;
    }

    /// <summary>Emission over [time, time + span) of the cycle, looping or ending at the duration.</summary>
    private void RunCycle(float span, float offset, float frame)
    {
        // The floor of 0.05 s keeps the divisions by the duration defined and bounds how many
        // loops fit in a frame.
        float duration = MathF.Max(mainModule.duration, 0.05f);
        // At most 64 windows per call, which at the shortest duration is about 3.2 s of cycle
        // time; any span beyond that is dropped.
        int guard = 0;
        while (span > 1e-7f && emittingFlag && guard++ < 64)
        {
            // Each pass stops at the cycle's end. With duration 1, cycleTime 0.9 and span 0.3, the
            // first window is 0.9 to 1; a looping system then does 0 to 0.2 with `offset` raised
            // by 0.1.
            float end = MathF.Min(cycleTime + span, duration);
            float step = end - cycleTime;
            if (emissionModule.enabled) EmitWindow(cycleTime, end, offset, frame, duration);
            offset += step;
            span -= step;
            cycleTime = end;
            if (cycleTime >= duration)
            {
                if (mainModule.loop) cycleTime = 0f;
                else
                {
                    cycleTime = duration;
                    emittingFlag = false;
                }
            }
        }
    }

    /// <summary>
    /// Emits for one window of the cycle by rate, then by bursts. `offset` is where the window
    /// starts within the frame in seconds, and the curves are read at the window's start.
    /// </summary>
    private void EmitWindow(float from, float to, float offset, float frame, float duration)
    {
        float span = to - from;
        float nt = from / duration;
        float rate = MathF.Max(0f, emissionModule.rateOverTime.Evaluate(nt, NextFloat()));
        // The fraction of a particle is carried between frames, so low rates still come out right:
        // 10 per second over 0.016 s adds 0.16, giving the first particle on the seventh frame
        // with 0.12 left over.
        rateCarry += rate * span;
        int n = (int)rateCarry;
        rateCarry -= n;
        for (int k = 0; k < n; k++)
        {
            // Spread evenly over the window: later ones have moved less by the frame's end.
            float at = offset + span * (k + 1) / (n + 1);
            // The age at the frame's end is `frame - at`: for a window filling a 0.03 s frame with
            // n = 2, the ages are 0.02 and 0.01. When the system is full, the rest of the batch
            // and the carry are dropped instead of being owed to later frames.
            if (!EmitOne(frame - at, frame > 0f ? at / frame : 1f, default, false)) { rateCarry = 0f; break; }
        }

        var bursts = emissionModule.BurstsInternal;
        for (int b = 0; b < bursts.Length; b++)
        {
            ref readonly var burst = ref bursts[b];
            // Zero or less means repeating without a count limit; the test against the duration
            // below then ends the loop, and the minimum interval makes sure `bt` gets there.
            int cycles = burst.cycleCount <= 0 ? int.MaxValue : burst.cycleCount;
            float interval = MathF.Max(burst.repeatInterval, 0.0001f);
            for (int c = 0; c < cycles; c++)
            {
                float bt = burst.time + c * interval;
                // The window includes its start but not its end, so a burst lying exactly on a
                // border fires once, in the later window. Shot times only grow with `c`, so
                // nothing after the first one past the end can match.
                if (bt >= to || bt >= duration) break;
                if (bt < from) continue;
                // Drawn separately for each repeat, so one repeat of a burst may be skipped while
                // the next one fires.
                if (burst.probability < 1f && NextFloat() > burst.probability) continue;
                // MathF.Round takes halves to the even number, so 2.5 gives 2 shots. They share
                // one age and one point on the emitter's path.
                int shots = (int)MathF.Round(burst.count.Evaluate(nt, NextFloat()));
                float at = offset + (bt - from);
                for (int k = 0; k < shots; k++) if (!EmitOne(frame - at, frame > 0f ? at / frame : 1f, default, false)) break;
            }
        }
    }

    private void EmitOverDistance()
    {
        // After a restart or activation there is no earlier position, so a jump made before it
        // does not leave a trail.
        if (!hasPreviousEmitter) return;
        float perUnit = emissionModule.rateOverDistance.Evaluate(cycleTime / MathF.Max(mainModule.duration, 0.05f), NextFloat());
        if (perUnit <= 0f) return;
        float moved = Vector3.Distance(transform.position, previousEmitterPosition);
        // Works like the rate carry, but by distance: at 2 per unit, moving 0.7 units adds 1.4, so
        // one particle comes now and 0.4 waits.
        distanceCarry += moved * perUnit;
        int n = (int)distanceCarry;
        distanceCarry -= n;
        // These start with their full life at the frame's end and are spread by emitter fraction:
        // for n = 3 at 1/4, 1/2 and 3/4 of the path. Only world space uses that fraction.
        for (int k = 0; k < n; k++) if (!EmitOne(0f, (k + 1f) / (n + 1f), default, false)) break;
    }

    /// <summary>
    /// Ages and moves every live particle. Gravity, force and limit change the stored velocity
    /// first, and the position then uses the new value.
    /// </summary>
    private void Integrate(float dt)
    {
        var g = Handheld.Engine.Physics.Physics.gravity;
        bool world = IsWorld;
        var invRot = Quaternion.Conjugate(frameRotation);
        // Drawing multiplies positions by the system's scale, so gravity is divided by it here: at
        // a uniform scale of 2 it is halved, and looks the same in the world. A zero scale is
        // replaced by 1 to avoid dividing by zero.
        float uniform = sizeScale > 0f ? sizeScale : 1f;
        // Gravity and world-space modules act in the particles' space.
        var gSim = world ? g : Vector3.Transform(g, invRot) / uniform;
        var vel = velocityModule;
        var force = forceModule;
        var limit = limitModule;
        var rot = rotationModule;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            // Taken before the life is reduced, so the curves are read at the age the particle had
            // when the step began.
            float age = p.startLifetime > 0f ? 1f - p.remainingLifetime / p.startLifetime : 1f;
            p.remainingLifetime -= dt;
            if (p.remainingLifetime <= 0f)
            {
                // Remove puts the last live particle into slot `i`, which this loop has not
                // reached yet; stepping back makes sure it is moved too.
                Remove(i);
                i--;
                continue;
            }
            float gm = mainModule.gravityModifier.Evaluate(age, Rand01(p.randomSeed, ChannelGravity));
            if (gm != 0f) p.velocity += gSim * (gm * dt);
            if (force.enabled)
            {
                float r = Rand01(p.randomSeed, ChannelForce);
                var f = new Vector3(force.x.Evaluate(age, r), force.y.Evaluate(age, r), force.z.Evaluate(age, r));
                p.velocity += ToSim(f, force.space, world, invRot) * dt;
            }
            if (limit.enabled)
            {
                float r = Rand01(p.randomSeed, ChannelLimit);
                float drag = limit.drag.Evaluate(age, r);
                // Held at zero so that strong drag on a long step stops the particle instead of
                // reversing it: drag 5 over 0.25 s would give a factor of -0.25.
                if (drag > 0f) p.velocity *= MathF.Max(0f, 1f - drag * dt);
                float max = MathF.Max(0f, limit.limit.Evaluate(age, r));
                float speed = p.velocity.Length();
                if (speed > max && speed > 0f)
                {
                    // The excess fades by the dampen fraction every 1/30 s, whatever the frame rate.
                    float keep = MathF.Pow(1f - Math.Clamp(limit.dampen, 0f, 1f), dt * 30f);
                    // Only the part above the limit shrinks. With limit 5, speed 9 and dampen 0.5,
                    // a step of 1/30 s gives 5 + 4 * 0.5 = 7; two steps of 1/60 s end at the same
                    // speed.
                    float target = max + (speed - max) * keep;
                    p.velocity *= target / speed;
                }
            }
            // The velocity module works on this copy, so its push does not build up in
            // `p.velocity` and is not held back by the limit above. Its speed modifier scales the
            // particle's own velocity, not the module's x, y and z.
            var move = p.velocity;
            if (vel.enabled)
            {
                float r = Rand01(p.randomSeed, ChannelVelocity);
                move *= vel.speedModifier.Evaluate(age, Rand01(p.randomSeed, ChannelSpeed));
                var v = new Vector3(vel.x.Evaluate(age, r), vel.y.Evaluate(age, r), vel.z.Evaluate(age, r));
                move += ToSim(v, vel.space, world, invRot);
            }
            p.position += move * dt;
            var spin = p.angularVelocity3D;
            if (rot.enabled)
            {
                float r = Rand01(p.randomSeed, ChannelRotation);
                // The module's curves are in radians per second, while the particle's rotation and
                // angular velocity are in degrees.
                spin += rot.separateAxes
                    ? new Vector3(rot.x.Evaluate(age, r), rot.y.Evaluate(age, r), rot.z.Evaluate(age, r)) * Mathf.Rad2Deg
                    : new Vector3(0f, 0f, rot.z.Evaluate(age, r) * Mathf.Rad2Deg);
            }
            p.rotation3D += spin * dt;
        }
    }

    /// <summary>
    /// Turns a module's vector into the space the particles are kept in, by rotation only and
    /// without scale. Any space other than World is taken as the particles' frame.
    /// </summary>
    private static Vector3 ToSim(Vector3 v, ParticleSystemSimulationSpace space, bool world, Quaternion invRot)
    {
        bool vectorWorld = space == ParticleSystemSimulationSpace.World;
        if (vectorWorld == world) return v;
        return world ? Vector3.Transform(v, Quaternion.Conjugate(invRot)) : Vector3.Transform(v, invRot);
    }

    /// <summary>
    /// Custom space counts as not world: positions are then kept relative to the chosen transform,
    /// as local ones are to the system's own.
    /// </summary>
    private bool IsWorld => mainModule.simulationSpace == ParticleSystemSimulationSpace.World;

    /// <summary>Where the particles' space sits now and which scales apply (see <see cref="ParticleSystemScalingMode"/>).</summary>
    private void RefreshFrame()
    {
        var t = transform;
        // A custom space that is unset or no longer alive falls back to the system's own
        // transform.
        var frame = mainModule.simulationSpace == ParticleSystemSimulationSpace.Custom && mainModule.customSimulationSpace is { } c && c.IsAlive ? c : t;
        framePosition = frame.position;
        frameRotation = frame.rotation;
        var s = mainModule.scalingMode == ParticleSystemScalingMode.Local ? t.localScale : t.lossyScale;
        shapeScaleValue = s;
        // In Shape mode the scale reaches only the emission shape, through `shapeScaleValue`;
        // drawn positions and sizes stay unscaled.
        bool shapeOnly = mainModule.scalingMode == ParticleSystemScalingMode.Shape;
        renderScale = shapeOnly ? Vector3.One : s;
        // One number has to serve for size, so the largest axis is used without its sign: a scale
        // of (1, -3, 2) gives 3.
        sizeScale = shapeOnly ? 1f : MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
    }

    // ---- emission ----

    /// <summary>
    /// One new particle. <paramref name="advance"/>: seconds it has already lived by the frame's end;
    /// <paramref name="emitterFraction"/>: where between last frame's emitter position and this one it started.
    /// </summary>
    private bool EmitOne(float advance, float emitterFraction, in EmitParams ep, bool hasParams)
    {
        // Returns false only when the limit is reached, which callers take as the sign to stop
        // their loop.
        int max = Math.Max(0, mainModule.maxParticles);
        if (count >= max) return false;
        // Must come before the reference below is taken: growing replaces the array, and a
        // reference into the old one would write to a lost copy.
        EnsureCapacity(count + 1);
        ref var p = ref particles[count];
        var main = mainModule;
        float nt = cycleTime / MathF.Max(main.duration, 0.05f);

        p.randomSeed = hasParams && ep.hasSeed ? ep.seedValue : NextUInt();
        float lifetime = hasParams && ep.hasLifetime ? ep.lifetimeValue : main.startLifetime.Evaluate(nt, NextFloat());
        float speed = main.startSpeed.Evaluate(nt, NextFloat());
        Vector3 size;
        // A size set in `ep` is not multiplied by the emitter's scale here. Outside world space
        // EnsureDrawData applies the scale to all sizes.
        if (hasParams && ep.hasSize3D) size = ep.size3DValue;
        else if (hasParams && ep.hasSize) size = new Vector3(ep.sizeValue);
        else
        {
            size = main.startSize3D
                ? new Vector3(main.startSizeX.Evaluate(nt, NextFloat()), main.startSizeY.Evaluate(nt, NextFloat()), main.startSizeZ.Evaluate(nt, NextFloat()))
                : new Vector3(main.startSize.Evaluate(nt, NextFloat()));
            // World-space particles keep their size when the emitter scales later, so it is taken now.
            if (IsWorld) size *= sizeScale;
        }
        Vector3 rotation;
        if (hasParams && ep.hasRotation3D) rotation = ep.rotation3DValue;
        else if (hasParams && ep.hasRotation) rotation = new Vector3(0f, 0f, ep.rotationValue);
        else rotation = main.startRotation3D
            ? new Vector3(main.startRotationX.Evaluate(nt, NextFloat()), main.startRotationY.Evaluate(nt, NextFloat()), main.startRotationZ.Evaluate(nt, NextFloat())) * Mathf.Rad2Deg
            : new Vector3(0f, 0f, main.startRotation.Evaluate(nt, NextFloat()) * Mathf.Rad2Deg);
        Color32 color = hasParams && ep.hasColor ? ep.colorValue : (Color32)main.startColor.Evaluate(nt, NextFloat());

        var shapePos = Vector3.Zero;
        var dir = Vector3.UnitZ;
        bool wantShapePosition = !(hasParams && ep.hasPosition) || ep.applyShapeToPosition;
        bool wantShapeDirection = !(hasParams && ep.hasVelocity);
        // Skipped when both position and velocity are overridden, which also saves its random
        // draws. Without a shape, particles start at the origin and head along +Z.
        if (shapeModule.enabled && (wantShapePosition || wantShapeDirection)) SampleShape(out shapePos, out dir);

        bool world = IsWorld;
        Vector3 position;
        // World positions and Shape mode get no scale when drawn, so the shape's offset is scaled
        // now. In the other cases drawing scales it, and doing it here too would apply it twice.
        var local = mainModule.scalingMode == ParticleSystemScalingMode.Shape || world ? shapePos * shapeScaleValue : shapePos;
        if (world)
        {
            // Places the particle on the line between the emitter's last and present positions, so
            // a fast emitter leaves an even trail and not one clump per frame.
            var emitter = hasPreviousEmitter ? Vector3.Lerp(previousEmitterPosition, framePosition, Math.Clamp(emitterFraction, 0f, 1f)) : framePosition;
            var fromShape = emitter + Vector3.Transform(local, frameRotation);
            position = hasParams && ep.hasPosition ? ep.positionValue + (ep.applyShapeToPosition ? Vector3.Transform(local, frameRotation) : Vector3.Zero) : fromShape;
        }
        else
        {
            position = hasParams && ep.hasPosition ? ep.positionValue + (ep.applyShapeToPosition ? local : Vector3.Zero) : local;
        }
        var velocity = hasParams && ep.hasVelocity ? ep.velocityValue : (world ? Vector3.Transform(dir, frameRotation) : dir) * speed;

        p.position = position;
        p.velocity = velocity;
        p.startSize3D = size;
        p.rotation3D = rotation;
        p.angularVelocity3D = hasParams && ep.hasAngular3D ? ep.angular3DValue : hasParams && ep.hasAngular ? new Vector3(0f, 0f, ep.angularValue) : Vector3.Zero;
        p.startColor = color;
        // The minimum keeps later divisions by the start lifetime defined.
        p.startLifetime = MathF.Max(lifetime, 1e-4f);
        p.remainingLifetime = p.startLifetime;
        if (advance > 0f)
        {
            p.remainingLifetime -= advance;
            // It lived and died within this frame. As `count` is not raised, the slot is simply
            // used again, and true tells the caller to carry on.
            if (p.remainingLifetime <= 0f) return true;
            // The part of the frame already lived uses the start velocity alone; gravity and the
            // modules act from the next step on.
            p.position += p.velocity * advance;
        }
        count++;
        drawDirty = true;
        return true;
    }

    /// <summary>
    /// Picks a random start point and a unit direction in the system's space. Each case works in
    /// the shape's own frame; the shared code at the end blends in randomness, then applies the
    /// shape's scale, rotation and offset.
    /// </summary>
    private void SampleShape(out Vector3 position, out Vector3 direction)
    {
        var s = shapeModule;
        float radius = MathF.Max(0f, s.radius);
        float thickness = Math.Clamp(s.radiusThickness, 0f, 1f);
        switch (s.shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                var d = OnUnitSphere();
                if (s.shapeType == ParticleSystemShapeType.Hemisphere) d.Z = MathF.Abs(d.Z);
                // Uniform in the shell between (1 - thickness) and 1 of the radius.
                float inner = 1f - thickness;
                // Volume grows with the cube of the radius, hence the cube root: at thickness 1 a
                // draw of 0.125 gives half the radius. At thickness 0 `r` is 1, so only the
                // surface is used.
                float r = MathF.Cbrt(inner * inner * inner + (1f - inner * inner * inner) * NextFloat());
                position = d * (r * radius);
                direction = d;
                break;
            }
            case ParticleSystemShapeType.Cone:
            case ParticleSystemShapeType.ConeVolume:
            {
                float a = NextFloat() * Math.Clamp(s.arc, 0f, 360f) * Mathf.Deg2Rad;
                float inner = 1f - thickness;
                // Area grows with the square of the radius, so the square root keeps the disc
                // evenly filled: at thickness 1 a draw of 0.25 gives half the radius.
                float r = MathF.Sqrt(inner * inner + (1f - inner * inner) * NextFloat());
                var ring = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                var basePoint = ring * (r * radius);
                // The direction leans out with the distance from the axis, up to the cone's angle at the rim.
                float tilt = Math.Clamp(s.angle, 0f, 90f) * Mathf.Deg2Rad * r;
                // `r` runs from 0 to 1, so with an angle of 30 degrees a particle halfway out
                // leans by 15.
                direction = Vector3.Normalize(new Vector3(ring.X * MathF.Sin(tilt), ring.Y * MathF.Sin(tilt), MathF.Cos(tilt)));
                position = s.shapeType == ParticleSystemShapeType.ConeVolume
                    ? basePoint + direction * (NextFloat() * MathF.Max(0f, s.length))
                    : basePoint;
                break;
            }
            case ParticleSystemShapeType.Box:
                // A box of side 1 around the origin; its real size comes from the shape's scale
                // further down.
                position = new Vector3(NextFloat() - 0.5f, NextFloat() - 0.5f, NextFloat() - 0.5f);
                direction = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Rectangle:
                position = new Vector3(NextFloat() - 0.5f, NextFloat() - 0.5f, 0f);
                direction = Vector3.UnitZ;
                break;
            case ParticleSystemShapeType.Circle:
            {
                float a = NextFloat() * Math.Clamp(s.arc, 0f, 360f) * Mathf.Deg2Rad;
                float inner = 1f - thickness;
                float r = MathF.Sqrt(inner * inner + (1f - inner * inner) * NextFloat());
                direction = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
                position = direction * (r * radius);
                break;
            }
            default: // Edge
                position = new Vector3((NextFloat() * 2f - 1f) * radius, 0f, 0f);
                direction = Vector3.UnitY;
                break;
        }

        // A point at the centre has no outward direction, and normalizing it would give NaN, so it
        // keeps the shape's direction.
        if (s.sphericalDirectionAmount > 0f && position.LengthSquared() > 1e-12f)
            direction = Vector3.Lerp(direction, Vector3.Normalize(position), Math.Clamp(s.sphericalDirectionAmount, 0f, 1f));
        if (s.randomDirectionAmount > 0f)
            direction = Vector3.Lerp(direction, OnUnitSphere(), Math.Clamp(s.randomDirectionAmount, 0f, 1f));
        if (s.randomPositionAmount > 0f) position += OnUnitSphere() * (s.randomPositionAmount * NextFloat());

        // The shape's own frame inside the system's.
        bool turned = s.rotation != Vector3.Zero;
        var q = turned ? Rotation.Euler(s.rotation) : Quaternion.Identity;
        // Scale comes first, then rotation, then the offset, so the scale acts along the shape's
        // own axes. Directions are rotated but not scaled.
        position = (turned ? Vector3.Transform(position * s.scale, q) : position * s.scale) + s.position;
        if (turned) direction = Vector3.Transform(direction, q);
        // Blending opposite directions can cancel out, as +Z and -Z do at one half; +Z then stands
        // in for the missing direction.
        direction = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitZ;
    }

    // ---- storage ----

    private void EnsureCapacity(int needed)
    {
        if (needed <= particles.Length) return;
        int max = Math.Max(1, mainModule.maxParticles);
        // Doubles the buffer, with at least 32 slots, but not past the particle limit: from 32
        // slots, needing 33 with a limit of 50, it grows to 50.
        int cap = Math.Min(max, Math.Max(needed, Math.Max(32, particles.Length * 2)));
        if (cap < needed) cap = needed;
        Array.Resize(ref particles, cap);
    }

    private void Remove(int i)
    {
        count--;
        // Fills the gap with the last live particle, so removal costs the same at any index but
        // changes the order. A loop that removes must look at index `i` again.
        if (i != count) particles[i] = particles[count];
    }

    // ---- random ----

    private uint NextUInt()
    {
        // xorshift32: tiny, fast and the same sequence on every machine.
        uint x = rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        // Zero would map to itself for ever, so it is replaced. Every draw advances this one
        // state; adding, dropping or reordering draws changes all later particles for a given
        // seed.
        rng = x == 0 ? 0x9E3779B9u : x;
        return rng;
    }

    /// <summary>
    /// The top 24 bits fit a float exactly, so the result can be 0 but stays below 1.
    /// </summary>
    private float NextFloat() => (NextUInt() >> 8) * (1f / 16777216f);

    private Vector3 OnUnitSphere()
    {
        // An even height plus an even angle covers the sphere's surface evenly; picking two angles
        // would crowd the poles.
        float z = NextFloat() * 2f - 1f;
        float a = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    /// <summary>A fixed 0..1 value per particle and channel.</summary>
    private static float Rand01(uint seed, uint channel)
    {
        // Keeps no state: the same seed and channel give the same value each frame, so a particle
        // does not jump between its two curves. Properties sharing a channel would vary together.
        uint h = seed ^ (channel * 0x9E3779B9u);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) * (1f / 16777216f);
    }

    // ---- what is drawn ----

    internal Color CurrentColor(in Particle p)
    {
        Color c = p.startColor;
        if (colorModule.enabled) c *= colorModule.color.Evaluate(p.normalizedAge, Rand01(p.randomSeed, ChannelColor));
        return c;
    }

    internal Vector3 CurrentSize(in Particle p)
    {
        var s = p.startSize3D;
        if (!sizeModule.enabled) return s;
        float age = p.normalizedAge, r = Rand01(p.randomSeed, ChannelSize);
        return sizeModule.separateAxes
            ? s * new Vector3(sizeModule.x.Evaluate(age, r), sizeModule.y.Evaluate(age, r), sizeModule.z.Evaluate(age, r))
            : s * sizeModule.size.Evaluate(age, r);
    }

    /// <summary>
    /// Gives the tile to show, counted along the rows of the sheet, or -1 when the module is off.
    /// Tile counts are at least 1, so the remainders below never divide by zero.
    /// </summary>
    internal int CurrentFrame(in Particle p, out int tilesX, out int tilesY)
    {
        var m = sheetModule;
        tilesX = Math.Max(1, m.numTilesX);
        tilesY = Math.Max(1, m.numTilesY);
        if (!m.enabled) return -1;
        bool row = m.animation == ParticleSystemAnimationType.SingleRow;
        int frames = row ? tilesX : tilesX * tilesY;
        float age = p.normalizedAge;
        float f = m.frameOverTime.Evaluate(Mathf.Repeat(age * Math.Max(1, m.cycleCount), 1f), Rand01(p.randomSeed, ChannelSheet));
        int frame = (int)(f * frames) + (int)m.startFrame.Evaluate(0f, Rand01(p.randomSeed, ChannelSheetStart));
        // The second remainder brings negative values into range: with 4 frames, -1 becomes 3. A
        // frame number equal to `frames` wraps to 0.
        frame = ((frame % frames) + frames) % frames;
        if (row)
        {
            int r = m.useRandomRow ? (int)(Rand01(p.randomSeed, ChannelRow) * tilesY) : Math.Clamp(m.rowIndex, 0, tilesY - 1);
            // Moves to the chosen row: with 4 tiles across, frame 1 of row 2 is tile 9.
            frame += Math.Min(r, tilesY - 1) * tilesX;
        }
        return frame;
    }

    /// <summary>Brings the particles' world positions, sizes and colours up to date; false when nothing is live.</summary>
    internal bool EnsureDrawData(out Bounds bounds)
    {
        var t = transform;
        // World-space particles do not follow the transform, so only a change to the particles
        // makes their data stale; others are also rebuilt when the transform's version moves on.
        if (!drawDirty && (IsWorld || drawTransformVersion == t.version))
        {
            bounds = drawBounds;
            return count > 0;
        }
        RefreshFrame();
        bool world = IsWorld;
        // World-space sizes took the scale when emitted, so applying it again would double its
        // effect.
        float scale = world ? 1f : sizeScale;
        var rs = renderScale;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        float pad = 0f;
        for (int i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.drawPosition = world ? p.position : framePosition + Vector3.Transform(p.position * rs, frameRotation);
            p.drawVelocity = world ? p.velocity : Vector3.Transform(p.velocity * rs, frameRotation);
            p.drawSize = CurrentSize(p) * scale;
            p.drawColor = CurrentColor(p);
            p.drawFrame = sheetModule.enabled ? CurrentFrame(p, out _, out _) : -1;
            min = Vector3.Min(min, p.drawPosition);
            max = Vector3.Max(max, p.drawPosition);
            float s = MathF.Max(MathF.Abs(p.drawSize.X), MathF.Max(MathF.Abs(p.drawSize.Y), MathF.Abs(p.drawSize.Z)));
            pad = MathF.Max(pad, s);
        }
        var r = RendererInternal;
        float reach = pad;
        if (r is not null)
        {
            if (r.renderMode == ParticleSystemRenderMode.Mesh && r.mesh is { } m && m.IsAlive)
            {
                var mb = m.bounds;
                // No point of the mesh's box lies further from its origin than the centre's
                // distance plus the length of the extents, however the particle is turned.
                reach = pad * (mb.center.Length() + mb.extents.Length());
            }
            else if (r.renderMode == ParticleSystemRenderMode.Stretch)
            {
                float fastest = 0f;
                for (int i = 0; i < count; i++) fastest = MathF.Max(fastest, particles[i].drawVelocity.Length());
                // Stretched particles reach further with their length scale and with speed, so the
                // fastest one sets the margin for all.
                reach = pad * MathF.Max(1f, MathF.Abs(r.lengthScale)) + fastest * MathF.Abs(r.velocityScale);
            }
            reach += pad * (MathF.Abs(r.pivot.X) + MathF.Abs(r.pivot.Y) + MathF.Abs(r.pivot.Z));
        }
        // The box around the positions grows by `reach` on each side, hence twice that in size.
        // With no particles, `min` and `max` still hold their starting extremes, so an empty box
        // is given instead.
        drawBounds = count > 0 ? new Bounds((min + max) * 0.5f, max - min + new Vector3(reach * 2f)) : default;
        drawDirty = false;
        drawTransformVersion = t.version;
        bounds = drawBounds;
        return count > 0;
    }
}
