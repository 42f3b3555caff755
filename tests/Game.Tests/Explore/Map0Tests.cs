/*
 * Launches the game into Home with the real town and checks what a player would meet there: the
 * map and its rivals, the walkable mesh, the colliders, the avatar with its camera, and the way
 * from the play button to a first duel. Tests that need exploring press the play button
 * themselves, because the constructor asks for a game that has not started it. Positions are
 * compared with the town layout, and the duel test runs the whole chain of guide, arrival and
 * console.
 */
using System.Text.Json;
using Cobaltyard.ArcadeDistrict;
using Handheld.Content;
using Handheld.Content.Avatar;
using Handheld.Content.Foundation;
using Handheld.Content.Town;
using Handheld.Engine.Assets;
using Handheld.Engine.Navigation;
using Handheld.Engine.Physics;
using Handheld.Engine.UI;

namespace Orvane.Tests.Explore;

/// <summary>The first neighbourhood and the avatar as the game loads them: the town content registered, a game launched into Home.</summary>
public sealed class Map0Tests : Orvane.Tests.Neighborhood.TownTest
{
    public Map0Tests() : base(explore: false) { }

    private Map Map => scene.game.map!;

    private List<Challenger> Rivals()
    {
        var list = new List<Challenger>();
        // Inactive rivals are included, so the checks cover every rival on the map and not just
        // those now showing.
        Map.sceneObject.GetComponentsInChildren(list, true);
        return list;
    }

    [Fact]
    public void The_map_replaces_the_placeholder_with_its_spawn_bounds_anchor_and_environment()
    {
        Assert.Equal("Map0(Clone)", Map.sceneObject.name);
        var world = Map.sceneObject.GetComponent<NeighborhoodWorld>();
        Assert.NotNull(world);
        Assert.Equal(new Vector3(0f, 0f, -42.5f), world!.spawn); // feet on the ground
        Assert.Equal(new Vector2(-148f, 148f), world.xLimits);
        Assert.Equal(new Vector2(-135f, 148f), world.zLimits);
        Assert.NotNull(Map.transform.Find(Map0.EnvironmentName));
        // The mini-game spot lies more than 100 units down, where its objects stay clear of the
        // streets.
        Assert.True(Map.miniGamePos!.position.Y < -100f); // far below the town
        Assert.True(Map.travelChampionPoses.Count >= 3);
        Assert.All(Map.travelChampionPoses, p => Assert.True(p.IsChildOf(Map.transform)));
    }

    [Fact]
    public void The_town_is_first_seen_from_its_own_exploring_pitch_and_a_duel_hands_back_the_same_view()
    {
        var main = scene.cam.ovCamera!.transform;
        // Euler angles may read from 0 to 360; the difference from 0 makes them signed, so 350
        // becomes -10 and compares with the constant.
        float Pitch() => Handheld.Engine.Mathematics.Mathf.DeltaAngle(0f, main.localEulerAngles.X);
        Assert.Equal(Cam.NeighborhoodExploringPitch, Pitch(), 3);
        scene.cam.FightCam();
        // Each wait outlasts the camera's move, so the pitch is read at rest and not on the way.
        StepSeconds(1.1f);
        scene.cam.ExploCam();
        StepSeconds(1.1f);
        Assert.Equal(Cam.NeighborhoodExploringPitch, Pitch(), 3);
    }

    [Fact]
    public void At_least_eight_rivals_of_every_rank_stand_with_identities_voices_and_decks()
    {
        var rivals = Rivals();
        Assert.True(rivals.Count >= 8);
        // The distinct ranks must be exactly 0 to 6, with none missing and none beyond.
        Assert.Equal(Enumerable.Range(0, 7), rivals.Select(r => r.rank).Distinct().OrderBy(r => r));
        var identities = rivals.Select(r => r.sceneObject.GetComponent<SalonOpponent>()?.identity ?? "").ToList();
        Assert.All(identities, id => Assert.StartsWith("map0-rival-", id));
        Assert.Equal(identities.Count, identities.Distinct().Count());
        foreach (var rival in rivals)
        {
            // Keyed by the club identity, never by the scene path.
            Assert.Equal(rival.sceneObject.GetComponent<SalonOpponent>()!.identity, RivalCartridgeDeck.Identity(rival));
            var deck = RivalCartridgeDeck.InspectGames(rival, GameCount);
            Assert.Equal(3, deck.Count);
            Assert.Equal(3, deck.Distinct().Count());
            Assert.NotNull(rival.sceneObject.GetComponentInChildren<Handheld.Engine.Animation.Animator>(true));
            Assert.NotNull(rival.GetComponent<Collider>());
        }
        Assert.Contains(rivals, r => r.isMan);
        Assert.Contains(rivals, r => !r.isMan);
        Assert.Contains(rivals, r => r.isChampion);
        // Single throws on none as well as on two, so the town must have exactly one starter.
        var starter = rivals.Single(r => RivalCartridgeDeck.IsStarter(r));
        Assert.Equal(0, starter.rank);
        // The starter's games are fixed and their order counts, unlike the other decks, which need
        // only three different games.
        Assert.Equal(new[] { 0, 2, 3 }, RivalCartridgeDeck.InspectGames(starter, GameCount));
    }

