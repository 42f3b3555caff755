using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// The system's cycle and every particle's start values. Start values are read at the cycle's time
    /// (0..1 of <see cref="duration"/>) with a random pick per particle. Rotations here are in radians.
    /// </summary>
    [Serializable]
    public sealed class MainModule
    {
        /// <summary>Seconds of one cycle (emission over time and bursts are laid out on it).</summary>
        public float duration = 5f;
        public bool loop = true;
        /// <summary>A looping system starts as if it had already run one cycle.</summary>
        public bool prewarm;
        public MinMaxCurve startDelay = 0f;
        public MinMaxCurve startLifetime = 5f;
        public MinMaxCurve startSpeed = 5f;
        public bool startSize3D;
        public MinMaxCurve startSize = 1f;
        public MinMaxCurve startSizeX = 1f;
        public MinMaxCurve startSizeY = 1f;
        public MinMaxCurve startSizeZ = 1f;
        public bool startRotation3D;
        /// <summary>Radians about the view axis.</summary>
        public MinMaxCurve startRotation = 0f;
        public MinMaxCurve startRotationX = 0f;
        public MinMaxCurve startRotationY = 0f;
        public MinMaxCurve startRotationZ = 0f;
        public MinMaxGradient startColor = Color.white;
        /// <summary>Times the physics world's gravity (<see cref="Handheld.Engine.Physics.Physics.gravity"/>).</summary>
        public MinMaxCurve gravityModifier = 0f;
        public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
        /// <summary>The space of <see cref="ParticleSystemSimulationSpace.Custom"/> (the system's own when unset).</summary>
        public Transform? customSimulationSpace;
        public float simulationSpeed = 1f;
        public bool useUnscaledTime;
        public ParticleSystemScalingMode scalingMode = ParticleSystemScalingMode.Local;
        public bool playOnAwake = true;
        public int maxParticles = 1000;
        public ParticleSystemStopAction stopAction = ParticleSystemStopAction.None;
        public ParticleSystemCullingMode cullingMode = ParticleSystemCullingMode.Automatic;

        public float startDelayMultiplier { get => startDelay.multiplier; set => startDelay.multiplier = value; }
        public float startLifetimeMultiplier { get => startLifetime.multiplier; set => startLifetime.multiplier = value; }
        public float startSpeedMultiplier { get => startSpeed.multiplier; set => startSpeed.multiplier = value; }
        public float startSizeMultiplier { get => startSize.multiplier; set => startSize.multiplier = value; }
        public float startSizeXMultiplier { get => startSizeX.multiplier; set => startSizeX.multiplier = value; }
        public float startSizeYMultiplier { get => startSizeY.multiplier; set => startSizeY.multiplier = value; }
        public float startSizeZMultiplier { get => startSizeZ.multiplier; set => startSizeZ.multiplier = value; }
        public float startRotationMultiplier { get => startRotation.multiplier; set => startRotation.multiplier = value; }
        public float gravityModifierMultiplier { get => gravityModifier.multiplier; set => gravityModifier.multiplier = value; }
    }

    /// <summary>Particles the system makes itself: a rate per second of the cycle, per unit the emitter moves, and bursts.</summary>
    [Serializable]
    public sealed class EmissionModule
    {
        public bool enabled = true;
        /// <summary>Particles per second, read at the cycle's time.</summary>
        public MinMaxCurve rateOverTime = 10f;
        /// <summary>Particles per world unit the emitter travels.</summary>
        public MinMaxCurve rateOverDistance = 0f;
        private Burst[] bursts = [];

        public float rateOverTimeMultiplier { get => rateOverTime.multiplier; set => rateOverTime.multiplier = value; }
        public float rateOverDistanceMultiplier { get => rateOverDistance.multiplier; set => rateOverDistance.multiplier = value; }

        public int burstCount
        {
            get => bursts.Length;
            set
            {
                value = Math.Max(0, value);
                if (value == bursts.Length) return;
                int old = bursts.Length;
                Array.Resize(ref bursts, value);
                for (int i = old; i < value; i++) bursts[i] = new Burst(0f, 30);
            }
        }

        public void SetBursts(Burst[] list) => SetBursts(list, list?.Length ?? 0);

        public void SetBursts(Burst[]? list, int size)
        {
            bursts = new Burst[Math.Clamp(size, 0, list?.Length ?? 0)];
            if (list is not null) Array.Copy(list, bursts, bursts.Length);
        }

        /// <summary>Copies the bursts into <paramref name="into"/>; returns how many there are.</summary>
        public int GetBursts(Burst[] into)
        {
            Array.Copy(bursts, into, Math.Min(into.Length, bursts.Length));
            return bursts.Length;
        }

        public Burst GetBurst(int index) => bursts[index];

        public void SetBurst(int index, Burst burst) => bursts[index] = burst;

        internal Burst[] BurstsInternal => bursts;
    }

    /// <summary>
    /// Where particles start and which way they fly, in the shape's own frame (<see cref="position"/>,
    /// <see cref="rotation"/> in degrees, <see cref="scale"/>) inside the system's. Cones, hemispheres, boxes and
    /// rectangles point along +Z, circles lie in the XY plane and fly outward, edges run along X and fly up +Y.
    /// </summary>
    [Serializable]
    public sealed class ShapeModule
    {
        public bool enabled = true;
        public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
        public float radius = 1f;
        /// <summary>1 emits from the whole volume or area, 0 from its surface or rim only.</summary>
        public float radiusThickness = 1f;
        /// <summary>The cone's half angle in degrees.</summary>
        public float angle = 25f;
        /// <summary>The part of the circle used, in degrees.</summary>
        public float arc = 360f;
        /// <summary>How far a cone volume reaches.</summary>
        public float length = 5f;
        public Vector3 position;
        public Vector3 rotation;
        public Vector3 scale = Vector3.One;
        /// <summary>Blends each direction toward a random one (0 none, 1 fully random).</summary>
        public float randomDirectionAmount;
        /// <summary>Blends each direction toward straight out from the shape's centre.</summary>
        public float sphericalDirectionAmount;
        /// <summary>Moves each start point by up to this much in a random direction.</summary>
        public float randomPositionAmount;
    }

    /// <summary>A velocity added to each particle's own, by age (it moves the particle but does not accumulate).</summary>
    [Serializable]
    public sealed class VelocityOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve x = 0f;
        public MinMaxCurve y = 0f;
        public MinMaxCurve z = 0f;
        public ParticleSystemSimulationSpace space = ParticleSystemSimulationSpace.Local;
        /// <summary>Scales the particle's own velocity, by age.</summary>
        public MinMaxCurve speedModifier = 1f;

        public float xMultiplier { get => x.multiplier; set => x.multiplier = value; }
        public float yMultiplier { get => y.multiplier; set => y.multiplier = value; }
        public float zMultiplier { get => z.multiplier; set => z.multiplier = value; }
    }

    /// <summary>Slows particles: speed above <see cref="limit"/> is removed by <see cref="dampen"/> (per 1/30 s), and <see cref="drag"/> brakes them by age.</summary>
    [Serializable]
    public sealed class LimitVelocityOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve limit = 1f;
        /// <summary>0 keeps the excess speed, 1 removes it at once.</summary>
        public float dampen = 1f;
        /// <summary>Speed lost per second, as a fraction of the speed.</summary>
        public MinMaxCurve drag = 0f;

        public float limitMultiplier { get => limit.multiplier; set => limit.multiplier = value; }
        public float dragMultiplier { get => drag.multiplier; set => drag.multiplier = value; }
    }

    /// <summary>An acceleration by age (accumulates into the particle's velocity).</summary>
    [Serializable]
    public sealed class ForceOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve x = 0f;
        public MinMaxCurve y = 0f;
        public MinMaxCurve z = 0f;
        public ParticleSystemSimulationSpace space = ParticleSystemSimulationSpace.Local;
    }

    /// <summary>Multiplies the start colour by age.</summary>
    [Serializable]
    public sealed class ColorOverLifetimeModule
    {
        public bool enabled;
        public MinMaxGradient color = Color.white;
    }

    /// <summary>Multiplies the start size by age.</summary>
    [Serializable]
    public sealed class SizeOverLifetimeModule
    {
        public bool enabled;
        public MinMaxCurve size = new(1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        public bool separateAxes;
        public MinMaxCurve x = new(1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        public MinMaxCurve y = new(1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        public MinMaxCurve z = new(1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));

        public float sizeMultiplier { get => size.multiplier; set => size.multiplier = value; }
    }

    /// <summary>Turns particles by age, in radians per second.</summary>
    [Serializable]
    public sealed class RotationOverLifetimeModule
    {
        public bool enabled;
        public bool separateAxes;
        public MinMaxCurve x = 0f;
        public MinMaxCurve y = 0f;
        public MinMaxCurve z = MathF.PI / 4f;

        public float zMultiplier { get => z.multiplier; set => z.multiplier = value; }
    }

    /// <summary>Plays a flip-book of <see cref="numTilesX"/> x <see cref="numTilesY"/> tiles (top-left first) over each particle's life.</summary>
    [Serializable]
    public sealed class TextureSheetAnimationModule
    {
        public bool enabled;
        public int numTilesX = 1;
        public int numTilesY = 1;
        public ParticleSystemAnimationType animation = ParticleSystemAnimationType.WholeSheet;
        /// <summary>The row of a single-row animation (random per particle when <see cref="useRandomRow"/>).</summary>
        public int rowIndex;
        public bool useRandomRow;
        /// <summary>The frame as a fraction of the sheet (0..1), by age.</summary>
        public MinMaxCurve frameOverTime = new(1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
        /// <summary>The first frame (in frames).</summary>
        public MinMaxCurve startFrame = 0f;
        public int cycleCount = 1;
    }
}
