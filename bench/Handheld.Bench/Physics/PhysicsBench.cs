using System.Diagnostics;
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Physics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Handheld.Bench.Physics;

/// <summary>
/// 200 dynamic bodies resting on a field of 500 static pillars, stepped through our layer (the engine's
/// frame with its physics system: syncs, step, write-back, contact tracking, callbacks) and, in the same
/// run, the same bodies in bare Jitter2 worlds. Prints ms per step, the ratio (budget 1.2) and the bytes
/// our layer allocates per steady step (budget 0).
/// <para>
/// A tenth of the bodies carry a collision handler, so callbacks are part of the timing; trigger zones
/// with handlers join for the allocation count. Bodies are kept awake in every world (sleeping ones make
/// a step nearly free). The budget is judged against a bare world whose bodies are created among other
/// objects, as in any program that has a scene around its physics; a bare world built in a tight loop
/// sits packed in memory and steps a few per cent faster, and is printed too.
/// </para>
/// </summary>
public static class PhysicsBench
{
    private const int Statics = 500, Dynamics = 200, Zones = 10;
    private const float Dt = 0.02f;
    private const int Warmup = 80, Rounds = 101, StepsPerRound = 4, AllocationSteps = 200;

    private sealed class Counter : Behaviour, ICollisionHandler, ITriggerHandler
    {
        public int contacts;
        public float lastNormalY;
        public void OnCollisionEnter(Collision c) { contacts++; if (c.contactCount > 0) lastNormalY = c.contacts[0].normal.Y; }
        public void OnCollisionStay(Collision c) => contacts++;
        public void OnTriggerEnter(Collider other) => contacts++;
        public void OnTriggerStay(Collider other) => contacts++;
    }

    /// <summary>Stand-in for the scene objects a program allocates beside its bodies.</summary>
    private static readonly List<object> sceneStandIns = new();

    // Pillars in a 25 × 20 grid (tops at y = 0, some lower); each dynamic body drops onto a pillar of its
    // own, so all worlds run the same simulation and stay comparable step for step.
    private static Vector3 StaticPosition(int i) => new((i % 25) * 2.5f - 30f, -0.5f - (i % 3) * 0.25f, (i / 25) * 2.5f - 25f);
    private static Vector3 StaticSize(int i) => new(2f, 1f + (i % 3) * 0.5f, 2f);
    private static Vector3 DynamicPosition(int i) => StaticPosition(i * 5 / 2) + new Vector3(0.1f * (i % 3), 1.5f + (i % 4) * 0.5f, 0f);
    private static bool IsSphere(int i) => (i & 1) == 0;

    [Harness("physics")]
    public static int Run(string[] args)
    {
        Log.EchoToConsole = false;
        Runtime.Reset();
        double clock = 0;
        Runtime.Clock = () => clock;
        Time.fixedDeltaTime = Dt;
        BuildOurs();
        var bare = BuildBare(amongObjects: true);
        var packed = BuildBare(amongObjects: false);
        PhysicsSystem.Ensure().AllowDeactivation = false;
        bare.AllowDeactivation = false;
        packed.AllowDeactivation = false;

        for (int i = 0; i < Warmup; i++)
        {
            clock += Dt;
            Runtime.RunFrame(Dt);
            bare.Step(Dt, false);
            packed.Step(Dt, false);
        }

        // Interleaved rounds, so the machine's load hits every side alike; medians decide.
        var ours = new double[Rounds];
        var ownCode = new double[Rounds];
        var theirs = new double[Rounds];
        var packedRounds = new double[Rounds];
        var ratios = new double[Rounds];
        var packedRatios = new double[Rounds];
        double tick = 1000.0 / Stopwatch.Frequency;
        for (int r = 0; r < Rounds; r++)
        {
            long engine = 0;
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < StepsPerRound; i++)
            {
                clock += Dt;
                Runtime.RunFrame(Dt);
                engine += PhysicsSystem.lastEngineStepTicks;
            }
            long total = Stopwatch.GetTimestamp() - start;
            ours[r] = total * tick / StepsPerRound;
            ownCode[r] = (total - engine) * tick / StepsPerRound;
            theirs[r] = StepTicks(bare) * tick / StepsPerRound;
            packedRounds[r] = StepTicks(packed) * tick / StepsPerRound;
            ratios[r] = ours[r] / theirs[r];
            packedRatios[r] = ours[r] / packedRounds[r];
        }
        double ratio = Median(ratios);

