/*
 * Checks how the mini-game presentation catalogue is loaded, validated, cached and looked up by
 * id. Each test registers JSON text as the asset and then calls Get, Name or Instruction, the
 * first of which reads it. A successful load is kept in static state until Reset, while a failed
 * one leaves nothing behind, so the next lookup reads the asset again. The constructor therefore
 * resets the catalogue and fixes the number of games against which ids are checked.
 */
using Handheld.Engine.Assets;

namespace Orvane.Tests.Play;

public sealed class PresentationCatalogTests : GameTest
{
    public PresentationCatalogTests()
    {
        StartGame();
        OVBehaviour.RESOURCESMANAGER.numberMiniGames = 43;
        MiniGamePresentationCatalog.Reset();
    }

    /// <summary>
    /// Registering replaces the asset only; a catalogue already loaded stays in use until Reset.
    /// </summary>
    private static void Catalogue(string json) =>
        Resources.Register(MiniGamePresentationCatalog.AssetPath, () => new TextAsset("MiniGamePresentation", json));

    [Fact]
    public void Entries_are_read_once_and_served_by_id()
    {
        Catalogue("[{\"id\":3,\"nameKey\":\"N3\",\"instructionKey\":\"I3\",\"objectiveKey\":\"O\",\"controls\":[\"One\"]}]");
        var entry = MiniGamePresentationCatalog.Get(3);
        Assert.Equal("N3", entry.nameKey);
        Assert.Equal(new[] { "One" }, entry.controls);
        ExpectErrors(2); // keys the string tables lack show themselves, and the platform reports each
        Assert.Equal("N3", MiniGamePresentationCatalog.Name(3));
        Assert.Equal("I3", MiniGamePresentationCatalog.Instruction(3));
        // The asset is now empty, yet the same entry object comes back because nothing is read
        // again.
        Catalogue("[]");
        Assert.Same(entry, MiniGamePresentationCatalog.Get(3)); // kept for the run
        MiniGamePresentationCatalog.Reset();
        Assert.Throws<ArgumentOutOfRangeException>(() => MiniGamePresentationCatalog.Get(3)); // reloaded
    }

    [Fact]
    public void An_unknown_id_fails_for_the_argument_id()
    {
        Catalogue("[{\"id\":3,\"nameKey\":\"N3\"}]");
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MiniGamePresentationCatalog.Name(4));
        Assert.Equal("id", e.ParamName);
        Assert.StartsWith(MiniGamePresentationCatalog.UnknownMessage, e.Message);
        Assert.Empty(MiniGamePresentationCatalog.Get(3).controls); // an absent list reads as none
    }

    [Fact]
    public void A_missing_catalogue_fails_and_is_tried_again()
    {
        // A factory that returns null plays the absent asset. The lookup after the next
        // registration succeeds without a Reset, which shows that the failure was not cached.
        Resources.Register(MiniGamePresentationCatalog.AssetPath, () => null);
        var e = Assert.Throws<InvalidOperationException>(() => MiniGamePresentationCatalog.Get(0));
        Assert.Equal(MiniGamePresentationCatalog.MissingMessage, e.Message);
        Catalogue("[{\"id\":0,\"nameKey\":\"N0\"}]");
        Assert.Equal("N0", MiniGamePresentationCatalog.Get(0).nameKey);
    }

    /// <summary>
    /// With 43 games the valid ids are 0 to 42, so 43 and -1 lie just outside each end. The lookup
    /// asks for id 1, which several of these catalogues do list: one bad entry rejects the whole
    /// catalogue, not just itself.
    /// </summary>
    [Theory]
    [InlineData("[{\"id\":1},{\"id\":1}]", "listed twice")]
    [InlineData("[{\"id\":1},{\"id\":43}]", "names no mini-game")]
    [InlineData("[{\"id\":-1}]", "names no mini-game")]
    [InlineData("[{\"id\":1},null]", "empty entry")]
    [InlineData("{\"id\":1}", "not a JSON array")]
    public void A_broken_catalogue_is_a_clear_error_and_nothing_of_it_is_kept(string json, string message)
    {
        Catalogue(json);
        var e = Assert.Throws<InvalidOperationException>(() => MiniGamePresentationCatalog.Get(1));
        Assert.Contains(message, e.Message);
        // No Reset comes between the failure and this retry, so any entry kept from the broken
        // text would show up here.
        Catalogue("[{\"id\":1,\"nameKey\":\"fixed\"}]");
        Assert.Equal("fixed", MiniGamePresentationCatalog.Get(1).nameKey);
    }
}
