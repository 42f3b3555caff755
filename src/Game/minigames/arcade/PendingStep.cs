using Handheld.Engine.Physics2D;

namespace Orvane;

/// <summary>
/// Steps a game asks of a 2D body between two physics steps, added up and applied at the next one: a body moved
/// once a frame then covers the same ground at 30 or 144 frames a second, where moving it to "position + step"
/// in every frame would keep only the last frame's step.
/// </summary>
public struct PendingStep
{
    private Vector2 sum;

    public readonly Vector2 Sum => sum;

    public void Add(Vector2 step) => sum += step;

    public void Clear() => sum = Vector2.Zero;

    /// <summary>Moves <paramref name="body"/> by the steps asked for since the last call; call it from a physics step.</summary>
    public void Apply(Rigidbody2D? body)
    {
        if (sum == Vector2.Zero) return;
        if (body) body!.MovePosition(body.position + sum);
        sum = Vector2.Zero;
    }
}
