/*
 * Checks the pixel-screen templates against the table rows they were registered from. The
 * constructor clears the resource registry, registers the whole content and keeps the rows marked
 * as pixel games; xUnit builds a new instance for each test, so that sequence runs before every
 * one. The tests then load a template by its number and compare components, event bindings and art
 * with the row. The last test skips the registry and calls the template builder directly with a
 * made-up row.
 */
using System.Reflection;
using Handheld.Content.Pixel;
using Handheld.Content.Play;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Tests;
using Orvane;

namespace Handheld.Content.Tests.Pixel;

/// <summary>The pixel-screen templates as the content registers them from the mini-game table.</summary>
public sealed class PixelTemplateTests : EngineTest
{
    private readonly IReadOnlyList<MiniGameTable.Entry> pixel;

    public PixelTemplateTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
        pixel = MiniGameTable.Load().Where(e => e.IsPixel).ToList();
    }

    public override void Dispose()
    {
        // The registry is static, so it is emptied here to keep these templates from staying
        // behind for later tests.
        Resources.Clear();
        base.Dispose();
    }

    private static SceneObject Template(int number) => Resources.Load<SceneObject>(MiniGameTemplates.PathOf(number))!;

    [Fact]
    public void Nine_pixel_games_each_carry_their_component_camera_and_display()
    {
        Assert.Equal(new[] { 34, 35, 36, 37, 38, 39, 40, 41, 42 }, pixel.Select(e => e.number));
        foreach (var e in pixel)
        {
            var root = Template(e.number);
            var game = root.GetComponent<PixelScreenGame>();
            Assert.NotNull(game);
            Assert.Equal(e.controller, game.GetType().Name);
            // Rows that share the arcade controller are told apart by their variant, which has to
            // arrive in the component as its kind.
            if (game is PixelArcadeGame arcade) Assert.Equal(e.variant, arcade.kind);
            Assert.NotNull(game.display);
            Assert.NotNull(game.gameCamera);
            Assert.True(game.display.transform.IsChildOf(root.transform));
            Assert.True(game.gameCamera.transform.IsChildOf(root.transform));
            // The camera renders into a standby target until a round binds it: never over the window.
            Assert.NotNull(game.gameCamera.targetTexture);
            // An orthographic size is half the visible height in world units: a canvas 160 pixels
            // high at 10 pixels per unit would need 8.
            Assert.Equal(game.Layout.canvasHeight / game.Layout.pixelsPerUnit / 2f, game.gameCamera.orthographicSize, 5);
            // Holds in both directions: an arcade row must name a variant, and a row for another
            // controller must leave it null.
            Assert.Equal(e.variant is null, game is not PixelArcadeGame);
        }
    }

    [Fact]
    public void Every_binding_calls_a_verb_the_game_has()
    {
        foreach (var e in pixel)
        {
            var root = Template(e.number);
            var mini = root.GetComponent<MiniGame>()!;
            var game = root.GetComponent<PixelScreenGame>()!;
            int bound = 0;
            foreach (var name in MiniGameTable.Events)
            {
                var ev = MiniGameTable.EventOf(mini, name);
                for (int i = 0; i < ev.PersistentCount; i++)
                {
                    Assert.Same(game, ev.GetPersistentTarget(i));
                    // The empty type list matches a public method without parameters, so a verb
                    // that takes an argument counts as missing here.
                    var verb = game.GetType().GetMethod(ev.GetPersistentMethodName(i), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
                    Assert.True(verb is not null, $"{e.key} binds {name} to a missing verb {ev.GetPersistentMethodName(i)}");
                    bound++;
                }
            }
            // The sum over the console events must equal the row's bindings, so a binding that was
            // dropped or wired twice fails even when each verb exists.
            Assert.Equal(e.bindings.Length, bound);
        }
    }

    [Fact]
    public void Every_record_run_has_an_end()
    {
        // A record run ends on a fatal miss (only the quiz has one: a wrong answer) or when its timer runs out.
        foreach (var e in pixel)
            Assert.True(e.isTimeBased || e.controller == nameof(MonsterGame), e.key + " would run for ever");
    }

    [Fact]
    public void The_games_with_art_get_it_from_the_registry()
    {
        var dragon = Template(40).GetComponent<DragonTourGame>()!;
        Assert.All(new[] { dragon.backdrop, dragon.tower, dragon.peasant, dragon.armored }, Assert.NotNull);
        Assert.Same(Resources.Load<Handheld.Engine.Rendering.Texture2D>(PixelContent.DragonTourBackdrop), dragon.backdrop);
        var sprint = Template(41).GetComponent<SprintGame>()!;
        Assert.NotNull(sprint.backdrop);
        Assert.Equal(8, sprint.runnerFrames.Length);
        Assert.All(sprint.runnerFrames, Assert.NotNull);
        var quiz = Template(42).GetComponent<MonsterGame>()!;
        Assert.Equal(9, quiz.creatures.Length);
        Assert.All(quiz.creatures, Assert.NotNull);
    }

    [Fact]
    public void A_table_naming_an_unknown_pixel_game_is_a_clear_error()
    {
        var entry = new MiniGameTable.Entry { number = 50, key = "Nope", kind = "pixel", controller = "PinballGame" };
        // The build runs inside a template scope, and the using statement closes that scope even
        // though the build throws.
        var e = Assert.Throws<InvalidOperationException>(() => { using (Runtime.BeginTemplate()) PixelTemplates.Build(entry); });
        Assert.Contains("PinballGame", e.Message);
    }
}
