/*
 * Checks how a NavMeshAgent moves over the floor and crate that NavWorld bakes: steering, turning,
 * pausing, warping, losing its mesh and allocating memory. Spawn places an agent, the test sets a
 * goal or changes the agent, and Step runs frames of a sixtieth of a second before the result is
 * read. Nav data is added through the static NavMesh and not handed to the agent, so in most tests
 * it has to be added before Spawn for the agent to start on a mesh.
 */
using System.Numerics;
using Handheld.Engine.Navigation;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Navigation;

public sealed class NavMeshAgentTests : EngineTest
{
    /// <summary>
    /// The position is set before the component is added, because the agent binds to the mesh as it
    /// is added: callers read isOnNavMesh and the snapped height without a step in between.
    /// </summary>
    private static NavMeshAgent Spawn(Vector3 at, float stoppingDistance = 0f)
    {
        var o = new SceneObject("walker");
        o.transform.position = at;
        var agent = o.AddComponent<NavMeshAgent>();
        agent.stoppingDistance = stoppingDistance;
        return agent;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_walks_round_the_obstacle_and_stops_at_its_stopping_distance(float stoppingDistance)
    {
        NavMesh.AddNavMeshData(NavWorld.FloorWithCrate());
        var agent = Spawn(new Vector3(-6, 0.3f, -1), stoppingDistance);
        var goal = new Vector3(6, 0, 1);
        Assert.True(agent.isOnNavMesh);
        Assert.Equal(0f, agent.transform.position.Y, 0.001f); // snapped onto the surface

        Assert.True(agent.SetDestination(goal));
        Assert.False(agent.pathPending);
        Assert.True(agent.hasPath);
        // The straight line is already sqrt(12² + 2²), about 12.17, and the way round the crate is
        // longer.
        Assert.True(agent.remainingDistance > 12f);

        float maxSpeed = 0f;
        // Twelve seconds of frames, enough to arrive and come to rest. The crate check uses a
        // margin of 0.25, half the 0.5 by which the mesh keeps clear of the crate.
        for (int i = 0; i < 60 * 12; i++)
        {
            Step();
            var p = agent.transform.position;
            Assert.False(NavWorld.InsideCrate(p, 0.25f), $"inside the crate at {p}");
            maxSpeed = MathF.Max(maxSpeed, agent.velocity.Length());
        }

        Assert.True(maxSpeed <= agent.speed + 1e-3f, $"max speed {maxSpeed}");
        Assert.True(maxSpeed > agent.speed * 0.9f, "it got up to speed");
        Assert.True(agent.remainingDistance <= stoppingDistance + 1e-3f, $"remaining {agent.remainingDistance}");
        Assert.Equal(0f, agent.velocity.Length(), 0.001f);
        float left = Vector3.Distance(agent.transform.position, goal);
        // With a stopping distance of 1.5 the agent must end between 1.4 and 1.55 from the goal,
        // so stopping too early fails as well as overshooting.
        Assert.InRange(left, stoppingDistance - 0.1f, stoppingDistance + 0.05f);
        Assert.Equal(goal, agent.destination);
    }

    [Fact]
    public void An_agent_turns_toward_its_motion_at_its_angular_speed()
    {
        NavMesh.AddNavMeshData(NavWorld.FloorWithCrate());
        var agent = Spawn(new Vector3(-6, 0, 6));
        agent.angularSpeed = 90f;
        agent.SetDestination(new Vector3(6, 0, 6)); // along +x: yaw 90 from the starting yaw 0

        // 90 degrees a second for 0.5 s gives 45. The next full second could turn 90 more, but the
        // yaw must stop at 90, the direction of travel.
        Step(30); // half a second
        Assert.Equal(45f, agent.transform.eulerAngles.Y, 1.5f);
        Step(60);
        Assert.Equal(90f, agent.transform.eulerAngles.Y, 0.5f);
    }

    [Fact]
    public void Stopping_keeps_the_path_and_resuming_goes_on()
    {
        NavMesh.AddNavMeshData(NavWorld.FloorWithCrate());
        var agent = Spawn(new Vector3(-6, 0, 6));
        agent.SetDestination(new Vector3(6, 0, 6));
        Step(30);

        agent.isStopped = true;
        var held = agent.transform.position;
        // The position is compared exactly, so a stopped agent may not coast for even one frame.
        Step(30);

        Assert.Equal(held, agent.transform.position);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Assert.True(agent.hasPath);

        agent.isStopped = false;
        Step(30);
        Assert.True(agent.transform.position.X > held.X + 0.5f);
    }

    [Fact]
    public void Warp_moves_the_agent_at_once_and_clears_its_path()
    {
        NavMesh.AddNavMeshData(NavWorld.FloorWithCrate());
        var agent = Spawn(new Vector3(-6, 0, 0));
        agent.SetDestination(new Vector3(6, 0, 6));
        Step(20);

        // The target lies 1 above the floor, and the agent must land on the surface at y = 0. The
        // ten steps further down show that the old path does not pull it away again.
        Assert.True(agent.Warp(new Vector3(5, 1f, -5)));

        Assert.Equal(new Vector3(5, 0, -5), agent.transform.position);
        Assert.Equal(new Vector3(5, 0, -5), agent.nextPosition);
        Assert.False(agent.hasPath);
        Assert.Equal(Vector3.Zero, agent.velocity);
        Step(10);
        Assert.Equal(new Vector3(5, 0, -5), agent.transform.position);

        Assert.False(agent.Warp(new Vector3(50, 0, 50))); // nowhere near the mesh
        Assert.Equal(new Vector3(5, 0, -5), agent.transform.position);
    }

    [Fact]
    public void An_agent_follows_its_nav_data_in_and_out_of_the_world()
    {
        var data = NavWorld.FloorWithCrate();
        var agent = Spawn(new Vector3(-6, 0, 6));
        Assert.False(agent.isOnNavMesh);
        // Has to come before the call that logs, since the error is raised inside SetDestination.
        ExpectErrors();
        Assert.False(agent.SetDestination(Vector3.Zero)); // logs: not on a mesh

        var handle = NavMesh.AddNavMeshData(data);
        Step();
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(6, 0, 6)));
        Step(20);

