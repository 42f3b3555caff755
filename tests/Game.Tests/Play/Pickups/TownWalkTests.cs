/*
 * Walks the avatar through the first neighbourhood after a real launch of the game and checks what
 * the walk sets off: candy taken, footstep sounds by surface, dust, and the offer at a cartridge.
 * The constructor registers the town, launches the game and presses play, and the tests then place
 * the avatar with PlaceAt and move it with Walk. Positions given to PlaceAt are local to the map.
 */
using Handheld.Content;
using Handheld.Content.Foundation;
using Handheld.Content.Town;
using Handheld.Engine.Animation;
using Handheld.Engine.Physics;

namespace Orvane.Tests.Pickups;

/// <summary>Drives the avatar straight ahead every frame, as a held drag does.</summary>
internal sealed class StraightAhead : Behaviour
{
    public Character? character;

    public override void Update()
    {
        // The check lets the driver idle while its character is unset or already destroyed.
        if (character) character!.Move(1f);
    }
}

/// <summary>The avatar walking the first neighbourhood as the game loads it: candy, footsteps and dust.</summary>
public sealed class TownWalkTests : GameTest
{
    private readonly GameSceneObjects scene;
    private readonly Character character;
    private readonly CharacterSounds steps;

    public TownWalkTests()
    {
        TownContent.Register();
        // This is static state that outlives a test, so it is cleared before the launch.
        SalonRoom.Active = null;
        scene = GameLaunch.Run();
        Step();
        scene.game.menuHome.bPlay!.onClick.Invoke();
        Step(2);
        // PLAYER is filled by the launch, so the character can be read only after it.
        character = OVBehaviour.PLAYER.character;
        steps = character.sceneObject.GetComponent<CharacterSounds>()!;
    }

    /// <summary>
    /// Drives the avatar for the given time, then removes the driver as well as stopping the
    /// avatar, because a driver left in the scene would call Move again on each later frame.
    /// </summary>
    private void Walk(float seconds)
    {
        var driver = new SceneObject("Driver", typeof(StraightAhead)).GetComponent<StraightAhead>()!;
        driver.character = character;
        StepSeconds(seconds);
        EngineObject.Destroy(driver.sceneObject);
        character.StopMoving();
        Step();
    }

    private void PlaceAt(Vector3 local)
    {
        var world = scene.game.map!.transform.TransformPoint(local);
        // Body and transform are both set, so that physics and scene agree on the new place before
        // the next Step.
        character.GetComponent<Rigidbody>()!.position = world;
        character.transform.position = world;
        Step();
    }

    [Fact]
    public void Walking_north_from_the_spawn_takes_the_candy_on_the_avenue_with_paving_steps_and_dust()
    {
        int candy = scene.dataManager.GetCandy();
        // Counted before the walk, while the candy is still there: the pickups within half a unit
        // of the avenue's middle line and between z = -40 and -30. At least one is required, or
        // the sum below would prove nothing.
        var ahead = scene.game.map!.GetComponentsInChildren<CollectableCandy>().Count(c => c.transform.position.Z > -40f && MathF.Abs(c.transform.position.X) < 0.5f && c.transform.position.Z < -30f);
        Assert.True(ahead >= 1);
        // The tutorial rival waits on the avenue just ahead of the spawn: this walk is about the pickups.
        scene.game.map.GetComponentInChildren<TutoChallenger>()!.sceneObject.SetActive(false);
        Walk(1.6f);
        Assert.Equal(candy + ahead * TownPickups.CandyPerPickup, scene.dataManager.GetCandy());
        Assert.True(steps.PlayedSteps >= 2);
        Assert.Equal(CharacterSounds.Paving, steps.LastSurface);
        var puffs = character.GetComponent<CharacterMovementPuffs>()!;
        Assert.True(puffs.puffs!.particleCount > 0);
    }

    [Fact]
    public void Steps_in_the_park_sound_on_grass()
    {
        // A lane of the park beside the spawn with nothing in the way for a few metres north.
        var lane = Enumerable.Range(0, 30).Select(i => new Vector3(8f + i, 0f, -56f))
            .First(p => Enumerable.Range(0, 8).All(k => TownPickups.IsClear(p + new Vector3(0f, 0f, k))));
        // The lane starts at the first x from 8 to 37 where eight points, from z = -56 to -49, are
        // clear.
        PlaceAt(lane);
        Walk(1f);
        Assert.True(steps.PlayedSteps >= 1);
        Assert.Equal(CharacterSounds.Grass, steps.LastSurface);
    }

    [Fact]
    public void Aiming_at_a_cartridge_in_the_park_offers_the_rewarded_collect()
    {
        var cart = scene.game.map!.GetComponentsInChildren<CollectableCart>().First();
        var local = scene.game.map.transform.InverseTransformPoint(cart.transform.position);
        // Three units south of the cartridge and facing north, the avatar has it straight ahead.
        PlaceAt(local - new Vector3(0f, 0f, 3f));
        character.transform.rotation = Quaternion.Identity;
        Step(2);
        StepSeconds(0.3f); // the Fight button's hide plays out
        Assert.Same(cart, character.Collectable);
        Assert.True(scene.game.menuGame.bCollectibleReward!.sceneObject.activeInHierarchy);
        Assert.False(scene.game.menuGame.bFight!.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void The_rivals_raise_dust_when_they_walk()
    {
        var walkers = scene.game.map!.GetComponentsInChildren<Challenger>();
        Assert.All(walkers, c => Assert.NotNull(c.GetComponent<CharacterMovementPuffs>()));
        StepSeconds(4f);
        // One rival with dust is enough, since some may have stood still for the four seconds. The
        // pattern also rejects a rival whose particle system has not been built yet.
        Assert.Contains(walkers, c => c.GetComponent<CharacterMovementPuffs>()!.puffs is { particleCount: > 0 });
    }
}
