using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Rendering;

public sealed partial class ParticleSystem
{
    /// <summary>
    /// A value that is a constant, a random pick between two constants, a curve over time, or a random blend
    /// between two curves. Curves are read at a 0..1 time (the system's cycle for start values, the particle's
    /// age for over-lifetime values) and scaled by <see cref="curveMultiplier"/>. A float converts to a constant.
    /// </summary>
    [Serializable]
    public struct MinMaxCurve
    {
        public ParticleSystemCurveMode mode;
        public float constantMin;
        public float constantMax;
        public AnimationCurve? curveMin;
        public AnimationCurve? curveMax;
        public float curveMultiplier;

        public MinMaxCurve(float constant)
        {
            mode = ParticleSystemCurveMode.Constant;
            constantMin = constantMax = constant;
            curveMultiplier = 1f;
            curveMin = curveMax = null;
        }

        public MinMaxCurve(float min, float max)
        {
            mode = ParticleSystemCurveMode.TwoConstants;
            constantMin = min;
            constantMax = max;
            curveMultiplier = 1f;
            curveMin = curveMax = null;
        }

        public MinMaxCurve(float multiplier, AnimationCurve curve)
        {
            mode = ParticleSystemCurveMode.Curve;
            curveMultiplier = multiplier;
            curveMax = curve;
            curveMin = null;
            constantMin = constantMax = 0f;
        }

        public MinMaxCurve(float multiplier, AnimationCurve min, AnimationCurve max)
        {
            mode = ParticleSystemCurveMode.TwoCurves;
            curveMultiplier = multiplier;
            curveMin = min;
            curveMax = max;
            constantMin = constantMax = 0f;
        }

        /// <summary>The constant (the upper one of two).</summary>
        public float constant
        {
            readonly get => constantMax;
            set { constantMax = value; if (mode == ParticleSystemCurveMode.Constant) constantMin = value; }
        }

        /// <summary>The curve (the upper one of two).</summary>
        public AnimationCurve? curve
        {
            readonly get => curveMax;
            set => curveMax = value;
        }

        /// <summary>
        /// The overall scale: the constant (the upper one of two) for constant modes, else the curve multiplier.
        /// Setting it on two constants scales both, so their ratio stays.
        /// </summary>
        public float multiplier
        {
            readonly get => mode is ParticleSystemCurveMode.Constant or ParticleSystemCurveMode.TwoConstants ? constantMax : curveMultiplier;
            set
            {
                switch (mode)
                {
                    case ParticleSystemCurveMode.Constant:
                        constantMin = constantMax = value;
                        break;
                    case ParticleSystemCurveMode.TwoConstants:
                        if (constantMax != 0f) constantMin *= value / constantMax;
                        else constantMin = value;
                        constantMax = value;
                        break;
                    default:
                        curveMultiplier = value;
                        break;
                }
            }
        }

        /// <summary>The value at <paramref name="time"/> (0..1); <paramref name="lerp"/> picks between the two constants or curves.</summary>
        public readonly float Evaluate(float time, float lerp = 1f) => mode switch
        {
            ParticleSystemCurveMode.Constant => constantMax,
            ParticleSystemCurveMode.TwoConstants => constantMin + (constantMax - constantMin) * lerp,
            ParticleSystemCurveMode.Curve => (curveMax?.Evaluate(time) ?? 1f) * curveMultiplier,
            _ => ((curveMin?.Evaluate(time) ?? 0f) + ((curveMax?.Evaluate(time) ?? 1f) - (curveMin?.Evaluate(time) ?? 0f)) * lerp) * curveMultiplier,
        };

        /// <summary>The largest value it can give (bounds).</summary>
        internal readonly float MaxValue()
        {
            switch (mode)
            {
                case ParticleSystemCurveMode.Constant: return constantMax;
                case ParticleSystemCurveMode.TwoConstants: return MathF.Max(constantMin, constantMax);
                default:
                    float m = float.MinValue;
                    for (int i = 0; i <= 8; i++)
                    {
                        float t = i / 8f;
                        m = MathF.Max(m, MathF.Max(Evaluate(t, 0f), Evaluate(t, 1f)));
                    }
                    return m;
            }
        }

        public static implicit operator MinMaxCurve(float constant) => new(constant);

        public override readonly string ToString() => mode switch
        {
            ParticleSystemCurveMode.Constant => constantMax.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ParticleSystemCurveMode.TwoConstants => $"[{constantMin}, {constantMax}]",
            _ => $"{mode} x {curveMultiplier}",
        };
    }

    /// <summary>A colour that is a constant, a random pick between two, a gradient over time, or a random blend of two gradients.</summary>
    [Serializable]
    public struct MinMaxGradient
    {
        public ParticleSystemGradientMode mode;
        public Color colorMin;
        public Color colorMax;
        public Gradient? gradientMin;
        public Gradient? gradientMax;

        public MinMaxGradient(Color color)
        {
            mode = ParticleSystemGradientMode.Color;
            colorMin = colorMax = color;
            gradientMin = gradientMax = null;
        }

        public MinMaxGradient(Color min, Color max)
        {
            mode = ParticleSystemGradientMode.TwoColors;
            colorMin = min;
            colorMax = max;
            gradientMin = gradientMax = null;
        }

        public MinMaxGradient(Gradient gradient)
        {
            mode = ParticleSystemGradientMode.Gradient;
            gradientMax = gradient;
            gradientMin = null;
            colorMin = colorMax = Color.white;
        }

        public MinMaxGradient(Gradient min, Gradient max)
        {
            mode = ParticleSystemGradientMode.TwoGradients;
            gradientMin = min;
            gradientMax = max;
            colorMin = colorMax = Color.white;
        }

        public Color color
        {
            readonly get => colorMax;
            set { colorMax = value; if (mode == ParticleSystemGradientMode.Color) colorMin = value; }
        }

        public Gradient? gradient
        {
            readonly get => gradientMax;
            set => gradientMax = value;
        }

        /// <summary>The colour at <paramref name="time"/> (0..1); <paramref name="lerp"/> picks between the two (or along the gradient for RandomColor).</summary>
        public readonly Color Evaluate(float time, float lerp = 1f) => mode switch
        {
            ParticleSystemGradientMode.Color => colorMax,
            ParticleSystemGradientMode.TwoColors => Color.LerpUnclamped(colorMin, colorMax, lerp),
            ParticleSystemGradientMode.Gradient => gradientMax?.Evaluate(time) ?? Color.white,
            ParticleSystemGradientMode.RandomColor => gradientMax?.Evaluate(lerp) ?? Color.white,
            _ => Color.LerpUnclamped(gradientMin?.Evaluate(time) ?? Color.white, gradientMax?.Evaluate(time) ?? Color.white, lerp),
        };

        public static implicit operator MinMaxGradient(Color color) => new(color);
        public static implicit operator MinMaxGradient(Gradient gradient) => new(gradient);
    }
}
