/*
 * Tests the presentation layer on a small scene built by hand: an actor, a part, a backdrop and a
 * camera under one root. Calls such as Jump, Land, Impact, Basket and Shot record a start time,
 * and LateUpdate turns the time passed since then into scale, flash, camera offset or pose.
 * Several tests move a start time into the past and call LateUpdate themselves, which gives an
 * exact point on a curve without waiting for frames. Scale and flash are read back from the
 * renderers' property blocks.
 */
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Orvane.Tests.MiniGames;

/// <summary>The basketball, ball jumper and car fighter's art layer: poses, squash, part flashes, camera kicks and skins.</summary>
public sealed class TrioPresentationTests : EngineTest
{
    private readonly TrioPresentation layer;
    private readonly SpriteRenderer actor;
    private readonly SpriteRenderer part;
    private readonly SpriteRenderer backdrop;
    private readonly Camera cam;
    /// <summary>
    /// Marks the renderers the layer may write to; the actor and the part share it, the backdrop
    /// does not.
    /// </summary>
    private readonly Material feedback = new(Shader.Find("Sprites/Default")) { name = "Feedback" };
    /// <summary>
    /// One block serves all reads and is filled anew by each, so a value must be taken out before
    /// the next read.
    /// </summary>
    private readonly MaterialPropertyBlock read = new();
    private readonly Sprite shot = Sprite.Create(new Texture2D(4, 4), 4f);
    private readonly Sprite ready = Sprite.Create(new Texture2D(4, 4), 4f);
    private readonly Sprite placeholder = Sprite.Create(new Texture2D(4, 4), 4f);
    private readonly Sprite artwork = Sprite.Create(new Texture2D(4, 4), 4f);
    private static readonly Vector3 Rest = new(0, 0, -5);

    public TrioPresentationTests()
    {
        var root = new SceneObject("Game");
        // The root stays off until every field is set, so the layer first wakes with its actor,
        // camera, poses and sprites in place.
        root.SetActive(false);
        layer = root.AddComponent<TrioPresentation>();
        actor = Renderer("Actor", root, feedback);
        part = Renderer("Part", root, feedback);
        backdrop = Renderer("Backdrop", root, null);
        cam = new SceneObject("Cam", root.transform, typeof(Camera)).GetComponent<Camera>()!;
        cam.transform.localPosition = Rest;
        layer.actor = actor;
        layer.gameCamera = cam;
        layer.feedbackMaterial = feedback;
        layer.shotPose = shot;
        layer.readyPose = ready;
        // The second pair has no source sprite, so it is incomplete and must not become a skin.
        layer.sourceSprites.AddRange([placeholder, null]);
        layer.replacementSprites.AddRange([artwork, artwork]);
        root.SetActive(true);
        Step();
    }

    private static SpriteRenderer Renderer(string name, SceneObject root, Material? material)
    {
        var r = new SceneObject(name, root.transform, typeof(SpriteRenderer)).GetComponent<SpriteRenderer>()!;
        if (material is not null) r.sharedMaterial = material;
        return r;
    }

    /// <summary>
    /// The squash lives in a shader property and leaves the transform alone, so the transform's
    /// scale would show nothing.
    /// </summary>
    private Vector4 Scale(Renderer r)
    {
        r.GetPropertyBlock(read);
        return read.GetVector(TrioPresentation.VisualScale);
    }

    private float FlashOf(Renderer r)
    {
        r.GetPropertyBlock(read);
        return read.GetFloat(TrioPresentation.Flash);
    }

    [Theory]
    [InlineData(19, false, 0.94f, 1.08f)]  // take-off: narrower and taller
    [InlineData(19, true, 1.09f, 0.925f)]  // landing: wider and flatter
    [InlineData(5, false, 1f, 1f)]         // the basketball never squashes
    public void The_jumper_squashes_by_its_table_at_the_top_of_the_curve(int gameId, bool landing, float x, float y)
    {
        layer.gameId = gameId;
        if (landing) layer.Land();
        else layer.Jump();
        // Half of the 0.18 seconds a squash lasts. LateUpdate is called directly, so no frame time
        // is added to it.
        layer.squashStart = Time.time - 0.09f; // p = 0.5: a = 0.5
        layer.LateUpdate();
        Assert.Equal(x, Scale(actor).X, 3);
        Assert.Equal(y, Scale(actor).Y, 3);
        Assert.Equal(Vector4.One, Scale(part)); // only the actor squashes
        StepSeconds(0.2f);
        Assert.Equal(Vector4.One, Scale(actor));
    }

