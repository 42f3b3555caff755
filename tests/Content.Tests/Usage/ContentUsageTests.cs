/*
 * Checks the names found in the game's sources against the registered content: localization keys
 * against each language's tables, sound names against the clip folders. ContentUsage supplies the
 * literals, split into exact names and prefixes, and the first two tests collect every miss before
 * failing, so one run lists them all. The last test runs the same classification over a small
 * fixed source, which shows what the scan accepts and what it passes over.
 */
using System.Text.Json;
using Handheld.Engine.Assets;
using Handheld.Tests;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Content.Tests.Usage;

public sealed class ContentUsageTests : EngineTest
{
    public ContentUsageTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    private static Dictionary<string, string> Table(string code) =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(Resources.Load<TextAsset>(GameLocalization.CatalogFolder + code)!.text)!;

    /// <summary>
    /// Gives the literal with its file and line, so a failure points at the code that uses the
    /// name.
    /// </summary>
    private static string Where(Literal l) => $"\"{l.value}\" ({l.file}:{l.line})";

    [Fact]
    public void Every_localization_key_the_code_uses_is_in_all_seven_tables()
    {
        var (keys, prefixes) = ContentUsage.LocalizationKeys(ContentUsage.Sources());
        // With no keys found, the loops below would have nothing to check and the test would pass
        // empty.
        Assert.NotEmpty(keys); // the scan works: the rank titles at least are found
        var missing = new List<string>();
        foreach (var code in GameLocalization.SupportedLanguages)
        {
            var table = Table(code);
            // A platform text may live in the base table instead.
            var baseAsset = Resources.Load<TextAsset>(I18nResourcesManager.BASE_FOLDER + code);
            // A language without a base table gets an empty one, so its keys must then all be in
            // the game's table.
            var baseTable = baseAsset is null ? new() : JsonSerializer.Deserialize<Dictionary<string, string>>(baseAsset.text)!;
            foreach (var k in keys)
                if (!table.ContainsKey(k.value) && !baseTable.ContainsKey(k.value)) missing.Add(code + ": " + Where(k));
            // A prefix stands for names completed at run time, so one matching key is enough. Only
            // the game's table is searched here, not the base table.
            foreach (var p in prefixes)
                if (!table.Keys.Any(key => key.StartsWith(p.value, StringComparison.Ordinal))) missing.Add(code + ": no key starts with " + Where(p));
        }
        Assert.True(missing.Count == 0, "Missing translations:\n" + string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void Every_sound_the_code_plays_is_in_the_clip_tables()
    {
        var (effects, prefixes, musics) = ContentUsage.SoundNames(ContentUsage.Sources());
        // Cuts the folder and the slash after it from each path, leaving the bare name that code
        // passes to PlayEffect.
        var effectNames = Resources.PathsUnder(SoundResourcesManager.EFFECTS_FOLDER)
            .Select(p => p[(SoundResourcesManager.EFFECTS_FOLDER.Length + 1)..]).ToHashSet(StringComparer.Ordinal);
        var musicNames = Resources.PathsUnder(SoundResourcesManager.MUSICS_FOLDER)
            .Select(p => p[(SoundResourcesManager.MUSICS_FOLDER.Length + 1)..]).ToHashSet(StringComparer.Ordinal);
        var missing = new List<string>();
        missing.AddRange(effects.Where(e => !effectNames.Contains(e.value)).Select(Where));
        missing.AddRange(prefixes.Where(p => !effectNames.Any(n => n.StartsWith(p.value, StringComparison.Ordinal))).Select(p => "no effect starts with " + Where(p)));
        missing.AddRange(musics.Where(m => !musicNames.Contains(m.value)).Select(m => "music " + Where(m)));
        Assert.True(missing.Count == 0, "Missing clips:\n" + string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void The_scan_finds_uses_and_ignores_comments_text_and_look_alikes()
    {
        // Four quotes delimit the fixture so that the three-quote literal inside it stays plain
        // text. Adding or removing lines above the Bind call shifts the line number asserted
        // below.
        const string source = """"
            // GameLocalization.Get("Commented.Out") and PlayEffect("8bit_Commented")
            /* "Block.Comment" "8bit_Block" */
            class Screen
            {
                string[] ranks = ["Rank.Rookie", "Rank.Pro"];
                void Show(Label label, SoundManager sound)
                {
                    label.Bind("Album.Best", 12);
                    title.text = GameLocalization.Get("Album.Won");
                    ok.text = i18n!.GetString("No thanks", this);
                    var saved = ADataManager.GetString("CONSOLE_SKINS_V1", "{}");
                    var n = OVMANAGER.i18nManager.GetString(Key, this);
                    sound.PlayEffect("Candy", 0.55f);
                    sound?.PlayEffect("Refresh2_" + name, volume, 1f);
                    Play("Footstep_Concrete" + Random.Range(1, 5), 0.045f);
                    OVMANAGER.soundManager.PlayMusic("ChipFunk");
                    var path = @"Sounds/Effects/""8bit_Quoted""";
                    var shown = $"Album.Interpolated {score}";
                    char q = '"';
                    var key = "Rival.Name." + identity;
                    var raw = """Raw.Key""";
                    Log.Error("[SOUNDMANAGER] EFFECT NOT FOUND " + soundName);
                    Prefs.SetInt("OV_PLAYER_LAUNCH_COUNT", 1);
                }
            }
            """";
        var literals = SourceScan.Scan("fixture.cs", source);
        var (keys, keyPrefixes) = ContentUsage.LocalizationKeys(literals);
        // The order is that of the source. "No thanks" has no dot and counts only through its i18n
        // call, while "CONSOLE_SKINS_V1" goes through a GetString whose callee lacks "i18n" and is
        // dropped, as is the interpolated album text.
        Assert.Equal(new[] { "Rank.Rookie", "Rank.Pro", "Album.Best", "Album.Won", "No thanks", "Raw.Key" }, keys.Select(k => k.value));
        Assert.Equal(new[] { "Rival.Name." }, keyPrefixes.Select(k => k.value));
        Assert.Equal(8, keys.Single(k => k.value == "Album.Best").line);

        var (effects, effectPrefixes, musics) = ContentUsage.SoundNames(literals);
        // "Candy" has no underscore, so only the PlayEffect call reveals it. The all-capital
        // preference names fail the effect shape, which wants a lower-case letter after an
        // underscore.
        Assert.Equal(new[] { "Candy" }, effects.Select(e => e.value));
        // "Footstep_Concrete" is passed to a plain Play, so its shape alone identifies it, and the
        // "+" after it makes it a prefix.
        Assert.Equal(new[] { "Refresh2_", "Footstep_Concrete" }, effectPrefixes.Select(e => e.value));
        Assert.Equal(new[] { "ChipFunk" }, musics.Select(m => m.value));
    }
}
