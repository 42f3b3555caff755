/*
 * Tests the skin collection, which is kept as one JSON string under a preference key. Read turns
 * that string into a state and falls back to a fresh one when the text is unusable; Save writes it
 * and raises Changed. Equip and Reward.Complete are checked through what they return, what is
 * stored afterwards and how often Changed was raised. The constructor loads the real catalogue and
 * counts those events in a field the tests share with it.
 */
using Handheld.Content.Consoles;
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane.Tests.Interface.Skins;

/// <summary>The saved skin collection: fresh and damaged reads, equipping, and the one-shot grant of a rewarded ad.</summary>
public class ConsoleSkinCollectionTests : GameTest
{
    private readonly ConsoleSkinCatalog catalog;
    /// <summary>
    /// Counts Changed events. A test that saves while preparing sets it back to 0 before the call
    /// it measures.
    /// </summary>
    private int changes;

    public ConsoleSkinCollectionTests()
    {
        ConsoleContent.Register();
        catalog = ConsoleSkinCatalog.Load()!;
        ConsoleSkinCollection.Changed += () => changes++;
    }

    private static string Stored => ADataManager.GetString(ConsoleSkinCollection.Key);

    [Fact]
    public void A_fresh_install_owns_nothing_and_wears_the_original()
    {
        var state = ConsoleSkinCollection.Read();
        Assert.Empty(state.owned!);
        Assert.Equal("original", state.equipped);
        Assert.True(ConsoleSkinCollection.Owns("original"));
        // The original is owned without being stored, so one entry fewer than the catalogue holds
        // is left to win.
        Assert.Equal(catalog.entries.Length - 1, ConsoleSkinCollection.Remaining(catalog).Count);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{\"owned\":5}")]
    [InlineData("{\"owned\":null,\"equipped\":\"\"}")]
    public void Unreadable_or_foreign_text_reads_as_fresh_and_stays_until_the_next_save(string text)
    {
        ADataManager.SetString(ConsoleSkinCollection.Key, text);
        var state = ConsoleSkinCollection.Read();
        Assert.Empty(state.owned!);
        Assert.Equal("original", state.equipped);
        // Reading must not write back: the damaged text stays as it was until something is saved.
        Assert.Equal(text, Stored);
        Assert.False(ConsoleSkinCollection.Equip(catalog, "ocean"));
    }

    [Fact]
    public void The_saved_form_is_owned_then_equipped_and_reaches_the_disk_at_once()
    {
        ConsoleSkinCollection.Save(new ConsoleSkinCollection.State { owned = ["ocean"], equipped = "ocean" });
        Assert.Equal("{\"owned\":[\"ocean\"],\"equipped\":\"ocean\"}", Stored);
        Assert.Equal(1, changes);
        // Another store over the same folder sees it: it was written to disk, not only kept in memory.
        Preferences.Open(dataFolder);
        Assert.True(ConsoleSkinCollection.Owns("ocean"));
    }

    [Theory]
    [InlineData("ocean", false, false)]   // not owned
    [InlineData("nowhere", true, false)]  // owned but not in the catalogue
    [InlineData("ocean", true, true)]
    [InlineData("original", false, true)] // always owned
    public void Equip_needs_a_catalogue_skin_that_is_owned(string id, bool owned, bool expected)
    {
        // Only owned is filled in, so the worn skin still reads as the original before Equip is
        // called.
        if (owned) ConsoleSkinCollection.Save(new ConsoleSkinCollection.State { owned = [id] });
        changes = 0;
        Assert.Equal(expected, ConsoleSkinCollection.Equip(catalog, id));
        // A refused Equip must leave the original worn and raise no event; an accepted one raises
        // exactly one.
        Assert.Equal(expected ? id : "original", ConsoleSkinCollection.Read().equipped);
        Assert.Equal(expected ? 1 : 0, changes);
    }

    [Fact]
    public void A_reward_grants_one_random_skin_not_owned_once_and_does_not_wear_it()
    {
        // The reward object itself remembers that it was used. The second Complete on it returns
        // null although other skins are still left to win.
        var reward = new ConsoleSkinCollection.Reward();
        var id = reward.Complete(true, catalog);
        Assert.NotNull(id);
        Assert.NotEqual("original", id);
        Assert.Equal([id!], ConsoleSkinCollection.Read().owned!);
        Assert.Equal("original", ConsoleSkinCollection.Read().equipped);
        Assert.Null(reward.Complete(true, catalog));
        Assert.Single(ConsoleSkinCollection.Read().owned!);
    }

    [Fact]
    public void A_reward_not_earned_or_with_nothing_left_grants_nothing()
    {
        Assert.Null(new ConsoleSkinCollection.Reward().Complete(false, catalog));
        Assert.Empty(ConsoleSkinCollection.Read().owned!);

        // Win every skin: each grant is new, and the last reward finds nothing left.
        var seen = new HashSet<string>();
        // Runs once for each skin except the original. Every turn uses a new Reward, and Add
        // returns false for a repeated id, so a skin granted twice fails the test.
        for (int i = 0; i < catalog.entries.Length - 1; i++)
            Assert.True(seen.Add(new ConsoleSkinCollection.Reward().Complete(true, catalog)!));
        Assert.Empty(ConsoleSkinCollection.Remaining(catalog));
        changes = 0;
        // The ad was earned but nothing remains, so the result is null and no save, and so no
        // event, takes place.
        Assert.Null(new ConsoleSkinCollection.Reward().Complete(true, catalog));
        Assert.Equal(0, changes);
    }
}
