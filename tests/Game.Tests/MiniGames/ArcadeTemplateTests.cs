/*
 * Loads the arcade templates and checks what a round will later rely on: descriptor fields,
 * persistent event bindings, the camera's target texture, backdrop size and spawner placement.
 * Most tests read the loaded template directly, so they need neither a plugged game nor a stepped
 * frame; the plugging theory goes through the base class and steps a duel instead. The geometry
 * tests turn the template's camera into a world rectangle with the View helper and compare sprite
 * edges with it. The caching test clears the Resources registry, so it registers the content again
 * before it loads anything more.
 */
using Handheld.Content.Consoles;
using Handheld.Content.Play;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.MiniGames;

/// <summary>The three starter games' templates carry the table's descriptor and bindings and render onto the console.</summary>
public sealed class ArcadeTemplateTests : ArcadeTest
{
    /// <summary>
    /// Each row pairs an index into the table with the one controller type that all persistent
    /// bindings of that template must target.
    /// </summary>
    [Theory]
    [InlineData(0, typeof(MuscleMan))]
    [InlineData(2, typeof(Cowboy))]
    [InlineData(3, typeof(WizardGame))]
    [InlineData(5, typeof(BasketPlayer))]
    [InlineData(7, typeof(Bonome))]
    [InlineData(8, typeof(Shooter))]
    [InlineData(9, typeof(Dino))]
    [InlineData(10, typeof(RockPaperScissors))]
    [InlineData(1, typeof(Spaceship))]
    [InlineData(6, typeof(Ship))]
    [InlineData(13, typeof(Bulletman))]
    [InlineData(4, typeof(MoveTarget))]
    public void A_starter_template_has_the_tables_descriptor_bindings_camera_and_art(int number, Type controller)
    {
        var entry = MiniGameTable.Load()[number];
        var template = Resources.Load<SceneObject>(MiniGameTemplates.PathOf(number))!;
        Assert.Equal("MiniGame" + number, template.name);
        // A copy's name must lead back to its number despite the suffix: "MiniGame2(Clone)" has to
        // give 2.
        Assert.Equal(number, Character.TemplateNumber(template.name + "(Clone)"));
        var mini = template.GetComponent<MiniGame>()!;
        Assert.Equal((entry.number, entry.scoreToBeat, entry.minTime, entry.maxTime, entry.isTimeBased, entry.canSpeedUp),
            (mini.id, mini.scoreToBeat, mini.minTime, mini.maxTime, mini.isTimeBased, mini.canSpeedUp));

        // Every binding of the table calls a verb of the game's controller, once per event.
        foreach (var name in MiniGameTable.Events)
        {
            var e = MiniGameTable.EventOf(mini, name);
            // Filtering keeps the table's order, so listener i is compared with the i-th binding
            // of this event. An event without bindings must have a persistent count of 0, and the
            // loop below is then skipped.
            var bound = entry.bindings.Where(b => b.@event == name).ToList();
            Assert.Equal(bound.Count, e.PersistentCount);
            for (int i = 0; i < bound.Count; i++)
            {
                Assert.IsType(controller, e.GetPersistentTarget(i));
                Assert.Equal(bound[i].verb, e.GetPersistentMethodName(i));
                // With empty parameter types GetMethod finds only a public method without
                // parameters, so a verb that turns private or gains a parameter fails here instead
                // of when the button is pressed.
                Assert.NotNull(controller.GetMethod(bound[i].verb, Type.EmptyTypes));
            }
        }

        // The first camera is the game's, orthographic and rendering into the console's framebuffer.
        var cam = template.GetComponentInChildren<Camera>(true)!;
        Assert.True(cam.orthographic);
        // The check is on identity: a second texture with equal settings would not be the one
        // loaded from the framebuffer path.
        Assert.Same(Resources.Load<RenderTexture>(ConsoleModels.FramebufferPath), cam.targetTexture);
        Assert.All(template.GetComponentsInChildren<SpriteRenderer>(true), r => Assert.NotNull(r.sprite));
        Assert.True(template.GetComponentsInChildren<SpriteRenderer>(true).Length >= 3);
        Assert.NotNull(template.GetComponentInChildren<ArcadeScorePop>(true));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(13)]
    [InlineData(25)]
    [InlineData(4)]
    public void Plugging_a_starter_game_prepares_a_ready_frame_and_starts_without_errors(int number)
    {
        StartDuel(number);
        Assert.True(Mini.sceneObject.activeSelf);
        // Thirty frames without any input must neither end the round nor score, which also catches
        // a game that awards points on start.
        Step(30);
        Assert.True(character.isPlaying);
        Assert.Equal(0, player.score);
    }