    [Fact]
    public void A_struck_part_flashes_alone_and_fades_within_a_tenth_of_a_second()
    {
        layer.Impact(part);
        layer.LateUpdate();
        Assert.Equal(0.65f, FlashOf(part), 3);
        Assert.Equal(0f, FlashOf(actor));
        // The table keeps a start time for each struck renderer. Half of the tenth of a second
        // leaves half of 0.65, which is 0.325.
        layer.flashes[part] = Time.time - 0.05f;
        layer.LateUpdate();
        Assert.Equal(0.325f, FlashOf(part), 3);
        // A renderer without the feedback material is never written.
        layer.Impact(backdrop);
        layer.LateUpdate();
        Assert.False(backdrop.HasPropertyBlock());
        StepSeconds(0.15f);
        Assert.Equal(0f, FlashOf(part));
    }

    [Theory]
    [InlineData(false, 0.004f)] // a hit
    [InlineData(true, 0.002f)]  // a basket after a hit keeps the basket's size
    public void Kicks_shake_the_camera_sideways_and_settle_at_rest(bool basketLast, float size)
    {
        // A hit without a part still kicks the camera; there is only no renderer to flash.
        layer.Impact(null);
        if (basketLast) layer.Basket();
        // The later call sets the size even when it is the smaller one.
        Assert.Equal(size, layer.impulseSize);
        layer.impulseStart = Time.time - 0.01f;
        layer.LateUpdate();
        // The shake at 0.01 seconds: a sine at 120 radians a second, dampened by a decay of 23 a
        // second. For a hit that is about 0.74 of 0.004, and the height moves by 0.35 of it.
        float offset = MathF.Sin(1.2f) * MathF.Exp(-0.23f) * size;
        Assert.Equal(Rest.X + offset, cam.transform.localPosition.X, 5);
        Assert.Equal(Rest.Y + 0.35f * offset, cam.transform.localPosition.Y, 5);
        StepSeconds(0.2f);
        // The decay by itself never reaches zero, so exact rest means the layer puts the camera
        // back once the kick is over.
        Assert.Equal(Rest, cam.transform.localPosition);
    }

    [Fact]
    public void The_shooter_shows_its_shot_pose_for_018_seconds_unless_it_has_no_ready_pose()
    {
        layer.gameId = 5;
        Step();
        Assert.Same(ready, actor.sprite);
        layer.Shot();
        Step();
        Assert.Same(shot, actor.sprite);
        StepSeconds(0.2f);
        Assert.Same(ready, actor.sprite);

        // Without a ready pose there is no picture to return to, so the shot pose is not shown and
        // the actor's sprite stays.
        layer.readyPose = null;
        actor.sprite = artwork;
        layer.Shot();
        Step();
        Assert.Same(artwork, actor.sprite);
    }

    [Fact]
    public void Skins_replace_complete_pairs_and_disabling_puts_everything_at_rest()
    {
        Assert.Single(layer.skins);
        // Skins reach any renderer that shows a source sprite, even one without the feedback
        // material; only the sprite changes, not colour or material.
        backdrop.sprite = placeholder;
        var colour = backdrop.color;
        Step();
        Assert.Same(artwork, backdrop.sprite);
        Assert.Equal(colour, backdrop.color);
        Assert.NotSame(feedback, backdrop.sharedMaterial);

        layer.gameId = 19;
        layer.Land();
        layer.Impact(actor);
        Step(2);
        // The squash, flash and kick are all still running here. LateUpdate no longer runs on a
        // disabled layer, so disabling must itself write the rest values.
        layer.enabled = false;
        Assert.Equal(Rest, cam.transform.localPosition);
        Assert.Equal(Vector4.One, Scale(actor));
        Assert.Equal(0f, FlashOf(actor));
    }
}
