/*
 * Checks that each rival in the town layout has a name in every supported language and that the
 * clips for its voice exist. The constructor fills the resource tables from the content catalog,
 * and both tests walk TownLayout.Rivals against them. Name keys come from a real SalonOpponent
 * through RivalKey, so the lookup uses the key the component itself produces.
 */
using System.Text.Json;
using Handheld.Content.Sounds;
using Handheld.Content.Town;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Tests;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Content.Tests.Town;

/// <summary>What each rival of the first neighbourhood needs from the tables: its own name and a complete voice set.</summary>
public sealed class TownRivalContentTests : EngineTest
{
    public TownRivalContentTests()
    {
        // Clearing has to come before registering, or it would act on the entries just registered.
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    private static Dictionary<string, string> Table(string code)
    {
        var asset = Resources.Load<TextAsset>("I18n/" + code) ?? throw new Xunit.Sdk.XunitException("Missing table " + code);
        return JsonSerializer.Deserialize<Dictionary<string, string>>(asset.text)!;
    }

    [Fact]
    public void Every_rival_is_named_by_its_identity_in_every_language_and_the_names_differ()
    {
        var tables = GameLocalization.SupportedLanguages.ToDictionary(c => c, Table);
        foreach (var code in GameLocalization.SupportedLanguages)
        {
            // A new set for each language: two rivals may not share a name within one table, while
            // the same name may recur in another language.
            var names = new HashSet<string>();
            foreach (var spot in TownLayout.Rivals)
            {
                string key = RivalKey(spot.identity);
                Assert.True(tables[code].TryGetValue(key, out var name), $"{code} has no name for {spot.identity}");
                Assert.True(names.Add(name!), $"{code} names two rivals \"{name}\"");
            }
        }
    }

    // The name key the game asks for, read from a rival built as the town builds it.
    private static string RivalKey(string identity)
    {
        using (Runtime.BeginTemplate())
        {
            var o = new SceneObject("Rival", typeof(Challenger), typeof(SalonOpponent));
            o.GetComponent<SalonOpponent>()!.identity = identity;
            string key = o.GetComponent<SalonOpponent>()!.NameKey;
            // Pins the key's format too, so a changed prefix fails here and not as a missing name.
            Assert.Equal("Rival.Name." + identity, key);
            return key;
        }
    }

    [Fact]
    public void Every_voice_set_a_rival_uses_holds_its_challenge_victory_and_defeat_clips()
    {
        var sets = TownLayout.Rivals.Select(r => r.isMan ? "Man" : "Woman").Distinct().ToList();
        Assert.Equal(2, sets.Count); // the town has rivals of both voices
        foreach (var set in sets)
        {
            // Clips are numbered from 1, so the set "Man" needs ChallengerMan1 to ChallengerMan3,
            // then four victory and four defeat clips: 11 in all.
            foreach (var (kind, count) in new[] { ("Challenger", 3), ("Victory", 4), ("Defeat", 4) })
                for (int i = 1; i <= count; i++)
                    Assert.True(Resources.Exists(SoundResourcesManager.EFFECTS_FOLDER + "/" + kind + set + i), $"no clip {kind}{set}{i}");
        }
    }
}
