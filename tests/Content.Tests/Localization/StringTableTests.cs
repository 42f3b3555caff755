/*
 * Compares the string tables of the supported languages in two folders with the English table of
 * the same folder: keys, order, placeholders, formatting, characters, flags and names. The
 * constructor registers the catalogue afresh for each case. Most checks read a table through
 * Members, which keeps the file order, and the placeholder check reduces each text to its set of
 * argument numbers with Placeholders.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.RegularExpressions;
using Handheld.Engine.Assets;
using Handheld.Tests;
using Orvane;

namespace Handheld.Content.Tests.Localization;

public sealed partial class StringTableTests : EngineTest
{
    public StringTableTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    public static TheoryData<string> Folders() => new() { "I18n/", "I18nBase/" };

    private static TextAsset Asset(string folder, string code) =>
        Resources.Load<TextAsset>(folder + code) ?? throw new Xunit.Sdk.XunitException("Missing table " + folder + code);

    private static List<KeyValuePair<string, string>> Members(string folder, string code)
    {
        // Read in file order (a dictionary would hide duplicates and order).
        using var doc = JsonDocument.Parse(Asset(folder, code).text);
        // ToList copies the strings out while the document is still open; a lazy query would run
        // after its disposal and throw.
        return doc.RootElement.EnumerateObject().Select(p => new KeyValuePair<string, string>(p.Name, p.Value.GetString()!)).ToList();
    }

    /// <summary>
    /// Captures the argument number and skips an alignment or format part: "{0}" gives 0 and
    /// "{1:N0}" gives 1.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?:[,:][^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// Gives the distinct argument numbers in sorted order, so a translation may move or repeat a
    /// placeholder. Doubled braces are literal text in a format string and are removed first: "{1}
    /// of {0}, {{2}}" becomes "{1} of {0}, 2" and gives 0 and 1.
    /// </summary>
    private static string[] Placeholders(string text) =>
        Placeholder().Matches(text.Replace("{{", "").Replace("}}", "")).Select(m => m.Groups[1].Value).Distinct().Order().ToArray();

    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_language_has_the_same_keys_in_sorted_order(string folder)
    {
        var english = Members(folder, "EN").Select(m => m.Key).ToArray();
        Assert.NotEmpty(english);
        Assert.Equal(english.Order(StringComparer.Ordinal), english); // sorted, so adding a key has one right place
        Assert.Equal(english.Length, english.Distinct().Count());
        // Compared position by position, so a missing, extra, repeated or moved key in any
        // language fails.
        foreach (var code in GameLocalization.SupportedLanguages)
            Assert.True(english.SequenceEqual(Members(folder, code).Select(m => m.Key)), $"{folder}{code} has other keys than {folder}EN");
    }

    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_text_is_filled_uses_the_English_placeholders_and_formats_in_its_culture(string folder)
    {
        var english = Members(folder, "EN").ToDictionary(m => m.Key, m => m.Value);
        foreach (var code in GameLocalization.SupportedLanguages)
        {
            var culture = GameLocalization.CultureOf(code);
            foreach (var (key, text) in Members(folder, code))
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{folder}{code} \"{key}\" is empty");
                // Leading or trailing white space fails, since the text must equal its trimmed
                // form.
                Assert.Equal(text.Trim(), text);
                Assert.True(Placeholders(english[key]).SequenceEqual(Placeholders(text)), $"{folder}{code} \"{key}\" has other placeholders than English: {text}");
                // Three arguments are passed, so a placeholder numbered 3 or higher throws too.
                if (Placeholders(text).Length > 0)
                    _ = string.Format(culture, text, 1234, 5, 6.5f); // throws on a malformed text
            }
        }
    }

    /// <summary>
    /// Accepts U+0020 to U+017F without U+007F to U+009F. Line breaks and tabs therefore fail, as
    /// does a curly apostrophe (U+2019), while a no-break space (U+00A0) passes.
    /// </summary>
    [Theory]
    [MemberData(nameof(Folders))]
    public void Every_character_is_in_Latin_1_or_Latin_Extended_A_the_interface_fonts_cover(string folder)
    {
        foreach (var code in GameLocalization.SupportedLanguages)
            foreach (var (key, text) in Members(folder, code))
                foreach (char c in text)
                    Assert.True(c is >= ' ' and <= '\u017F' && c is not (>= '\u007F' and < '\u00A0'),
                        $"{folder}{code} \"{key}\" holds U+{(int)c:X4} ('{c}'), outside the fonts' range");
    }

    [Theory]
    [InlineData("TR", "İ")] // the Turkish letters of Latin Extended-A do appear, so the range check above is real
    [InlineData("TR", "ş")]
    [InlineData("FR", "é")]
    [InlineData("DE", "ü")]
    [InlineData("ES", "¡")]
    [InlineData("PT", "ç")]
    public void The_tables_really_use_their_accented_letters(string code, string letter) =>
        Assert.Contains(Members("I18n/", code), m => m.Value.Contains(letter, StringComparison.Ordinal));

    [Fact]
    public void Every_language_has_a_flag_for_the_picker()
    {
        foreach (var code in GameLocalization.SupportedLanguages)
        {
            var flag = Resources.Load<Handheld.Engine.Rendering.Sprite>("Sprites/I18n/" + code);
            Assert.NotNull(flag);
            // The picker's flags share one size, 120 by 80, in each language.
            Assert.Equal(new Vector2(120f, 80f), new Vector2(flag.rect.width, flag.rect.height));
        }
    }

    [Fact]
    public void Tables_are_named_by_their_language_code()
    {
        foreach (var code in GameLocalization.SupportedLanguages)
        {
            Assert.Equal(code, Asset("I18n/", code).name);
            Assert.NotNull(Resources.Load<TextAsset>("I18nBase/" + code));
        }
        // Cuts the folder off each path, "I18n/EN" to "EN", and compares both ways: a table for an
        // unlisted language fails just as a missing one does.
        Assert.Equal(GameLocalization.SupportedLanguages.Order(), Resources.PathsUnder("I18n").Select(p => p["I18n/".Length..]).Order());
    }
}
