/*
 * Checks the candy pickup: who may take it, when, how often, and what it leaves behind. Most tests
 * call TryPickup or TakeIt directly and compare the saved candy count before and after, while one
 * goes through the physics trigger. Taking a candy changes the count at once, but the object
 * itself is gone only after the next frame, which is why the tests step before checking that. The
 * last two cover the effect left on destruction and the limits put on a pickup's particles.
 */
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.Pickups;

public sealed class CandyTests : PickupTest
{
    /// <summary>
    /// The default of 10 is the amount that the tests adding 10 to the earlier count rely on.
    /// </summary>
    private CollectableCandy NewCandy(int amount = 10) =>
        Pickup<CollectableCandy>("Candy", new Vector3(0f, 0f, 3f), c => c.nbCandy = amount);

    /// <summary>
    /// Sets up one reason for refusing a pickup. A name without a case blocks nothing, and the test
    /// would then fail because the candy is taken.
    /// </summary>
    private void Block(string blocker)
    {
        switch (blocker)
        {
            case "round": StartDuel(4); break;
            case "not controllable": player.IsControllable = false; break;
            case "movement locked": player.movementLocked = true; break;
            case "mini-game loaded": character.PlugCart(4); break;
            case "home": game.state = Game.States.Home; break;
        }
    }

    /// <summary>
    /// Undoes Block for the same name, so a new blocker needs a case in both methods.
    /// </summary>
    private void Unblock(string blocker)
    {
        switch (blocker)
        {
            case "round": character.StopChallenging(); break;
            case "not controllable": player.IsControllable = true; break;
            case "movement locked": player.movementLocked = false; break;
            case "mini-game loaded":
                EngineObject.Destroy(game.miniGame!.sceneObject);
                // The reference is cleared by hand because the next contact is tried before any
                // frame has run.
                game.miniGame = null;
                break;
            case "home": game.state = Game.States.Playing; break;
        }
    }

    /// <summary>
    /// A refused contact must not use the candy up: it stays uncollected and alive, so a later
    /// contact in the same stay can still give the 10.
    /// </summary>
    [Theory]
    [InlineData("round")]
    [InlineData("not controllable")]
    [InlineData("movement locked")]
    [InlineData("mini-game loaded")]
    [InlineData("home")]
    public void A_contact_while_the_player_cannot_take_gives_nothing_and_the_same_stay_gives_it_later(string blocker)
    {
        var candy = NewCandy();
        int before = scene.dataManager.GetCandy();
        Block(blocker);
        candy.TryPickup(avatarBody);
        Step();
        Assert.Equal(before, scene.dataManager.GetCandy());
        Assert.False(candy.collected);
        // An engine object converts to true only while it has not been destroyed.
        Assert.True(candy);

        Unblock(blocker);
        candy.TryPickup(avatarBody); // still inside the trigger
        Step();
        Assert.Equal(before + 10, scene.dataManager.GetCandy());
        Assert.False(candy);
    }

    [Fact]
    public void Only_the_players_avatar_takes_a_candy()
    {
        var candy = NewCandy();
        // The rival is a character as well, so being one is not enough to take the candy.
        var stranger = rival.sceneObject.AddComponent<SphereCollider>();
        candy.TryPickup(stranger);
        candy.TryPickup(null);
        Assert.False(candy.collected);
        var hand = new SceneObject("Hand", character.transform).AddComponent<BoxCollider>();
        candy.TryPickup(hand); // a collider below the avatar counts as the avatar
        Assert.True(candy.collected);
    }

    /// <summary>
    /// The first call gives 25 and closes the candy: the x10 call after it adds no 250, and the
    /// sound and the removal of the pin happen once.
    /// </summary>
    [Fact]
    public void A_candy_is_taken_once_however_often_it_is_taken()
    {
        var candy = NewCandy(25);
        // The pin is added on the candy's first frame, so it has to run before the candy is taken.
        Step();
        Assert.Equal([(candy.sceneObject, false)], minimap.added);
        int before = scene.dataManager.GetCandy();
        candy.TakeIt();
        candy.TakeItx10();
        candy.TakeIt();
        Assert.Equal(before + 25, scene.dataManager.GetCandy());
        Assert.Equal(1, sound.Count(CollectableCandy.PickupSound));
        Assert.Equal(CollectableCandy.PickupVolume, sound.played.Single(p => p.name == CollectableCandy.PickupSound).volume);
        Assert.Equal([candy.sceneObject], minimap.removed);
        Step();
        Assert.False(candy);
        candy.TakeIt(); // a destroyed candy gives nothing either
        Assert.Equal(before + 25, scene.dataManager.GetCandy());
    }