    [Fact]
    public void Each_number_and_process_builds_one_template()
    {
        // The reference is kept across Clear and RegisterAll; getting the same object back shows
        // that the template is not built a second time for its number.
        var first = Resources.Load<SceneObject>(MiniGameTemplates.PathOf(2));
        Resources.Clear();
        Handheld.Content.ContentCatalog.RegisterAll();
        Assert.Same(first, Resources.Load<SceneObject>(MiniGameTemplates.PathOf(2)));
        // Numbers without a built game keep the stand-in of the descriptor alone.
        var free = MiniGameTable.Load().FirstOrDefault(e => !e.IsPixel && !MiniGameTemplates.IsBuilt(e));
        if (free is null) return;
        var standIn = Resources.Load<SceneObject>(MiniGameTemplates.PathOf(free.number))!;
        Assert.Single(standIn.GetComponents<Component>(), c => c is not Transform);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(10)]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(13)]
    public void A_starter_games_backdrop_covers_its_cameras_whole_view(int number)
    {
        var template = Resources.Load<SceneObject>(MiniGameTemplates.PathOf(number))!;
        var cam = template.GetComponentInChildren<Camera>(true)!;
        var (min, max) = View(cam);
        // The backdrop is the sprite drawn first; a camera shake moves the view by far less than the margin.
        var backdrop = template.GetComponentsInChildren<SpriteRenderer>(true).MinBy(r => r.sortingOrder)!;
        // Sprite bounds are in the sprite's own space, so centre and extents are scaled before the
        // world position is added. With position 1, bounds centre 0, extent 2 and scale 1.5 the
        // edges are -2 and 4. Rotation does not enter the sum.
        var b = backdrop.sprite!.bounds;
        var centre = backdrop.transform.position;
        var scale = backdrop.transform.lossyScale;
        float left = centre.X + (b.center.X - b.extents.X) * scale.X, right = centre.X + (b.center.X + b.extents.X) * scale.X;
        float bottom = centre.Y + (b.center.Y - b.extents.Y) * scale.Y, top = centre.Y + (b.center.Y + b.extents.Y) * scale.Y;
        // Each edge has to reach at least 0.02 units beyond the view, so a backdrop that fits
        // exactly fails too.
        Assert.True(left <= min.X - 0.02f && right >= max.X + 0.02f, $"backdrop x {left}..{right}, view x {min.X}..{max.X}");
        Assert.True(bottom <= min.Y - 0.02f && top >= max.Y + 0.02f, $"backdrop y {bottom}..{top}, view y {min.Y}..{max.Y}");
    }

    [Fact]
    public void New_cacti_and_emeralds_come_from_outside_the_view()
    {
        var cowboy = Resources.Load<SceneObject>(MiniGameTemplates.PathOf(2))!;
        var (_, max) = View(cowboy.GetComponentInChildren<Camera>(true)!);
        var spawner = cowboy.GetComponentInChildren<Spawner>(true)!;
        float cactusHalf = spawner.objectToSpawn!.GetComponent<SpriteRenderer>()!.sprite!.bounds.extents.X;
        // Taking minPos.X gives the spawn point nearest to the view, and subtracting half the
        // sprite gives its left edge. That edge must lie beyond the right border for the cactus to
        // enter unseen.
        Assert.True(spawner.transform.position.X + spawner.minPos.X - cactusHalf > max.X, "a cactus would pop up on screen");

        var wizard = Resources.Load<SceneObject>(MiniGameTemplates.PathOf(3))!;
        // The second value is the view's upper right corner, so only its Y matters here; each
        // emerald's lower edge must start above it.
        var (_, top) = View(wizard.GetComponentInChildren<Camera>(true)!);
        foreach (var s in wizard.GetComponentsInChildren<Spawner>(true))
        {
            float gemHalf = s.objectToSpawn!.GetComponent<SpriteRenderer>()!.sprite!.bounds.extents.Y;
            Assert.True(s.transform.position.Y - gemHalf > top.Y, "an emerald would pop up on screen");
        }
    }

    /// <summary>
    /// Gives the world rectangle of an unrotated orthographic camera. The orthographic size is half
    /// the height, so size 1 and aspect 1.5 at the origin give (-1.5, -1) to (1.5, 1).
    /// </summary>
    private static (Vector2 min, Vector2 max) View(Camera cam)
    {
        var c = cam.transform.position;
        var half = new Vector2(cam.orthographicSize * cam.aspect, cam.orthographicSize);
        return (new Vector2(c.X, c.Y) - half, new Vector2(c.X, c.Y) + half);
    }
}