        // The position is read after the removal, so the steps that follow must drop the path
        // without moving the agent.
        handle.Remove();
        var where = agent.transform.position;
        Step(5);
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.hasPath);
        Assert.Equal(where, agent.transform.position);
    }

    [Fact]
    public void Moving_the_transform_by_hand_moves_the_agent_on_the_mesh()
    {
        NavMesh.AddNavMeshData(NavWorld.FloorWithCrate());
        var agent = Spawn(new Vector3(-6, 0, 6));
        Step();

        agent.transform.position = new Vector3(4, 0.2f, -4);
        Step();

        Assert.Equal(new Vector3(4, 0, -4), agent.nextPosition);
        Assert.True(agent.SetDestination(new Vector3(4, 0, 4)));
        // The first corner shows that the search starts from the place set by hand, not from where
        // the agent was spawned.
        Assert.Equal(new Vector3(4, 0, -4), agent.path.corners[0]);
    }

    [Fact]
    public void Walking_agents_allocate_nothing_per_frame()
    {
        NavMesh.AddNavMeshData(NavWorld.FloorWithCrate());
        var agents = new List<NavMeshAgent>();
        for (int i = 0; i < 8; i++)
        {
            var a = Spawn(new Vector3(-7, 0, -7 + i * 2));
            // At speed 1 the 14 units to x = 7 take about 14 seconds, so the agents are still
            // walking while allocations are measured. The hasPath check at the end confirms it.
            a.speed = 1f;
            agents.Add(a);
        }
        Step();
        foreach (var a in agents) a.SetDestination(new Vector3(7, 0, 7 - a.transform.position.Z));
        // Path searches and the first walking frames happen before the measurement, so only steady
        // walking is counted.
        Step(10);

        long allocated = FewestAllocatedBytes(() => Step(20));

        Assert.Equal(0, allocated);
        Assert.All(agents, a => Assert.True(a.hasPath));
    }
}
