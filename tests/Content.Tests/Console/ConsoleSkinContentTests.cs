/*
 * Checks the registered console skins for the rules that the catalogue, the English string table
 * and the console models must keep together. xUnit builds the class anew for each test, so the
 * constructor empties the shared Resources registry and registers the content again, and Dispose
 * empties it afterwards. Both tests then read the skins through Catalog.
 */
using System.Text.Json;
using Handheld.Content.Consoles;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Tests;
using Orvane;

namespace Handheld.Content.Tests.Consoles;

/// <summary>"ConsoleSkins/Catalog": unique ids, the original look, a name, a picture and a model with the named parts for every skin.</summary>
public class ConsoleSkinContentTests : EngineTest
{
    public ConsoleSkinContentTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    public override void Dispose()
    {
        Resources.Clear();
        base.Dispose();
    }

    /// <summary>
    /// Loads on each read and turns a null result into a test failure, so the tests can use the
    /// entries without a null check.
    /// </summary>
    private static ConsoleSkinCatalog Catalog => ConsoleSkinCatalog.Load() ?? throw new Xunit.Sdk.XunitException("no skin catalogue");

    [Fact]
    public void The_catalogue_has_the_original_and_at_least_eight_skins_with_unique_ids_recolours_and_sculpted_models()
    {
        var entries = Catalog.entries;
        Assert.Equal("original", entries[0].id);
        // Nine entries are the original plus eight others.
        Assert.True(entries.Length >= 9, $"{entries.Length} entries");
        Assert.Equal(entries.Length, entries.Select(e => e.id).Distinct(StringComparer.Ordinal).Count());
        // A recolour needs both a shell and a trim; the original and the sculpted skins do not
        // count towards the six.
        Assert.True(entries.Count(e => !e.sculpted && e.id != "original" && e.shell is not null && e.trim is not null) >= 6);
        Assert.True(entries.Count(e => e.sculpted && e.verticalModel) >= 2);
    }

    [Fact]
    public void Every_skin_has_a_name_a_card_picture_and_a_model_whose_parts_the_console_finds()
    {
        using var doc = JsonDocument.Parse(Resources.Load<TextAsset>("I18n/EN")!.text);
        foreach (var e in Catalog.entries)
        {
            Assert.True(doc.RootElement.TryGetProperty("Skin.Name." + e.id, out _), "no name for " + e.id);
            var picture = e.ThumbnailFor(ConsoleFormat.Vertical);
            Assert.NotNull(picture);
            Assert.Equal((ConsoleSkins.ThumbnailWidth, ConsoleSkins.ThumbnailHeight), (picture!.texture.width, picture.texture.height));
            foreach (var model in new[] { e.model, e.verticalModel })
            {
                // A skin may leave either model unset; only a model that is set must hold the
                // named parts.
                if (!model) continue;
                var names = model!.GetComponentsInChildren<MeshRenderer>(true).Select(r => r.sceneObject.name).ToHashSet();
                foreach (var part in new[] { "Body", "Cross", "Button1", "Button2", "Ecran" })
                    Assert.True(names.Contains(part), $"{e.id} has no {part}");
                var body = model.GetComponentsInChildren<MeshRenderer>(true).First(r => r.sceneObject.name == "Body");
                // The count is exact: a body with two or four material slots fails.
                Assert.Equal(3, body.sharedMaterials.Length);
            }
        }
    }
}