    [Fact]
    public void The_nav_mesh_reaches_every_rival_and_champion_spot_from_the_spawn()
    {
        var spawn = Map.transform.TransformPoint(TownLayout.Spawn);
        // The spawn is first moved onto the mesh, and the paths below start from that sampled
        // point.
        Assert.True(NavMesh.SamplePosition(spawn, out var from, RivalMatchmaking.SampleDistance, NavMesh.AllAreas));
        var path = new NavMeshPath();
        var targets = Rivals().Select(r => (r.name, r.transform.position))
            .Concat(Map.travelChampionPoses.Select(p => (p.name, p.position)));
        foreach (var (name, position) in targets)
        {
            // A rival may stand at most 1 unit off the mesh, or the guide could not end beside it.
            Assert.True(NavMesh.SamplePosition(position, out var to, 1f, NavMesh.AllAreas), name + " stands off the mesh");
            Assert.True(NavMesh.CalculatePath(from.position, to.position, NavMesh.AllAreas, path), name);
            // A path that stops short of its goal can still be returned, so the status has to say
            // that it is complete.
            Assert.Equal(NavMeshPathStatus.PathComplete, path.status);
        }
    }

    /// <summary>
    /// The points lie outside the limits of -148 to 148 in x and -135 to 148 in z: 153 is 5 units
    /// beyond and -142 is 7, so the 1 unit search cannot reach back inside.
    /// </summary>
    [Theory]
    [InlineData(0f, -142f)]     // beyond the south hedge
    [InlineData(153f, 0f)]      // beyond the east hedge
    [InlineData(-153f, 60f)]
    [InlineData(0f, 153f)]
    public void Nothing_outside_the_town_bounds_is_walkable(float x, float z)
    {
        Assert.False(NavMesh.SamplePosition(new Vector3(x, 0f, z), out _, 1f, NavMesh.AllAreas));
    }

    [Fact]
    public void Buildings_block_rays_and_the_ground_carries_its_tag()
    {
        var building = TownLayout.Current.buildings[0];
        // The ray starts a full building depth plus 6 units to the south, 1 unit above the ground,
        // so it begins outside the walls and travels north into them.
        var origin = building.position + new Vector3(0f, 1f, -building.size.Z - 6f);
        Assert.True(Physics.Raycast(origin, Vector3.UnitZ, out var hit, 30f));
        Assert.Equal("Solids", hit.collider.name);
        var spawn = Map.transform.TransformPoint(TownLayout.Spawn);
        // The ray falls 3 units to the side of the spawn, since the avatar stands on the spawn
        // itself and could be hit first.
        Assert.True(Physics.Raycast(spawn + new Vector3(3f, 5f, 0f), -Vector3.UnitY, out var down, 20f));
        Assert.Equal("Ground", down.collider.sceneObject.tag);
        Assert.Equal(0f, down.point.Y, 3);
    }

    [Fact]
    public void The_avatar_stands_at_the_spawn_facing_north_with_the_camera_behind_it()
    {
        var player = OVBehaviour.PLAYER;
        Assert.NotNull(player);
        var character = player.character;
        Assert.NotNull(character);
        Assert.Equal("Player", character.sceneObject.tag);
        // A second of frames lets the avatar settle on the ground, so a spawn that sinks, falls or
        // drifts is caught.
        Step(60);
        var p = character.transform.position;
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(-42.5f, p.Z, 2);
        Assert.Equal(0f, p.Y, 1); // on the ground
        // A dot product above 0.99 allows a turn of about 8 degrees from north.
        Assert.True(Vector3.Dot(character.transform.forward, Vector3.UnitZ) > 0.99f);
        Assert.True(scene.cam.transform.IsChildOf(character.transform));
        Assert.NotNull(character.controllerParent);
        Assert.Equal(AvatarContent.ConsoleAnchorName, character.controllerParent!.name);
        Assert.NotNull(character._hand);
    }

