using Handheld.Engine.Mathematics;
using Handheld.Engine.Navigation;

namespace Orvane;

/// <summary>
/// The rival auto-guide: picks the best rival to duel next (unmet rivals first, rivals with deck games still to
/// win, ranks the player has proven, short walking routes) and drives the avatar along a nav mesh route to it
/// with its own speed, cornering and braking model, until the avatar stands in front of the rival facing it.
/// One instance per player; all times are game time and the motion runs in the physics step.
/// </summary>
public sealed class RivalMatchmaking
{
    public const float SearchInterval = 0.8f;
    public const float RepathInterval = 0.35f;
    public const float ArrivalRange = 6f;
    public const float SampleDistance = 3f;
    public const float StuckTimeout = 2.5f;
    public const float FailedRouteCooldown = 8f;
    public const float CornerTolerance = 0.45f;
    public const float StopDistance = 5.35f;

    /// <summary>The guide's motion settings.</summary>
    [Serializable]
    public sealed class Motion
    {
        public const float DefaultSpeedMultiplier = 1.7f;

        /// <summary>Top speed over the avatar's walking speed.</summary>
        public float speedMultiplier = DefaultSpeedMultiplier;

        /// <summary>Units per second squared.</summary>
        public float acceleration = 54f;
        public float brakeDeceleration = 112f;

        /// <summary>Smoothing time of the heading.</summary>
        public float steeringSeconds = 0.115f;
    }

    /// <summary>One rival the guide may propose.</summary>
    public readonly record struct Candidate(Challenger Rival, string Identity, int GamesLeft, bool Unknown);

    internal readonly List<Candidate> candidates = new();
    internal readonly NavMeshPath path = new();
    internal readonly Motion motion;
    internal readonly Action? playBrake;
    internal Map? map;
    internal bool refreshProgress = true;
    internal string? lastPlayed;
    internal int provenRank;
    internal Challenger? target;
    internal Challenger? failedTarget;
    internal float retryFailedTargetAt;
    internal float nextSearch;
    internal float nextRepath;
    internal float lastMotionAt;
    internal Vector3 lastMotionPosition;
    internal Vector3 plannedTargetPosition;
    /// <summary>The route being followed; empty when idle. Reused, so re-planning allocates nothing.</summary>
    internal readonly List<Vector3> corners = new();
    internal int cornerIndex;
    internal bool hasCandidate;
    internal bool playedBrake;
    internal float speed;
    internal float yawVelocity;

    /// <summary>Where the friendship snapshots and the beaten rivals come from (the stores; tests give their own).</summary>
    internal Func<Challenger, int, RivalFriendshipSnapshot> progressOf = RivalFriendshipProgress.Get;
    internal Func<IReadOnlyList<SalonInvite>> beatenRivals = SalonProgress.Read;

    private readonly List<Challenger> found = new();

    // The best route of the last search, reused from search to search.
    private readonly List<Vector3> bestRoute = new();

    public RivalMatchmaking(Motion motion, Action? playBrake)
    {
        this.motion = motion ?? new Motion();
        this.playBrake = playBrake;
    }

    public bool IsGuiding => target is not null;

    public Challenger? Target => target;

    private static float Now => Time.time;

    // ---- choosing ----

    /// <summary>Whether a guide could start now; searched at most every <see cref="SearchInterval"/>.</summary>
    public bool HasCandidate(Map? currentMap, Character actor, int gameCount)
    {
        if (!currentMap || IsGuiding) return false;
        if (ReferenceEquals(currentMap, map) && Now < nextSearch) return hasCandidate;
        nextSearch = Now + SearchInterval;
        hasCandidate = FindCandidate(currentMap!, actor.MatchmakingPosition, gameCount, out _);
        return hasCandidate;
    }

    /// <summary>Starts guiding toward the best candidate; false when there is none.</summary>
    public bool Begin(Map? currentMap, Character actor, int gameCount)
    {
        if (!currentMap || IsGuiding) return false;
        if (!FindCandidate(currentMap!, actor.MatchmakingPosition, gameCount, out var best))
        {
            hasCandidate = false;
            return false;
        }
        target = best;
        corners.Clear();
        corners.AddRange(bestRoute);
        cornerIndex = 0;
        plannedTargetPosition = best!.transform.position;
        lastMotionPosition = actor.MatchmakingPosition;
        lastMotionAt = Now;
        speed = 0f;
        yawVelocity = 0f;
        playedBrake = false;
        nextRepath = Now + RepathInterval;
        actor.BeginMatchmakingMotion();
        return true;
    }

    /// <summary>A duel started: the rival just played is not proposed until another duel starts.</summary>
    public void RecordDuel(Challenger rival)
    {
        lastPlayed = RivalCartridgeDeck.Identity(rival);
        refreshProgress = true;
        nextSearch = 0f;
    }

    /// <summary>The friendship store changed: the candidates are rebuilt at the next search, which comes at once.</summary>
    public void InvalidateProgress()
    {
        nextSearch = 0f;
        refreshProgress = true;
    }

