using Handheld.Content.Characters;
using Handheld.Engine.Navigation;
using Handheld.Engine.Physics;
using Orvane;

namespace Handheld.Content.Town;

/// <summary>
/// The town's rivals: each a chunky character of its own look (by seed) that wanders round its spot on the nav
/// mesh, with its club identity, rank and voice, a body the aim and the guide's sight ray can hit, and its badge
/// and tutorial role (see <see cref="Rivals.RivalContent"/>).
/// </summary>
public static class TownRivals
{
    public const float WanderRange = 10f;

    public static Challenger Build(TownLayout.RivalSpot spot, Transform parent)
    {
        var o = new SceneObject("Rival " + spot.identity, parent,
            typeof(Challenger), typeof(SalonOpponent), typeof(NavMeshAgent), typeof(CapsuleCollider));
        o.transform.localPosition = spot.position;
        o.transform.localEulerAngles = new Vector3(0f, spot.yaw, 0f);
        o.GetComponent<SalonOpponent>()!.identity = spot.identity;
        o.GetComponent<SalonOpponent>()!.visualKey = Rivals.RivalLooks.Key(spot.seed);

        var agent = o.GetComponent<NavMeshAgent>()!;
        agent.speed = 1.5f + 0.1f * spot.rank;
        agent.acceleration = 6f;
        agent.angularSpeed = 300f;
        agent.radius = 0.4f;
        agent.height = 2f;
        agent.stoppingDistance = 0.3f;

        var body = o.GetComponent<CapsuleCollider>()!;
        body.center = new Vector3(0f, 1.1f, 0f);
        body.height = 2.2f;
        body.radius = 0.45f;

        var rival = o.GetComponent<Challenger>()!;
        rival.rank = spot.rank;
        rival.isMan = spot.isMan;
        rival.isChampion = spot.champion;
        rival._min = -WanderRange;
        rival._max = WanderRange;
        rival.canMove = true;
        rival.canMoveInitialy = true;

        CharacterBuilder.Build("Body", CharacterLook.FromSeed(spot.seed), o.transform);
        Rivals.RivalContent.Dress(rival);
        return rival;
    }
}
