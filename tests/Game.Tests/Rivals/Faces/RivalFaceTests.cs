/*
 * Checks how a rival's face and head react to the player: watching, greeting, idle gestures and
 * the reset when exploration stops. Each scene test first calls Rival, which builds a body,
 * attaches the RivalExpressionController and fills the two fields the other helpers read. The test
 * then moves or turns the player, lets frames or seconds pass, and reads the controller's state or
 * a blend shape weight. The player starts at the origin, so the distance given to Rival is also
 * the distance between the two.
 */
using Handheld.Content.Characters;
using Handheld.Content.Rivals;
using Handheld.Engine.Animation;
using Handheld.Engine.Physics;
using Orvane.Tests.Explore;

namespace Orvane.Tests.Rivals;

/// <summary>A rival with a real character body facing the player, who stands at the origin looking north.</summary>
public sealed class RivalFaceTests : ExploreTest
{
    /// <summary>
    /// Both fields stay null until Rival has run, so it must come before Shape or any use of the
    /// face.
    /// </summary>
    private Challenger faced = null!;
    private RivalExpressionController face = null!;

    private void Rival(float distance, int personality = -1, bool seated = false, string identity = "map0-rival-00")
    {
        rival.isDefeat = true; // the fixture's own rival stays out of the way
        faced = NewRival(identity, 0, new Vector3(0f, 0f, distance));
        faced.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI); // facing the player
        faced.isSeated = seated;
        // The body is built before the controller is attached, because the controller works on the
        // face mesh of that body.
        CharacterBuilder.Build("Body", CharacterLook.Default, faced.transform);
        face = RivalFaceContent.Attach(faced)!;
        face.personalityOverride = personality;
        LookEast(); // the aim would target the rival straight ahead, and a targeted rival greets
        Step(2);
    }

    private void LookEast() => character.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    private void PlayerAt(float z)
    {
        // The transform and the physics body get the same position, so the two do not disagree
        // during the frames that follow.
        var at = new Vector3(0f, 0.95f, z);
        character.transform.position = at;
        body.position = at;
        Step(2);
    }

    private float Shape(string name)
    {
        var f = face.face!;
        return f.GetBlendShapeWeight(f.GetBlendShapeIndex(name));
    }

    /// <summary>
    /// Without an override (-1) the profile is the identity's hash modulo the count: 2901108469
    /// leaves 1 for both 3 and 4. An override is limited to the last profile, not wrapped: 7 of 3
    /// gives 2, where a modulo would give 1.
    /// </summary>
    [Theory]
    [InlineData("map0-rival-00", 3, -1, 1)]
    [InlineData("map0-rival-00", 4, -1, 1)]
    [InlineData("map0-rival-00", 3, 7, 2)]
    [InlineData("anyone", 4, 0, 0)]
    public void A_rival_always_takes_the_same_personality(string identity, int count, int personalityOverride, int profile)
    {
        Assert.Equal(2901108469u, RivalCartridgeDeck.Fnv1a("map0-rival-00"));
        Assert.Equal(profile, RivalExpressionController.ProfileFor(identity, count, personalityOverride));
    }

    [Fact]
    public void A_near_player_in_front_is_watched_and_greeted_once_per_cooldown()
    {
        Rival(12f);
        StepSeconds(1f);
        Assert.True(face.IsAttending);
        Assert.Equal(0, face.GreetingCount); // 12 units: watched, not greeted
        Assert.InRange(MathF.Abs(face.Yaw), 0f, face.maxHeadYaw);
        Assert.InRange(MathF.Abs(face.Pitch), 0f, face.maxHeadPitch);
        Assert.Equal(1, face.ProfileIndex);
        Assert.True(Shape("Grin") > 40f); // its personality grins while attending

        PlayerAt(4f); // 8 units away
        Assert.Equal(1, face.GreetingCount);
        Assert.Equal("Wave", face.LastGesture);
        StepSeconds(1f);
        Assert.True(face.GestureWeight > 0.5f);
        PlayerAt(0f);
        PlayerAt(4f); // back within the cooldown: no second greeting
        Assert.Equal(1, face.GreetingCount);
        // Ten seconds outlast the cooldown, so stepping back to 12 units and in again to 8 earns
        // the second greeting.
        StepSeconds(10f);
        PlayerAt(0f);
        PlayerAt(4f);
        Assert.Equal(2, face.GreetingCount);
    }

    [Fact]
    public void Targeting_a_rival_from_afar_greets_it()
    {
        Rival(12f);
        StepSeconds(0.5f);
        Assert.Equal(0, face.GreetingCount);
        // The distance stays at 12 units, which alone brings no greeting, so the one counted below
        // comes from being targeted.
        character.transform.rotation = Quaternion.Identity; // the aim finds the rival ahead
        StepSeconds(0.5f);
        Assert.Same(faced, character.challengerTargeted);
        Assert.Equal(1, face.GreetingCount);
        StepSeconds(0.5f);
        Assert.Equal(1, face.GreetingCount); // once per targeting
    }

    /// <summary>
    /// At 12 units a facing rival does watch, so the first row fails only because it is turned
    /// away. The second row faces the player and fails only by its 16 units.
    /// </summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(16f, false)]
    public void A_player_behind_or_too_far_is_not_watched(float distance, bool behind)
    {
        Rival(distance);
        if (behind) faced.transform.rotation = Quaternion.Identity; // looking away from the player
        StepSeconds(2f);
        Assert.False(face.IsAttending);
        Assert.Equal(0, face.GreetingCount);
        Assert.Equal(0f, face.Yaw, 2);
    }

    [Fact]
    public void A_wall_hides_the_player_but_idle_gestures_go_on()
    {
        // The wall stands halfway between the player at 0 and the rival at 8, from the ground up
        // to 3 units. At that distance a visible player would be greeted.
        var wall = new SceneObject("Wall", typeof(BoxCollider));
        wall.transform.position = new Vector3(0f, 1.5f, 4f);
        wall.GetComponent<BoxCollider>()!.size = new Vector3(6f, 3f, 0.3f);
        // The collider was moved by its transform, so physics must take over the new position
        // before the first sight check.
        Physics.SyncTransforms();
        Rival(8f);
        StepSeconds(14f, 0.1f); // past the longest idle wait
        Assert.False(face.IsAttending);
        Assert.Equal(0, face.GreetingCount);
        Assert.Contains(face.LastGesture, new[] { "IdleShift", "IdleLook" });
    }

    [Fact]
    public void A_face_without_its_personality_shape_smiles_instead()
    {
        Rival(12f, personality: 3); // "Calm": not a shape of the face
        StepSeconds(2f);
        Assert.Equal(39f, Shape("Smile"), 0);
        Assert.Equal(14f, Shape("BrowUp"), 0);
    }

    [Fact]
    public void A_seated_rival_nods()
    {
        Rival(8f, seated: true);
        // The frames run inside Rival are enough for the greeting at 8 units; being seated changes
        // the gesture, not the count.
        Assert.Equal(1, face.GreetingCount);
        Assert.Equal("Nod", face.LastGesture);
    }

    [Fact]
    public void Leaving_exploration_resets_the_face_at_once()
    {
        Rival(8f);
        StepSeconds(1f);
        Assert.True(face.IsAttending);
        // One frame must clear everything, so the values are compared with exactly zero; a face
        // that eased back would still show a remainder. Time scale is global and is restored
        // below.
        Time.timeScale = 0f; // paused
        Step();
        Assert.False(face.IsAttending);
        Assert.Equal(0f, Shape("Grin"));
        Assert.Equal(0f, face.GestureWeight);
        Assert.Equal(0f, face.Yaw);
        Time.timeScale = 1f;
        StepSeconds(0.5f);
        Assert.True(face.IsAttending);
        faced.isDefeat = true;
        Step();
        Assert.False(face.IsAttending);
        Assert.Equal(0f, Shape("Grin"));
    }

    [Fact]
    public void Watching_allocates_nothing_per_frame()
    {
        Rival(12f);
        // The second of watching comes first so that one-time setup is not measured. At 12 units
        // no greeting starts, and only the steady work of LateUpdate is counted.
        StepSeconds(1f);
        long bytes = FewestAllocatedBytes(() => face.LateUpdate());
        Assert.Equal(0, bytes);
    }
}
