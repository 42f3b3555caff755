/*
 * Checks how one prop is chosen, offered and used. The fixture sets up an avatar, a camera and a
 * command whose target list grows with each `Target` call, and the tests then reach the command in
 * two ways. `CanUseTarget` answers at once for a single prop, while `SelectedTarget` changes only
 * as frames run, so those tests call `Select` to let enough time pass for the next selection pass.
 * Uses arrive either straight through `TryInteract` or through the on-screen button's press and
 * click, and `CountingTarget` records how many really got through.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Physics;
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Neighborhood;

/// <summary>A usable prop that counts its uses.</summary>
internal sealed class CountingTarget : NeighborhoodInteractionTarget
{
    public int uses, secondaryUses;
    public bool secondary;

    public override bool HasSecondaryAction => secondary;
    public override void Interact() => uses++;
    public override void InteractSecondary() => secondaryUses++;
}

/// <summary>
/// The avatar at the origin facing north, the camera behind and above it looking north, and a command on the
/// game's map with its two buttons.
/// </summary>
public class InteractionFixture : PlayTest
{
    internal readonly NeighborhoodInteractionCommand command;
    internal readonly NeighborhoodInteractionButton primary;
    internal readonly SceneObject controls;

    /// <summary>
    /// Needs `game.map` and the scene camera to exist already. The avatar stands at the origin and
    /// the camera sits 6 behind and 3 above it, both facing along +Z, so a prop with a positive Z
    /// is in front of both.
    /// </summary>
    public InteractionFixture()
    {
        character.transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        var camera = scene.cam.ovCamera!.transform;
        camera.SetPositionAndRotation(new Vector3(0f, 3f, -6f), Quaternion.Identity);
        var o = new SceneObject("Command", game.map!.transform);
        // Kept inactive while the map, controls and button are wired, so the command is not
        // enabled with those references still empty.
        o.SetActive(false);
        command = o.AddComponent<NeighborhoodInteractionCommand>();
        command.map = game.map;
        controls = new SceneObject("Controls", o.transform);
        command.controls = controls;
        var button = new SceneObject("Primary", controls.transform, typeof(RectTransform), typeof(Button));
        command.primaryButton = button.GetComponent<Button>();
        primary = button.AddComponent<NeighborhoodInteractionButton>();
        primary.command = command;
        o.SetActive(true);
    }

    /// <summary>
    /// Adds the prop at the end of `command.targets` by building a new array, so the order of calls
    /// is the list order that settles ties. The command sees the prop at once for `CanUseTarget`,
    /// but it becomes the selection only after a later pass.
    /// </summary>
    internal CountingTarget Target(Vector3 at, string name = "Prop")
    {
        var o = new SceneObject(name, game.map!.transform);
        o.transform.position = at;
        var t = o.AddComponent<CountingTarget>();
        command.targets = [.. command.targets, t];
        return t;
    }

    /// <summary>Lets the next selection pass run.</summary>
    internal void Select() => StepSeconds(0.12f);

    /// <summary>
    /// The position is in screen pixels. The default id of -1 is the left mouse button in the usual
    /// pointer numbering, matching the button set here.
    /// </summary>
    internal static PointerEventData Pointer(Vector2 at, int id = -1) => new(null) { position = at, pointerId = id, button = PointerEventData.InputButton.Left };
}

public sealed class InteractionTests : InteractionFixture
{
    [Fact]
    public void The_nearest_usable_prop_is_selected_and_ties_go_to_the_earlier_one()
    {
        // Both props are the square root of 17, about 4.12, from the avatar and mirror each other,
        // so neither distance nor facing separates them and only list order can. The later one at
        // distance 3 must then win although it is last in the list.
        var first = Target(new Vector3(1f, 0f, 4f), "First");
        var second = Target(new Vector3(-1f, 0f, 4f), "Second");
        Select();
        Assert.Same(first, command.SelectedTarget);
        Assert.True(controls.activeSelf);
        var nearer = Target(new Vector3(0f, 0f, 3f), "Nearer");
        Select();
        Assert.Same(nearer, command.SelectedTarget);
        nearer.enabled = false;
        Step();
        Assert.Null(command.SelectedTarget); // dropped at once, picked again at the next pass
        Select();
        Assert.Same(first, command.SelectedTarget);
        Assert.NotNull(second);
    }

    [Theory]
    [InlineData(0f, 0f, 8f, true)] // exactly at the reach
    [InlineData(0f, 0f, 8.05f, false)]
    [InlineData(0f, 4f, 5f, true)] // exactly at the height limit
    [InlineData(0f, 4.1f, 5f, false)]
    [InlineData(0f, 0f, -3f, false)] // behind the avatar
    [InlineData(0.968f, 0f, 0.25f, true)] // well to the side, still faced
    [InlineData(0.99f, 0f, 0.1f, false)] // under the 0.2 facing limit
    public void Reach_height_and_facing_decide_whether_a_prop_is_usable(float x, float y, float z, bool usable)
    {
        // Far enough back that a prop beside the avatar is still in view.
        scene.cam.ovCamera!.transform.position = new Vector3(0f, 3f, -20f);
        var at = new Vector3(x, y, z);
        // Rows with a sideways part are moved to exactly 3 units away, so reach cannot decide them
        // and only the angle does. For (0.968, 0.25) the forward share of the direction is about
        // 0.25, above the 0.2 limit; for (0.99, 0.1) it is about 0.10, below it.
        if (x != 0f) at = Vector3.Normalize(new Vector3(x, 0f, z)) * 3f + new Vector3(0f, y, 0f);
        var target = Target(at);
        // Fixes the reach for every row, so the first two rows sit on either side of it: 8 is
        // accepted and 8.05 is not.
        target.interactionDistance = 8f;
        Assert.Equal(usable, command.CanUseTarget(target));
    }

    [Fact]
    public void A_prop_straight_above_is_not_tested_for_facing()
    {
        // The prop has no horizontal offset from the avatar, so there is no direction to compare
        // with the facing. It must count as usable rather than fail on a zero-length vector.
        Assert.True(command.CanUseTarget(Target(new Vector3(0f, 2f, 0f))));
    }

    [Fact]
    public void A_prop_near_the_viewport_edge_is_rejected_just_outside_it()
    {
        var camera = scene.cam.ovCamera!;
        // Takes a point 7 in front of the camera and drops it to the ground. The camera looks
        // level from Z -6, so the point lands at Z 1 and lowering it leaves its horizontal place
        // in the view unchanged.
        Vector3 AtViewport(float vx) => camera.ViewportToWorldPoint(new Vector3(vx, 0.5f, 7f)) with { Y = 0f };
        Assert.True(command.CanUseTarget(Target(AtViewport(0.6f))));
        // 0.99 is still inside the full 0 to 1 viewport, so the usable area has to stop short of
        // the screen edge.
        Assert.False(command.CanUseTarget(Target(AtViewport(0.99f))));
        var low = Target(new Vector3(0f, 0f, 0.5f));
        // Lifts the height limit well out of the way, so that the view check is what refuses this
        // prop.
        low.maximumHeightDifference = 10f;
        Assert.False(command.CanUseTarget(low)); // below the view, under y 0.08
    }

    [Theory]
    [InlineData(31, true)]
    [InlineData(32, false)] // a full hit buffer may hide a blocker
    public void A_line_of_sight_through_the_props_own_colliders_is_clear_until_the_buffer_fills(int boxes, bool clear)
    {
        // The boxes are children of the prop, so each one is a hit that belongs to the prop and
        // does not block it. With 32 of them the last stands at Z 0.5 + 31 × 0.17 = 5.77, still in
        // front of the prop at 6. A full buffer has to be read as blocked, because hits beyond its
        // size are not reported.
        var target = Target(new Vector3(0f, 2.5f, 6f));
        for (int i = 0; i < boxes; i++)
        {
            var part = new SceneObject("Part " + i, target.transform, typeof(BoxCollider));
            part.transform.position = new Vector3(0f, 2.5f, 0.5f + i * 0.17f);
            part.GetComponent<BoxCollider>()!.size = new Vector3(0.5f, 0.5f, 0.05f);
        }
        Step(); // the colliders join the physics world
        Assert.Equal(clear, command.CanUseTarget(target));
    }

    [Fact]
    public void A_wall_in_between_blocks_the_prop()
    {
        // The prop is checked before the wall exists, so the wall is the only thing that can
        // change the answer. The wall is not a child of the prop, and its collider counts only
        // once a step has run.
        var target = Target(new Vector3(0f, 0f, 6f));
        Assert.True(command.CanUseTarget(target));
        var wall = new SceneObject("Wall", typeof(BoxCollider));
        wall.transform.position = new Vector3(0f, 1.5f, 3f);
        wall.GetComponent<BoxCollider>()!.size = new Vector3(4f, 6f, 0.3f);
        Step();
        Assert.False(command.CanUseTarget(target));
    }

    [Fact]
    public void Leaving_exploration_clears_the_selection_and_hides_the_controls()
    {
        Target(new Vector3(0f, 0f, 4f));
        Select();
        Assert.True(controls.activeSelf);
        player.movementLocked = true;
        Step();
        Assert.Null(command.SelectedTarget);
        Assert.False(controls.activeSelf);
        // Movement is unlocked before the map is cleared, so only the missing map can keep the
        // controls hidden through the next pass.
        player.movementLocked = false;
        command.map = null; // a stale map
        Select();
        Assert.False(controls.activeSelf);
    }

    [Fact]
    public void A_second_use_within_the_lock_does_nothing()
    {
        // The second call comes in the same frame, and the third after one frame and 0.08 s, so
        // both fall inside the lock. Another 0.12 s brings the total to a little over 0.2 s, when
        // a use is accepted again. The final count of 2 shows that refused calls never reach the
        // prop.
        var target = Target(new Vector3(0f, 0f, 4f));
        Select();
        Assert.True(command.TryInteract());
        Assert.False(command.TryInteract());
        Step();
        Assert.False(command.primaryButton!.interactable); // both buttons wait out the lock
        StepSeconds(0.08f);
        Assert.False(command.TryInteract());
        StepSeconds(0.12f);
        Assert.True(command.TryInteract());
        Assert.Equal(2, target.uses);
        Assert.False(command.TryInteractSecondary()); // no secondary action
    }

    [Fact]
    public void A_clean_tap_uses_the_prop_selected_at_the_press()
    {
        var target = Target(new Vector3(0f, 0f, 4f));
        Select();
        // The press arms the button, and the use waits for the click. The click lands (5, 4)
        // pixels away, about 6.4 in all, which is under the smallest allowed drift of 12.
        primary.OnPointerDown(Pointer(new Vector2(100f, 100f)));
        Assert.True(primary.armed);
        primary.OnPointerClick(Pointer(new Vector2(105f, 104f)));
        Assert.Equal(1, target.uses);
    }

    /// <summary>
    /// The drift is 1.2 percent of the screen height but never under 12 pixels: 2000 gives 24,
    /// while 500 would give 6 and is raised to 12.
    /// </summary>
    [Theory]
    [InlineData(1000f, 12f)]
    [InlineData(2000f, 24f)]
    [InlineData(500f, 12f)]
    public void The_allowed_drift_grows_with_the_screen(float height, float drift)
    {
        Assert.Equal(drift, NeighborhoodInteractionButton.AllowedDrift(height), 4);
    }

    [Fact]
    public void A_tap_that_drifts_too_far_is_ignored()
    {
        var target = Target(new Vector3(0f, 0f, 4f));
        Select();
        // Read from the current screen height, so the click lands one pixel past the limit
        // whatever size the tests run at.
        float drift = NeighborhoodInteractionButton.AllowedDrift(Handheld.Engine.Hosting.Screen.height);
        primary.OnPointerDown(Pointer(new Vector2(100f, 100f)));
        primary.OnPointerClick(Pointer(new Vector2(100f + drift + 1f, 100f)));
        Assert.Equal(0, target.uses);
    }

    [Fact]
    public void A_second_finger_between_press_and_release_cancels_the_tap()
    {
        var target = Target(new Vector3(0f, 0f, 4f));
        Select();
        primary.OnPointerDown(Pointer(new Vector2(100f, 100f)));
        // The step matters, because the second finger is noticed while a frame runs. By the click
        // only one finger is left and the position has not moved, so the button has to remember
        // that the tap was spoiled.
        NeighborhoodInteractionButton.FingerCount = () => 2;
        Step();
        NeighborhoodInteractionButton.FingerCount = () => 1;
        primary.OnPointerClick(Pointer(new Vector2(100f, 100f)));
        Assert.Equal(0, target.uses);
    }

    [Fact]
    public void A_selection_that_changes_between_press_and_release_does_nothing()
    {
        var far = Target(new Vector3(0f, 0f, 6f), "Far");
        Select();
        primary.OnPointerDown(Pointer(new Vector2(100f, 100f)));
        // The nearer prop takes over the selection while the button is held. The click must not
        // fall through to it, nor use the old one that is no longer selected.
        var near = Target(new Vector3(0f, 0f, 2f), "Near");
        Select();
        Assert.Same(near, command.SelectedTarget);
        primary.OnPointerClick(Pointer(new Vector2(100f, 100f)));
        Assert.Equal(0, far.uses);
        Assert.Equal(0, near.uses);
    }

    [Fact]
    public void Losing_focus_clears_the_selection_until_it_comes_back()
    {
        Target(new Vector3(0f, 0f, 4f));
        Select();
        // Losing focus drops the selection without waiting for a frame. The pass that follows must
        // also pick nothing, and only a pass after focus returns may select again.
        command.OnApplicationFocus(false);
        Assert.Null(command.SelectedTarget);
        Select();
        Assert.Null(command.SelectedTarget);
        command.OnApplicationFocus(true);
        Select();
        Assert.NotNull(command.SelectedTarget);
    }
}
