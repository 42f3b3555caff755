/*
 * Runs the dragon game's rules without drawing or sound. Direction and Press change the aim and
 * add fireballs at once, while Tick cuts elapsed time into short steps that move peasants, land
 * fireballs, remove escapers and bring arrivals. A landing fireball picks its target in Land,
 * which alone raises Score and Hits. DragonTourFrame compares the running Shots and Hits totals
 * with its last seen values to time its sounds.
 */
namespace Orvane;

/// <summary>
/// Lane defence rules: a dragon on a tower at the left shoots fireballs into one of three lanes while peasants,
/// some armoured, walk in from the right; every peasant burnt to 0 hit points is a point.
/// </summary>
public sealed class DragonTourState
{
    public const float Left = 104f, Right = 384f;
    public const float Flight = 0.32f, Interval = 0.32f;
    public const float MaxStep = 1f / 60f;
    /// <summary>
    /// Both lie outside Left to Right (104 to 384), so a peasant walks in and out through stretches
    /// where no fireball can hit it.
    /// </summary>
    public const float EscapeX = 68f, SpawnX = 405f;

    public struct Peasant
    {
        public float X;
        public int Hp;
        public int MaxHp;
        public float Speed;
        public float Flash;
    }

    public struct Fireball
    {
        public int Zone;
        public float Age;
    }

    public struct Puff
    {
        public float X;
        public float Age;
        public bool Point;
    }

    private readonly PixelRandom random;
    private readonly int[] roster = { 1, 1, 2, 2, 3, 4, 5, 6 };
    /// <summary>
    /// 8 means the roster is used up, so the first draw from it shuffles first.
    /// </summary>
    private int rosterIndex = 8;
    private float spawn = 0.7f;
    private float cooldown;
    private bool directionHeld;

    public DragonTourState(int seed) => random = new PixelRandom(seed);

    public readonly List<Peasant> Peasants = new(16);
    public readonly List<Fireball> Fireballs = new(8);
    public readonly List<Puff> Puffs = new(16);

    public int Zone { get; private set; }
    public int Score { get; private set; }
    public int Escaped { get; private set; }
    public int Shots { get; private set; }
    public int Hits { get; private set; }
    public bool Held { get; private set; }
    public float Time { get; private set; }
    public float Recoil { get; private set; }

    /// <summary>Centre x of lane z.</summary>
    public static float Center(int z) => (z + 0.5f) * 280f / 3f + 104f;

    /// <summary>The lane a peasant at x walks in (meaningful inside the field).</summary>
    public static int LaneOf(float x) => Math.Min(2, (int)((x - 104f) * 3f / 280f));

    /// <summary>Moves the aim one lane; a held direction must be released before the next move.</summary>
    public void Direction(int delta)
    {
        if (directionHeld) return;
        // Set even when the clamp leaves the lane unchanged, so a push at the edge also needs a
        // release.
        directionHeld = true;
        Zone = Math.Clamp(Zone + delta, 0, 2);
    }

    public void ReleaseDirection() => directionHeld = false;
    public void Release() => Held = false;

    public void CancelInput()
    {
        Held = false;
        directionHeld = false;
    }

    public void Press()
    {
        if (Held) return;
        Held = true;
        // A press during the cooldown counts as held but fires nothing and is not queued.
        if (cooldown <= 0f) Shoot();
    }

    public void Shoot()
    {
        // The fireball keeps the lane aimed at now; moving the aim later does not steer it.
        Fireballs.Add(new Fireball { Zone = Zone, Age = 0f });
        cooldown = Interval;
        Shots++;
        Recoil = 0.16f;
    }

    /// <summary>Seconds until the next peasant arrives.</summary>
    public float SpawnDelay => spawn;

    /// <summary>Puts a peasant on the field (tests set up a lane this way).</summary>
    internal void Place(float x, int hp, float speed = 0f)
    {
        Peasants.Add(new Peasant { X = x, Hp = hp, MaxHp = hp, Speed = speed });
    }

    /// <summary>Holds the next arrival back (tests that watch a fixed field).</summary>
    internal void HoldSpawns(float seconds) => spawn = seconds;

    public void Tick(float delta)
    {
        // A delta of 0.04 runs as two steps of 1/60 and one of about 0.0067; zero or less runs
        // none.
        while (delta > 0f)
        {
            float dt = MathF.Min(delta, MaxStep);
            Step(dt);
            delta -= dt;
        }
    }

