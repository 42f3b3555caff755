using System.Numerics;

namespace Handheld.Engine.Rendering;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// A shot of particles at a time of the system's cycle, repeated <see cref="cycleCount"/> times (0: for as long
    /// as the cycle lasts) every <see cref="repeatInterval"/> seconds, each shot happening with <see cref="probability"/>.
    /// </summary>
    [Serializable]
    public struct Burst
    {
        public float time;
        public MinMaxCurve count;
        public int cycleCount;
        public float repeatInterval;
        public float probability;

        public Burst(float time, MinMaxCurve count) : this(time, count, 1, 0.01f) { }

        public Burst(float time, MinMaxCurve count, int cycleCount, float repeatInterval)
        {
            this.time = time;
            this.count = count;
            this.cycleCount = cycleCount;
            this.repeatInterval = repeatInterval;
            probability = 1f;
        }

        public Burst(float time, short count) : this(time, new MinMaxCurve(count)) { }

        public Burst(float time, short minCount, short maxCount) : this(time, new MinMaxCurve(minCount, maxCount)) { }

        public Burst(float time, short minCount, short maxCount, int cycleCount, float repeatInterval)
            : this(time, new MinMaxCurve(minCount, maxCount), cycleCount, repeatInterval) { }

        public short minCount
        {
            readonly get => (short)count.constantMin;
            set { count.mode = ParticleSystemCurveMode.TwoConstants; count.constantMin = value; }
        }

        public short maxCount
        {
            readonly get => (short)count.constantMax;
            set { count.mode = ParticleSystemCurveMode.TwoConstants; count.constantMax = value; }
        }
    }

    /// <summary>
    /// Overrides for <see cref="Emit(EmitParams, int)"/>: every value set replaces what the modules would give,
    /// everything left unset comes from them. Positions and velocities are in the simulation space; the shape
    /// is not applied to a set position unless <see cref="applyShapeToPosition"/>. Angles are in degrees.
    /// </summary>
    public struct EmitParams
    {
        internal Vector3 positionValue, velocityValue, size3DValue, rotation3DValue, angular3DValue;
        internal Color32 colorValue;
        internal float sizeValue, lifetimeValue, rotationValue, angularValue;
        internal uint seedValue;
        internal bool hasPosition, hasVelocity, hasSize, hasSize3D, hasColor, hasLifetime, hasRotation, hasRotation3D, hasAngular, hasAngular3D, hasSeed;

        public Vector3 position { readonly get => positionValue; set { positionValue = value; hasPosition = true; } }
        public Vector3 velocity { readonly get => velocityValue; set { velocityValue = value; hasVelocity = true; } }
        public float startSize { readonly get => sizeValue; set { sizeValue = value; hasSize = true; hasSize3D = false; } }
        public Vector3 startSize3D { readonly get => size3DValue; set { size3DValue = value; hasSize3D = true; hasSize = false; } }
        public Color32 startColor { readonly get => colorValue; set { colorValue = value; hasColor = true; } }
        public float startLifetime { readonly get => lifetimeValue; set { lifetimeValue = value; hasLifetime = true; } }
        /// <summary>Degrees about the view axis.</summary>
        public float rotation { readonly get => rotationValue; set { rotationValue = value; hasRotation = true; hasRotation3D = false; } }
        /// <summary>Degrees about x, y and z (mesh particles turn in 3D; billboards use z).</summary>
        public Vector3 rotation3D { readonly get => rotation3DValue; set { rotation3DValue = value; hasRotation3D = true; hasRotation = false; } }
        /// <summary>Degrees per second.</summary>
        public float angularVelocity { readonly get => angularValue; set { angularValue = value; hasAngular = true; hasAngular3D = false; } }
        public Vector3 angularVelocity3D { readonly get => angular3DValue; set { angular3DValue = value; hasAngular3D = true; hasAngular = false; } }
        public uint randomSeed { readonly get => seedValue; set { seedValue = value; hasSeed = true; } }

        /// <summary>With a set position: add the shape's offset to it.</summary>
        public bool applyShapeToPosition { readonly get; set; }

        public void ResetPosition() => hasPosition = false;
        public void ResetVelocity() => hasVelocity = false;
        public void ResetStartSize() { hasSize = false; hasSize3D = false; }
        public void ResetStartColor() => hasColor = false;
        public void ResetStartLifetime() => hasLifetime = false;
        public void ResetRotation() { hasRotation = false; hasRotation3D = false; }
        public void ResetAngularVelocity() { hasAngular = false; hasAngular3D = false; }
        public void ResetRandomSeed() => hasSeed = false;
    }

    /// <summary>
    /// One particle as <see cref="GetParticles(Span{Particle})"/> gives it: position and velocity in the
    /// simulation space, angles in degrees, colour and size as emitted (the over-lifetime modules apply on top).
    /// </summary>
    public struct Particle
    {
        public Vector3 position;
        public Vector3 velocity;
        public Vector3 startSize3D;
        public Vector3 rotation3D;
        public Vector3 angularVelocity3D;
        public Color32 startColor;
        public float startLifetime;
        public float remainingLifetime;
        public uint randomSeed;

        // What the renderer draws this frame (world space, over-lifetime modules applied).
        internal Vector3 drawPosition;
        internal Vector3 drawVelocity;
        internal Vector3 drawSize;
        internal Color drawColor;
        internal int drawFrame;

        public float startSize
        {
            readonly get => startSize3D.X;
            set => startSize3D = new Vector3(value);
        }

        public float rotation
        {
            readonly get => rotation3D.Z;
            set => rotation3D = new Vector3(0f, 0f, value);
        }

        public float angularVelocity
        {
            readonly get => angularVelocity3D.Z;
            set => angularVelocity3D = new Vector3(0f, 0f, value);
        }

        /// <summary>How far through its life the particle is (0 new, 1 about to die).</summary>
        public readonly float normalizedAge => startLifetime > 0f ? Math.Clamp(1f - remainingLifetime / startLifetime, 0f, 1f) : 1f;

        /// <summary>The colour drawn now: the start colour times the colour over lifetime.</summary>
        public readonly Color GetCurrentColor(ParticleSystem system) => system.CurrentColor(this);

        /// <summary>The size drawn now (before the system's scale): the start size times the size over lifetime.</summary>
        public readonly float GetCurrentSize(ParticleSystem system) => system.CurrentSize(this).X;

        public readonly Vector3 GetCurrentSize3D(ParticleSystem system) => system.CurrentSize(this);
    }
}