    [Fact]
    public void With_the_console_content_the_avatar_holds_a_console_model_in_front_of_the_camera()
    {
        // The game launched by the constructor is dropped and the consoles are registered before
        // the new launch, because the avatar gets its console while the game is built.
        Runtime.Reset();
        Handheld.Content.Consoles.ConsoleContent.Register();
        var game = GameLaunch.Run();
        Step(2);
        var character = OVBehaviour.PLAYER.character;
        // The search includes inactive objects, since the model is switched off while exploring.
        var model = character.controllerParent!.GetComponentInChildren<Controller>(true);
        Assert.NotNull(model);
        Assert.True(character.controllerParent.IsChildOf(game.cam.ovCamera!.transform));
        var rig = character.sceneObject.GetComponent<ConsoleRigLayout>();
        Assert.NotNull(rig);
        Assert.Same(game.cam.ovCamera, rig!.ConsoleCamera);
        StepSeconds(0.6f);
        Assert.False(model!.sceneObject.activeSelf); // lowered while exploring
        character.HideController(false, null);
        // The model is active at once, before any frame, so the raise can be seen from its start.
        Assert.True(model.sceneObject.activeSelf);
        StepSeconds(0.6f);
    }

    [Fact]
    public void The_home_play_button_leads_into_exploring_and_the_hud()
    {
        var game = scene.game;
        Assert.True(game.menuHome.sceneObject.activeInHierarchy);
        Assert.False(game.menuGame.sceneObject.activeInHierarchy);
        // The click handler is invoked directly, without a pointer; the step after it lets the
        // menus change over.
        game.menuHome.bPlay!.onClick.Invoke();
        Step();
        Assert.Equal(Game.States.Playing, game.state);
        Assert.True(game.menuGame.sceneObject.activeInHierarchy);
        Assert.False(game.menuHome.sceneObject.activeInHierarchy);
        Assert.False(OVBehaviour.PLAYER.movementLocked);
        Assert.True(game.menuGame.explorationButtons!.activeInHierarchy);
    }

    [Fact]
    public void Steady_exploring_frames_in_the_town_allocate_nothing()
    {
        scene.game.menuHome.bPlay!.onClick.Invoke();
        // The first 200 frames are not measured, so that one-time work after entering the town is
        // not counted against the steady frames.
        Step(200);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(120)));
    }

    [Fact]
    public void From_the_spawn_the_guide_leads_to_the_starter_rival_and_the_duel_begins()
    {
        scene.game.menuHome.bPlay!.onClick.Invoke();
        Step(30);
        var player = OVBehaviour.PLAYER;
        Assert.True(player.HasMatchmakingRival());
        player.BeginMatchmaking();
        Assert.True(player.IsGuidingToRival);
        Assert.True(RivalCartridgeDeck.IsStarter(player.matchmaking!.Target!));
        // The target is kept here, while the guide still holds it, to compare after the guiding
        // has ended.
        var target = player.matchmaking!.Target!;
        // The walk may take up to 900 frames, 15 seconds at 60 a second; a guide that gets stuck
        // leaves the loop still guiding and fails the next check.
        for (int i = 0; i < 60 * 15 && player.IsGuidingToRival; i++) Step();
        Assert.False(player.IsGuidingToRival);
        Assert.Same(target, player.character.challengerTargeted);
        Assert.False(player.IsControllable); // the duel gate passed: the console comes up
        // Control is lost before the duel is active, as the console has to come up first; the 40
        // frames cover that wait.
        Step(40);
        Assert.True(CartridgeDuel.For(player.character).Active);
    }

    [Fact]
    public void Every_interface_label_has_a_text_in_all_seven_languages()
    {
        var hud = Resources.Load<SceneObject>(AvatarContent.HudPath)!;
        // Labels without a key are skipped, and hidden screens are searched too, as their texts
        // are needed once they open.
        var keys = hud.GetComponentsInChildren<GameLocalizedLabel>(true).Select(l => l.key).Where(k => k.Length > 0).Distinct().ToList();
        // Assert.All passes on an empty list, so without this a HUD with no labels would look
        // fully translated.
        Assert.NotEmpty(keys);
        foreach (var language in GameLocalization.SupportedLanguages)
        {
            var table = JsonSerializer.Deserialize<Dictionary<string, string>>(Resources.Load<TextAsset>(GameLocalization.CatalogFolder + language)!.text)!;
            // A missing key gives null and fails in the same way as a blank text, and the message
            // names the language and the key.
            Assert.All(keys, k => Assert.False(string.IsNullOrWhiteSpace(table.GetValueOrDefault(k)), language + " lacks " + k));
        }
    }
}