    [Fact]
    public void Walking_into_the_trigger_takes_the_candy()
    {
        // A trigger needs a rigidbody on one side to report contacts; a kinematic one is placed by
        // the test and not pushed by physics.
        var body = character.sceneObject.AddComponent<Rigidbody>();
        body.isKinematic = true;
        var candy = NewCandy();
        var trigger = candy.sceneObject.AddComponent<SphereCollider>();
        trigger.isTrigger = true;
        trigger.radius = 0.8f;
        trigger.center = new Vector3(0f, 0.8f, 0f);
        int before = scene.dataManager.GetCandy();
        StepSeconds(0.1f);
        Assert.Equal(before, scene.dataManager.GetCandy());
        // Body and transform are both moved, so physics and scene agree on the new place at once.
        body.position = new Vector3(0f, 0f, 3f);
        character.transform.position = new Vector3(0f, 0f, 3f);
        StepSeconds(0.1f);
        Assert.Equal(before + 10, scene.dataManager.GetCandy());
    }

    /// <summary>
    /// The pickup is destroyed without being taken, which shows that the effect hangs on
    /// destruction during Playing. The copy has no parent, appears 0.8 above the pickup and ignores
    /// its rotation. Checks at 1.9 and 2.1 seconds bracket its life.
    /// </summary>
    [Theory]
    [InlineData(Game.States.Playing, true)]
    [InlineData(Game.States.Home, false)]
    public void A_taken_pickup_leaves_its_effect_for_two_seconds_only_during_play(Game.States state, bool left)
    {
        var effect = Effect();
        var candy = Pickup<CollectableCandy>("Candy", new Vector3(2f, 0f, 5f), c => c._fxDestroy = effect);
        candy.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        game.state = state;
        EngineObject.Destroy(candy.sceneObject);
        Step();
        var copy = SceneObject.Find("Poof(Clone)");
        Assert.Equal(left, copy is not null);
        if (copy is null) return;
        Assert.Null(copy.transform.parent);
        Assert.Equal(new Vector3(2f, 0.8f, 5f), copy.transform.position);
        Assert.Equal(Quaternion.Identity, copy.transform.rotation);
        StepSeconds(1.9f);
        Assert.True(copy);
        StepSeconds(0.2f);
        Assert.False(copy);
    }

    [Fact]
    public void Sparkles_are_tamed_when_the_pickup_is_created()
    {
        var o = new SceneObject("Pickup");
        // Inactive while it is built, so the pickup first sees the particle systems with the
        // values set below.
        o.SetActive(false);
        var big = new SceneObject("Big", o.transform, typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
        big.transform.localScale = new Vector3(1f, 2f, 1f);
        big.main.maxParticles = 50;
        big.main.startSizeMultiplier = 3f;
        big.emission.rateOverTimeMultiplier = 10f;
        var small = new SceneObject("Small", o.transform, typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
        // Inactive children have to be reached too; this one still gets the colour and fade.
        small.sceneObject.SetActive(false);
        small.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        small.main.maxParticles = 4;
        small.main.startSizeMultiplier = 0.3f;
        small.emission.rateOverTimeMultiplier = 1f;
        o.AddComponent<CollectableCandy>();
        o.SetActive(true);

        // The limits are ceilings: 50 particles drop to 8, size 3 to 0.6 and rate 10 to 2, while
        // the small system is under all three and keeps its values.
        Assert.Equal((8, 0.6f, 2f), (big.main.maxParticles, big.main.startSizeMultiplier, big.emission.rateOverTimeMultiplier));
        Assert.Equal((4, 0.3f, 1f), (small.main.maxParticles, small.main.startSizeMultiplier, small.emission.rateOverTimeMultiplier));
        // The uneven scale (1, 2, 1) becomes an even 0.7; the scale of 0.5 is below that and
        // stays.
        Assert.Equal(new Vector3(0.7f, 0.7f, 0.7f), big.transform.localScale);
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), small.transform.localScale);
        foreach (var s in new[] { big, small })
        {
            Assert.Equal(new Color(1f, 0.91f, 0.62f, 0.8f), s.main.startColor.color);
            var fade = s.colorOverLifetime.color.gradient!;
            // Alpha rises from 0 to 1 at 0.2 of the lifetime and falls to 0 at the end, so 0.6,
            // halfway down, gives 0.5.
            Assert.Equal(0f, fade.Evaluate(0f).a, 3);
            Assert.Equal(1f, fade.Evaluate(0.2f).a, 3);
            Assert.Equal(0.5f, fade.Evaluate(0.6f).a, 3);
            Assert.Equal(Color.white with { a = 0f }, fade.Evaluate(1f));
            var r = s.sceneObject.GetComponent<ParticleSystemRenderer>()!;
            Assert.Equal((ShadowCastingMode.Off, false), (r.shadowCastingMode, r.receiveShadows));
        }
    }
}
