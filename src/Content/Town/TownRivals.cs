using Handheld.Content.Avatar;
using Handheld.Content.Characters;
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Navigation;
using Handheld.Engine.Physics;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Town;

/// <summary>
/// The town's rivals: each a chunky character of its own look (by seed) that wanders round its spot on the nav
/// mesh, with its club identity, rank and voice, a body the aim and the guide's sight ray can hit, and a badge
/// over its head that shows its rank's title in its rank's colour and turns to the camera.
/// </summary>
public static class TownRivals
{
    public const float BadgeHeight = 2.55f;
    public const float WanderRange = 10f;

    public static Challenger Build(TownLayout.RivalSpot spot, Transform parent)
    {
        var o = new SceneObject("Rival " + spot.identity, parent,
            typeof(Challenger), typeof(SalonOpponent), typeof(NavMeshAgent), typeof(CapsuleCollider));
        o.transform.localPosition = spot.position;
        o.transform.localEulerAngles = new Vector3(0f, spot.yaw, 0f);
        o.GetComponent<SalonOpponent>()!.identity = spot.identity;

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

    // A rank-coloured pill with the rank's title, above the head, facing the camera.
    private static void Badge(Challenger rival)
    {
        var badge = new SceneObject("Badge", rival.transform, typeof(RectTransform), typeof(Canvas), typeof(LookAtConstraint), typeof(WorldCanvasCamera));
        var rt = (RectTransform)badge.transform;
        rt.sizeDelta = new Vector2(220f, 64f);
        rt.localPosition = new Vector3(0f, BadgeHeight, 0f);
        rt.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        badge.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        var look = badge.GetComponent<LookAtConstraint>()!;
        // The canvas reads from its -z side: turned half round, its face looks at the camera.
        look.rotationOffset = new Vector3(0f, 180f, 0f);
        rival.lookAtConstraint = look;

        var pill = HudKit.Stretch("Pill", rt, typeof(Image));
        var image = HudKit.PanelImage(pill, new HudKit.PanelLook(Color.white, 30f, 0f, 4f));
        image.raycastTarget = false;
        rival.arrow = image;
        rival.title = HudKit.Text("Title", rt, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 52f), 34, FontStyle.Bold, Palette.Ink);
    }
}
