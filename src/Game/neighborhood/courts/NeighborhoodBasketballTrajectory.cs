namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// Ballistics of the court's ball under the engine's stepped integration (velocity first, then position, once per
/// fixed step): where a launched body is after some seconds, the launch that lands on a target over an apex, and
/// whether a falling ball passes cleanly through a ring.
/// </summary>
public static class NeighborhoodBasketballTrajectory
{
    /// <summary>
    /// The launch velocity that carries a body from <paramref name="from"/> over an apex <paramref name="clearance"/>
    /// above the higher of the two points down onto <paramref name="target"/>, and the flight's length. Fails for a
    /// gravity that is too weak, points up or leans sideways, and for a clearance that is not positive.
    /// </summary>
    public static bool TrySolve(Vector3 from, Vector3 target, float clearance, Vector3 gravity, float fixedStep, out Vector3 velocity, out float seconds)
    {
        velocity = Vector3.Zero;
        seconds = 0f;
        if (!(gravity.Y < -0.01f) || !(clearance > 0f) || gravity.X * gravity.X + gravity.Z * gravity.Z > 0.0001f) return false;
        float apex = MathF.Max(from.Y, target.Y) + clearance;
        float up = MathF.Sqrt(2f * (apex - from.Y) / -gravity.Y);
        float down = MathF.Sqrt(2f * (apex - target.Y) / -gravity.Y);
        seconds = up + down;
        // The half-step terms make the stepped integration land on the target rather than beside it.
        float h = fixedStep * 0.5f;
        velocity = new Vector3(
            (target.X - from.X) / seconds - gravity.X * h,
            -gravity.Y * up - gravity.Y * h,
            (target.Z - from.Z) / seconds - gravity.Z * h);
        return true;
    }

    /// <summary>Where a body launched from <paramref name="origin"/> with <paramref name="velocity"/> is after <paramref name="seconds"/> of fixed steps.</summary>
    public static Vector3 Position(Vector3 origin, Vector3 velocity, Vector3 gravity, float fixedStep, float seconds) =>
        origin + (velocity + gravity * (fixedStep * 0.5f)) * seconds + gravity * (seconds * seconds * 0.5f);

    /// <summary>
    /// Whether a ball moving from <paramref name="from"/> to <paramref name="to"/> falls through the ring's plane
    /// inside the opening, with room for its own radius.
    /// </summary>
    public static bool CrossesOpening(Vector3 from, Vector3 to, Vector3 center, float innerRadius, float ballRadius)
    {
        if (!(from.Y > center.Y && to.Y <= center.Y && to.Y < from.Y)) return false;
        float e = innerRadius - ballRadius;
        if (e <= 0f) return false;
        float t = Math.Clamp((from.Y - center.Y) / (from.Y - to.Y), 0f, 1f);
        var p = from + (to - from) * t;
        float dx = p.X - center.X, dz = p.Z - center.Z;
        return dx * dx + dz * dz <= e * e;
    }
}