    /// <summary>
    /// The order matters: peasants move before fireballs land, so hits use the new positions, and
    /// landings come before the escape check. An arrival is added last and first moves in the next
    /// step.
    /// </summary>
    private void Step(float dt)
    {
        cooldown -= dt;
        Time += dt;
        Recoil = MathF.Max(0f, Recoil - dt);

        // Runs backwards so that RemoveAt does not skip an entry. The entries are structs, so the
        // changed copy must be written back.
        for (int i = Puffs.Count - 1; i >= 0; i--)
        {
            var p = Puffs[i];
            p.Age += dt;
            if (p.Age > 0.6f) Puffs.RemoveAt(i);
            else Puffs[i] = p;
        }

        for (int i = 0; i < Peasants.Count; i++)
        {
            var p = Peasants[i];
            p.X -= p.Speed * dt;
            p.Flash = MathF.Max(0f, p.Flash - dt);
            Peasants[i] = p;
        }

        for (int i = Fireballs.Count - 1; i >= 0; i--)
        {
            var f = Fireballs[i];
            f.Age += dt;
            // At steps of 1/60 a fireball lands on its 20th step, as 19/60 is still below 0.32.
            if (f.Age < Flight)
            {
                Fireballs[i] = f;
                continue;
            }
            Fireballs.RemoveAt(i);
            Land(f.Zone);
        }

        for (int i = Peasants.Count - 1; i >= 0; i--)
        {
            if (Peasants[i].X >= EscapeX) continue;
            Escaped++;
            Peasants.RemoveAt(i);
        }

        spawn -= dt;
        if (spawn <= 0f)
        {
            AddPeasant();
            // The base gap shrinks from 1.05 s to its 0.65 s floor at Time 40, and the random part
            // is added on top.
            spawn = MathF.Max(0.65f, 1.05f - 0.01f * Time) + 0.2f * (float)random.NextDouble();
        }
    }

    private void Land(int zone)
    {
        float center = Center(zone);
        int target = -1;
        float best = float.MaxValue;
        for (int i = 0; i < Peasants.Count; i++)
        {
            float x = Peasants[i].X;
            // The bounds test is needed because LaneOf truncates toward zero and caps at 2: x = 80
            // would otherwise count as lane 0. Inside the field, x = 200 gives 288 / 280, lane 1.
            if (x < Left || x >= Right || LaneOf(x) != zone) continue;
            float d = MathF.Abs(x - center);
            // The peasant nearest the lane's centre is hit, not the one furthest left; on a tie
            // the earlier in the list wins.
            if (d < best)
            {
                best = d;
                target = i;
            }
        }
        if (target < 0)
        {
            // An empty lane leaves a puff at its centre and does not count as a hit.
            Puffs.Add(new Puff { X = center, Age = 0f, Point = false });
            return;
        }
        var p = Peasants[target];
        Hits++;
        p.Hp--;
        p.Flash = 0.12f;
        if (p.Hp <= 0)
        {
            Score++;
            Puffs.Add(new Puff { X = p.X, Age = 0f, Point = true });
            Peasants.RemoveAt(target);
        }
        else Peasants[target] = p;
    }

    /// <summary>
    /// The number drawn is both the hit points and the key to the speed range.
    /// </summary>
    private void AddPeasant()
    {
        int a;
        if (Time < 4f) a = random.Next(3) + 1;
        else
        {
            // After the first 4 seconds, which give 1 to 3 hit points, values come from a shuffled
            // roster. Each run of eight draws thus holds 1 and 2 twice and 3 to 6 once.
            if (rosterIndex == 8)
            {
                for (int i = 7; i >= 1; i--)
                {
                    int j = random.Next(i + 1);
                    (roster[i], roster[j]) = (roster[j], roster[i]);
                }
                rosterIndex = 0;
            }
            a = roster[rosterIndex++];
        }
        var (low, high) = a switch
        {
            1 => (140f, 180f),
            2 => (100f, 145f),
            3 => (125f, 160f),
            4 => (70f, 100f),
            5 => (85f, 115f),
            _ => (60f, 80f),
        };
        // The time bonus reaches its cap of 12 at Time 60; at Time 30 it adds 6.
        float speed = low + (high - low) * (float)random.NextDouble() + MathF.Min(12f, 0.2f * Time);
        Peasants.Add(new Peasant { X = SpawnX, Hp = a, MaxHp = a, Speed = speed });
    }
}