        AddZones();
        for (int i = 0; i < Warmup; i++) { clock += Dt; Runtime.RunFrame(Dt); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < AllocationSteps; i++) { clock += Dt; Runtime.RunFrame(Dt); }
        long perStep = (GC.GetAllocatedBytesForCurrentThread() - before) / AllocationSteps;

        Console.WriteLine($"physics: {Dynamics} dynamic bodies on {Statics} static colliders, {Rounds} rounds of {StepsPerRound} steps of {Dt * 1000:F0} ms (medians)");
        Console.WriteLine($"  our layer             {Median(ours):F3} ms/step, of which our own code {Median(ownCode):F3}");
        Console.WriteLine($"  bare Jitter2          {Median(theirs):F3} ms/step (bodies among other objects)");
        Console.WriteLine($"  bare Jitter2, packed  {Median(packedRounds):F3} ms/step");
        Console.WriteLine($"  ratio                 {ratio:F2} (budget 1.20); against the packed world {Median(packedRatios):F2}");
        Console.WriteLine($"  allocated             {perStep} bytes/step over {AllocationSteps} steady steps with triggers (budget 0)");
        bare.Dispose();
        packed.Dispose();
        sceneStandIns.Clear();
        Runtime.Reset();
        Log.EchoToConsole = true;
        bool ok = ratio <= 1.2 && perStep == 0;
        Console.WriteLine(ok ? "  within budget" : "  OVER BUDGET");
        return ok ? 0 : 1;
    }

    private static long StepTicks(Jitter2.World w)
    {
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < StepsPerRound; i++) w.Step(Dt, false);
        return Stopwatch.GetTimestamp() - start;
    }

    /// <summary>Objects are configured while inactive and then switched on, as template copies arrive.</summary>
    private static void BuildOurs()
    {
        for (int i = 0; i < Statics; i++)
        {
            var o = new SceneObject("static" + i);
            o.SetActive(false);
            o.transform.position = StaticPosition(i);
            o.AddComponent<BoxCollider>().size = StaticSize(i);
            o.SetActive(true);
        }
        for (int i = 0; i < Dynamics; i++)
        {
            var o = new SceneObject("body" + i);
            o.SetActive(false);
            o.transform.position = DynamicPosition(i);
            if (IsSphere(i)) o.AddComponent<SphereCollider>().radius = 0.5f;
            else o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>();
            if (i % 10 == 0) o.AddComponent<Counter>();
            o.SetActive(true);
        }
    }

    private static void AddZones()
    {
        for (int i = 0; i < Zones; i++)
        {
            var o = new SceneObject("zone" + i);
            o.SetActive(false);
            o.transform.position = DynamicPosition(i * 20);
            var b = o.AddComponent<BoxCollider>();
            b.isTrigger = true;
            b.size = new Vector3(2f, 2f, 2f);
            o.AddComponent<Counter>();
            o.SetActive(true);
        }
    }

    /// <summary>The same bodies with the settings our layer gives them (no linear drag, angular drag 0.05, friction 0.6).</summary>
    private static Jitter2.World BuildBare(bool amongObjects)
    {
        var w = new Jitter2.World();
        for (int i = 0; i < Statics; i++)
        {
            if (amongObjects) AddStandIn();
            var b = w.CreateRigidBody();
            var s = StaticSize(i);
            b.Position = StaticPosition(i);
            b.AddShape(new BoxShape(s.X, s.Y, s.Z), MassInertiaUpdateMode.Preserve);
            b.MotionType = MotionType.Static;
            b.Friction = 0.6f;
            b.Restitution = 0f;
        }
        float angular = 0.05f * Dt / (1f + 0.05f * Dt);
        for (int i = 0; i < Dynamics; i++)
        {
            if (amongObjects) AddStandIn();
            var b = w.CreateRigidBody();
            b.Position = DynamicPosition(i);
            b.MotionType = MotionType.Dynamic;
            b.Friction = 0.6f;
            b.Restitution = 0f;
            b.Damping = (0f, angular);
            b.AddShape(IsSphere(i) ? new SphereShape(0.5f) : new BoxShape(1f), MassInertiaUpdateMode.Preserve);
            b.SetMassInertia(1f);
        }
        return w;
    }

    /// <summary>About what a scene object with a transform and a collider occupies.</summary>
    private static void AddStandIn()
    {
        for (int k = 0; k < 8; k++) sceneStandIns.Add(new byte[120]);
    }

    private static double Median(double[] values)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }
}
