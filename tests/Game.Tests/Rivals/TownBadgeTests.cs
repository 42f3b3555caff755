using Handheld.Content;
using Handheld.Content.Foundation;
using Handheld.Content.Town;
using Handheld.Engine.Mathematics;

namespace Orvane.Tests.Rivals;

/// <summary>The first neighbourhood's rivals as the game loads them: badges on every rival, the tutorial rival and hint.</summary>
public sealed class TownBadgeTests : GameTest
{
    private readonly GameSceneObjects scene;

    public TownBadgeTests()
    {
        TownContent.Register();
        SalonRoom.Active = null;
        scene = GameLaunch.Run();
        Step(); // the game enters Home and builds the map
    }

    private List<Challenger> Rivals()
    {
        var list = new List<Challenger>();
        scene.game.map!.sceneObject.GetComponentsInChildren(list, true);
        return list;
    }

    [Fact]
    public void Every_rival_of_the_copied_map_carries_a_badge_bound_to_its_own_head()
    {
        var rivals = Rivals();
        Assert.NotEmpty(rivals);
        foreach (var rival in rivals)
        {
            var badge = rival.sceneObject.GetComponentInChildren<RivalRankBadge>(true);
            Assert.NotNull(badge);
            Assert.Same(rival, badge!.owner);
            Assert.NotNull(badge.head);
            Assert.True(badge.head!.transform.IsChildOf(rival.transform)); // the copy's head, not the template's
            var source = Assert.Single(badge.silhouetteSources);
            Assert.Same(badge.head, source.renderer);
            Assert.True(source.anchor!.IsChildOf(rival.transform));
            Assert.NotEmpty(source.points);
            Assert.Same(badge.label, rival.title);
            Assert.NotNull(badge.badgeBackground);
            Assert.False(badge.badgeCanvas!.enabled); // at home nothing shows
        }
    }

    [Fact]
    public void The_starter_rival_alone_waits_in_front_of_the_spawn_and_the_hint_is_up()
    {
        var tutorial = Rivals().Where(r => r.GetComponent<TutoChallenger>() is not null).ToList();
        var rival = Assert.Single(tutorial);
        Assert.True(RivalCartridgeDeck.IsStarter(rival));
        var spawn = scene.game.map!.transform.TransformPoint(TownLayout.Spawn);
        var p = rival.transform.position;
        Assert.Equal(spawn.X, p.X, 1);
        Assert.Equal(spawn.Z + 8f, p.Z, 1);
        Assert.Equal(180f, MathF.Abs(Mathf.DeltaAngle(0f, rival.transform.eulerAngles.Y)), 1);
        Assert.NotNull(scene.game.map.GetComponentInChildren<TutoGame>(true));
    }

    [Fact]
    public void Exploring_from_the_spawn_the_tutorial_rival_is_named_and_far_strangers_are_marked()
    {
        // The rival card takes the targeted rival's badge away while it shows; this is about the badges alone.
        SceneObject.FindFirstObjectOfType<CasualRivalProfileView>(true)!.enabled = false;
        scene.game.menuHome.bPlay!.onClick.Invoke();
        StepSeconds(1f);
        var badges = Rivals().Select(r => r.sceneObject.GetComponentInChildren<RivalRankBadge>(true)!).ToList();
        var starter = badges.Single(b => RivalCartridgeDeck.IsStarter(b.owner!));
        Assert.True(starter.badgeCanvas!.enabled);
        Assert.Equal(1f, starter.visibility!.alpha, 3);
        Assert.False(starter.displayingDiscovery);
        Assert.Equal("???", starter.nameLabel!.text);
        // Above the rival's head, upright toward the camera.
        Assert.True(starter.transform.position.Y > starter.head!.bounds.max.Y);
        Assert.Equal(scene.cam.ovCamera!.transform.rotation, starter.transform.rotation);

        // A stranger far up the avenue ahead: the exclamation at full strength.
        var far = badges.First(b => b.owner!.rank == 4);
        far.owner!.GetComponent<Handheld.Engine.Navigation.NavMeshAgent>()!.Warp(new Vector3(0f, 0f, 18f)); // on the club square
        far.owner.StopAgent(true);
        StepSeconds(0.5f);
        Assert.True(far.badgeCanvas!.enabled);
        Assert.True(far.displayingDiscovery);
        Assert.Equal(1f, far.visibility!.alpha, 3);
        Assert.Same(RivalRankBadge.discoverySprite, far.badgeBackground!.sprite);
    }
}