    internal void RefreshCandidates(Map currentMap, int gameCount)
    {
        map = currentMap;
        refreshProgress = false;
        candidates.Clear();
        provenRank = 0;
        foreach (var invite in beatenRivals()) provenRank = Math.Max(provenRank, invite.rank);
        found.Clear();
        currentMap.sceneObject.GetComponentsInChildren(found, true);
        foreach (var rival in found)
        {
            var club = rival.sceneObject.GetComponent<SalonOpponent>();
            if (club is null || string.IsNullOrEmpty(club.identity)) continue;
            var snapshot = progressOf(rival, gameCount);
            int deck = snapshot.Deck.Count;
            if (snapshot.WonCount >= deck) continue;
            candidates.Add(new Candidate(rival, club.identity, deck - snapshot.WonCount, snapshot.Stage == RivalFriendshipStage.Unknown));
        }
        found.Clear();
    }

    /// <summary>The candidate with the lowest cost from <paramref name="origin"/>, its route left in <see cref="bestRoute"/>; or false.</summary>
    internal bool FindCandidate(Map currentMap, Vector3 origin, int gameCount, out Challenger? best)
    {
        best = null;
        bestRoute.Clear();
        if (refreshProgress || !ReferenceEquals(currentMap, map)) RefreshCandidates(currentMap, gameCount);
        if (!NavMesh.SamplePosition(origin, out var from, SampleDistance, NavMesh.AllAreas)) return false;
        float bestCost = float.PositiveInfinity;
        foreach (var c in candidates)
        {
            var rival = c.Rival;
            if (!CanTarget(rival)) continue;
            if (c.Identity == lastPlayed) continue;
            if (rival.rank > provenRank + 1) continue;
            if (ReferenceEquals(rival, failedTarget) && Now < retryFailedTargetAt) continue;
            if (!NavMesh.SamplePosition(rival.transform.position, out var to, SampleDistance, NavMesh.AllAreas)) continue;
            float baseCost = Math.Max(0, rival.rank - provenRank) * 8f - (c.Unknown ? 8f : 0f) - 2.5f * c.GamesLeft;
            // A route is never shorter than the straight line.
            if (baseCost + Vector3.Distance(from.position, to.position) >= bestCost) continue;
            if (!TryCalculatePath(from.position, to.position)) continue;
            float cost = baseCost + path.Length();
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = rival;
            CopyRoute(bestRoute);
        }
        return best is not null;
    }

    /// <summary>A rival the guide can head for: present, active and enabled, not defeated.</summary>
    internal static bool CanTarget(Challenger? rival) => rival && rival!.isActiveAndEnabled && !rival.isDefeat;

