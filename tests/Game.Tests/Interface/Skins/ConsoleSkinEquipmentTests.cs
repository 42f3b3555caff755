/*
 * Checks how the console model follows the saved skin collection. Tests write ownership through
 * Own, equip through Wear, and then inspect the materials, renderers and caps of the model. A
 * recolour swaps the three materials on the body, while a sculpted skin adds a separate model and
 * hides the console's own renderers. Returning to the original, losing the catalogue entry or
 * meeting a broken model must lead back to the default look.
 */
using Handheld.Content.Consoles;
using Handheld.Engine.Rendering;
using Orvane.Tests.Consoles;

namespace Orvane.Tests.Interface.Skins;

/// <summary>The held console wears the equipped skin: recolours, sculpted models and the way back to its own look.</summary>
public class ConsoleSkinEquipmentTests : ConsoleTest
{
    private ConsoleSkinEquipment Equipment => Model.GetComponent<ConsoleSkinEquipment>()!;
    private ConsoleSkinCatalog Catalog => Equipment.catalog!;

    /// <summary>
    /// Replaces the whole saved state instead of adding to it, so a test names all the skins it
    /// needs in one call, and the worn skin goes back to the original.
    /// </summary>
    private static void Own(params string[] ids) =>
        ConsoleSkinCollection.Save(new ConsoleSkinCollection.State { owned = [.. ids] });

    /// <summary>
    /// Fails with the id as its message if the skin cannot be equipped, then steps once so the
    /// model can follow.
    /// </summary>
    private void Wear(string id)
    {
        Assert.True(ConsoleSkinCollection.Equip(Catalog, id), id);
        Step();
    }

    [Fact]
    public void The_console_body_has_three_slots_and_starts_in_its_own_look()
    {
        var e = Equipment;
        Assert.NotNull(e.body);
        Assert.Equal(3, e.original!.Length);
        Assert.Equal("original", e.applied);
        Assert.Null(e.SculptedModel);
    }

    [Fact]
    public void A_recolour_puts_trim_on_slots_0_and_1_and_shell_on_2_and_original_puts_it_back()
    {
        Own("ocean");
        // Taken before the change, to be compared with the materials after the console returns to
        // its own look.
        var original = Equipment.original!;
        Wear("ocean");
        var entry = Catalog.Find("ocean")!;
        var worn = Equipment.body!.sharedMaterials;
        Assert.Same(entry.trim, worn[0]);
        Assert.Same(entry.trim, worn[1]);
        Assert.Same(entry.shell, worn[2]);
        Wear("original");
        Assert.Equal(original, Equipment.body!.sharedMaterials);
    }

    [Fact]
    public void A_sculpted_skin_hides_the_console_and_hands_its_caps_over_and_a_recolour_afterwards_brings_it_back()
    {
        Own("retro", "ocean");
        Wear("retro");
        var sculpt = Equipment.SculptedModel!;
        Assert.NotNull(sculpt);
        Assert.Equal(ConsoleSkinEquipment.SculptedName, sculpt.name);
        Assert.All(Equipment.originalRenderers, r => Assert.False(r.enabled));
        // The caps move under the sculpted model because the console's own parts are hidden; below
        // they must be back under the default visual, or they would go with the destroyed
        // sculpture.
        Assert.True(Presentation.crossCap!.IsChildOf(sculpt.transform));
        Assert.True(Presentation.primaryCap!.IsChildOf(sculpt.transform));

        Wear("ocean");
        Step();
        Assert.Null(Equipment.SculptedModel);
        // The earlier reference must be a destroyed object, not just one the equipment has let go
        // of.
        Assert.False(sculpt);
        Assert.True(Equipment.body!.enabled);
        Assert.True(Presentation.crossCap!.IsChildOf(Presentation.defaultVisual!.transform));
    }

    [Fact]
    public void A_grant_that_leaves_the_worn_skin_alone_leaves_the_console_alone()
    {
        Own("retro");
        Wear("retro");
        var before = Equipment.SculptedModel;
        // The grant saves and raises Changed with the equipped id unaltered, so the equipment is
        // notified but has nothing to rebuild.
        Assert.NotNull(new ConsoleSkinCollection.Reward().Complete(true, Catalog));
        Step();
        // The same sculpted model, not a rebuilt one.
        Assert.Same(before, Equipment.SculptedModel);
        Assert.True(before);
    }

    [Fact]
    public void An_equipped_id_the_catalogue_no_longer_lists_gives_the_default_look()
    {
        Own("ocean");
        Wear("ocean");
        // Saved directly, since Equip refuses an id that is not in the catalogue. No step follows:
        // the default look must return during the save itself.
        ConsoleSkinCollection.Save(new ConsoleSkinCollection.State { owned = ["gone"], equipped = "gone" });
        Assert.Equal(Equipment.original, Equipment.body!.sharedMaterials);
        Assert.Null(Equipment.SculptedModel);
    }

    [Fact]
    public void A_vertical_model_without_a_body_keeps_the_default_look_with_an_error()
    {
        var broken = new SceneObject("Broken skin");
        new SceneObject("Tile", broken.transform);
        var entry = new ConsoleSkinCatalog.Entry { id = "broken", verticalModel = broken };
        // The new entry has to be in the catalogue before Wear, as Equip looks it up there.
        Catalog.entries = [.. Catalog.entries, entry];
        Own("broken");
        // Announced before Wear, because the missing body is reported as an error when the skin is
        // applied.
        ExpectErrors();
        Wear("broken");
        Assert.Equal(Equipment.original, Equipment.body!.sharedMaterials);
        Assert.True(Equipment.body!.enabled);
    }
}
