using Handheld.Engine.Mathematics;

namespace Orvane;

/// <summary>Gently swings a displayed console model; neighbouring models swing out of phase.</summary>
public class ConsoleDisplayTurn : Behaviour
{
    /// <summary>The local rotation taken when created.</summary>
    [NonSerialized] public Quaternion start = Quaternion.Identity;

    public override void Awake() => start = transform.localRotation;

    public override void Update() => transform.localRotation = Turn(start, Time.time, transform.position.X);

    /// <summary><paramref name="rest"/> turned about y by 16 sin(0.5 t + x) degrees.</summary>
    public static Quaternion Turn(Quaternion rest, float time, float worldX) =>
        rest * Rotation.Euler(0f, 16f * MathF.Sin(0.5f * time + worldX), 0f);
}