    /// <summary>A complete route with at least one corner into <see cref="path"/>.</summary>
    internal bool TryCalculatePath(Vector3 from, Vector3 to) =>
        NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path) && path.status == NavMeshPathStatus.PathComplete && path.cornerCount > 0;

    // ---- driving ----

    /// <summary>One physics step of the guide; returns the rival once the avatar has arrived in front of it.</summary>
    public Challenger? Tick(Map? currentMap, Character actor)
    {
        if (target is null) return null;
        if (!currentMap || !ReferenceEquals(currentMap, map) || !CanTarget(target))
        {
            Cancel(actor);
            return null;
        }
        float dt = Time.fixedDeltaTime;
        float now = Now;
        var p = actor.MatchmakingPosition;
        var q = target.transform.position;
        float vmax = actor.ExplorationSpeed * motion.speedMultiplier;
        float b = motion.brakeDeceleration;
        var toRival = Flat(q - p);
        float d = toRival.Length();

        float approach = vmax * vmax / (2f * b) + ArrivalRange + 1.5f;
        bool near = d <= approach && actor.CanSeeMatchmakingRival(target, approach);

        if (near && d <= StopDistance + 0.2f)
        {
            BrakeForArrival();
            speed = Mathf.MoveTowards(speed, 0f, b * dt);
            var finalHeading = Steer(actor, toRival, dt);
            var dir = d <= 0.00001f ? Vector3.Zero : toRival / d;
            float limit = MathF.Max(0f, d - (StopDistance - CornerTolerance)) / dt;
            actor.DriveMatchmaking(dir * MathF.Min(speed, limit), finalHeading);
            if (speed <= 0.05f && IsFacing(finalHeading, toRival, 5f))
            {
                var arrived = target;
                Cancel(actor);
                return arrived;
            }
            return null;
        }

        if (Vector3.Distance(p, lastMotionPosition) >= 0.5f)
        {
            lastMotionPosition = p;
            lastMotionAt = now;
        }
        if (now - lastMotionAt >= StuckTimeout)
        {
            Fail(actor);
            return null;
        }

        if (now >= nextRepath && (Vector3.Distance(q, plannedTargetPosition) > 1.5f || cornerIndex >= corners.Count))
        {
            plannedTargetPosition = q;
            nextRepath = now + RepathInterval;
            if (!NavMesh.SamplePosition(p, out var from, SampleDistance, NavMesh.AllAreas)
                || !NavMesh.SamplePosition(q, out var to, SampleDistance, NavMesh.AllAreas)
                || !TryCalculatePath(from.position, to.position))
            {
                Fail(actor);
                return null;
            }
            CopyRoute(corners);
            cornerIndex = 0;
        }

        var route = corners;
        while (cornerIndex < route.Count && Flat(route[cornerIndex] - p).Length() <= CornerTolerance) cornerIndex++;
        if (cornerIndex >= route.Count)
        {
            speed = 0f;
            actor.DriveMatchmaking(Vector3.Zero, actor.MatchmakingRotation);
            return null;
        }

        var corner = route[cornerIndex];
        var toCorner = Flat(corner - p);
        float h = toCorner.Length();
        var u = toCorner / h;
        float limitSpeed;
        var steering = u;
        if (cornerIndex + 1 < route.Count)
        {
            var n = VectorMath.Normalized(Flat(route[cornerIndex + 1] - corner));
            float k = Vector3.Dot(u, n);
            float cornerSpeed = vmax * (Mathf.Clamp01(k) * 0.65f + 0.18f);
            limitSpeed = MathF.Sqrt(b * h + cornerSpeed * cornerSpeed);
            if (k > -0.65f && n != Vector3.Zero)
            {
                float blend = 0.7f * (1f - MathF.Min(1f, h / MathF.Max(1.8f, 0.18f * speed)));
                steering = SlerpDirection(u, n, blend);
            }
        }
        else limitSpeed = vmax;

        var heading = Steer(actor, steering, dt);
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        float facing = MathF.Max(0f, Vector3.Dot(forward, u));
        float facingLimit = vmax * (MathF.Min(facing * facing, 1f) * 0.88f + 0.12f);
        float wanted = MathF.Min(limitSpeed, facingLimit);

        if (near)
        {
            float stopLimit = MathF.Sqrt(MathF.Max(0f, d - StopDistance) * 2f * b);
            if (speed > stopLimit) BrakeForArrival();
            wanted = MathF.Min(wanted, stopLimit);
        }

        speed = Mathf.MoveTowards(speed, wanted, dt * (speed < wanted ? motion.acceleration : b));

        float keepOff = d - (StopDistance - 0.1f);
        float allowed = !near || h < keepOff ? h : keepOff;
        actor.DriveMatchmaking(u * MathF.Min(speed, MathF.Max(0f, allowed) / dt), heading);
        return null;
    }

    /// <summary>Stops guiding: the avatar stops and its interpolation comes back.</summary>
    public void Cancel(Character? actor)
    {
        if (target is null) return;
        target = null;
        corners.Clear();
        nextSearch = 0f;
        if (actor) actor!.EndMatchmakingMotion();
    }

    /// <summary>Abandons the guide and bars its rival for <see cref="FailedRouteCooldown"/>.</summary>
    public void Fail(Character? actor)
    {
        failedTarget = target;
        retryFailedTargetAt = Now + FailedRouteCooldown;
        Cancel(actor);
    }

    /// <summary>The brake sound, once per guide, when braking from at least 5 units per second.</summary>
    internal void BrakeForArrival()
    {
        if (playedBrake || speed < 5f) return;
        playedBrake = true;
        playBrake?.Invoke();
    }

    /// <summary>The heading one step closer to <paramref name="direction"/>: a critically damped yaw, at most 640° per second.</summary>
    internal Quaternion Steer(Character actor, Vector3 direction, float dt)
    {
        var rotation = actor.MatchmakingRotation;
        if (direction.LengthSquared() < 0.0001f) return rotation;
        float wanted = Rotation.Yaw(direction);
        float current = Rotation.Yaw(Vector3.Transform(Vector3.UnitZ, rotation));
        float diff = Mathf.DeltaAngle(current, wanted);
        float yaw = Mathf.SmoothDamp(current, current + diff, ref yawVelocity, motion.steeringSeconds, 640f, dt);
        return Rotation.Euler(0f, yaw, 0f);
    }

    /// <summary>Whether <paramref name="heading"/> faces <paramref name="direction"/> within <paramref name="tolerance"/> degrees.</summary>
    internal static bool IsFacing(Quaternion heading, Vector3 direction, float tolerance)
    {
        if (direction.LengthSquared() < 0.0001f) return true;
        var forward = Vector3.Transform(Vector3.UnitZ, heading);
        if (forward.LengthSquared() < 1e-8f) return tolerance >= 0f;
        return VectorMath.Angle(forward, direction) <= tolerance;
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private void CopyRoute(List<Vector3> into)
    {
        into.Clear();
        var points = path.Corners;
        for (int i = 0; i < points.Length; i++) into.Add(points[i]);
    }

    // Turns unit vector a toward unit vector b by t of the angle between them.
    private static Vector3 SlerpDirection(Vector3 a, Vector3 b, float t)
    {
        float angle = VectorMath.Angle(a, b);
        return angle < 0.001f ? a : VectorMath.RotateTowards(a, b, angle * t, 0f);
    }
}
