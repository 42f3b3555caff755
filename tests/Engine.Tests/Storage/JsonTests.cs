/*
 * Pins down the JSON format that Json writes and how tolerant it is when reading. Small nested
 * types act as save data: they are serialized to an exact expected string, or text is read back
 * into them. TryDeserialize reports failure through its result, while DeserializeOrDefault falls
 * back to a caller-supplied fresh state and warns only when there was text it could not read.
 */
using System.Globalization;
using Handheld.Engine.Storage;
using Handheld.Tests;

namespace Handheld.Engine.Tests.Storage;

public sealed class JsonTests : EngineTest
{
    /// <summary>
    /// Happy has an explicit 5, so a written 5 can only be the enum's value and not its position,
    /// which is 1.
    /// </summary>
    public enum Mood { Calm, Happy = 5 }

    public class Base
    {
        public int baseField = 1;
        public string BaseProp { get; set; } = "b";
    }

    /// <summary>
    /// Mixes fields and properties on purpose, so the expected text shows them in one declared
    /// sequence rather than grouped by kind. The private field and the method must stay out, while
    /// the get-only property is written.
    /// </summary>
    public sealed class Derived : Base
    {
        public int first = 2;
        public string? Second { get; set; } = "s";
        public Mood mood = Mood.Happy;
        public string? nothing;
        /// <summary>
        /// Must come out as 0.1; widening the float to double first would give 0.10000000149011612.
        /// </summary>
        public float ratio = 0.1f;
        public int Computed => first * 10;
        private int hidden = 9;
        public int Hidden() => hidden;
    }

    /// <summary>
    /// The collections start out empty rather than null, so a fresh state can be used at once.
    /// </summary>
    public sealed class Save
    {
        public List<int> ints = new();
        public int[] array = [];
        public Dictionary<string, double> revenue = new();
        public Dictionary<int, Inner> byId = new();
        public Inner? inner;
    }

    public sealed class Inner
    {
        public string name = "";
        public List<string> tags = new();
    }

    [Fact]
    public void Members_are_written_in_declared_order_base_first_with_nulls_and_enums_as_numbers()
    {
        var text = Json.Serialize(new Derived());
        Assert.Equal("{\"baseField\":1,\"BaseProp\":\"b\",\"first\":2,\"Second\":\"s\",\"mood\":5,\"nothing\":null,\"ratio\":0.1,\"Computed\":20}", text);
    }

    [Fact]
    public void Nested_collections_and_dictionaries_round_trip_compactly()
    {
        var save = new Save
        {
            ints = { 3, -1 },
            array = [7],
            revenue = { ["ads"] = 0.125, ["Ça"] = 1e-7 },
            byId = { [31] = new Inner { name = "é\"q", tags = { "a" } } },
            inner = null,
        };

        var text = Json.Serialize(save);

        // JSON keys are strings, so the int key 31 is written as "31" and must be parsed back. The
        // quote is escaped, while é and Ç stay as they are.
        Assert.Equal("{\"ints\":[3,-1],\"array\":[7],\"revenue\":{\"ads\":0.125,\"Ça\":1E-07},\"byId\":{\"31\":{\"name\":\"é\\\"q\",\"tags\":[\"a\"]}},\"inner\":null}", text);
        Assert.DoesNotContain('\n', text);
        Assert.True(Json.TryDeserialize<Save>(text, out var back));
        Assert.Equal(new[] { 3, -1 }, back!.ints);
        Assert.Equal(new[] { 7 }, back.array);
        Assert.Equal(1e-7, back.revenue["Ça"]);
        Assert.Equal("é\"q", back.byId[31].name);
        Assert.Equal(new[] { "a" }, back.byId[31].tags);
        Assert.Null(back.inner);
    }

    [Fact]
    public void Numbers_ignore_the_current_culture()
    {
        // The culture is ambient state that could leak into later tests, hence the finally block.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // A comma decimal separator, without depending on which cultures the machine has installed.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            CultureInfo.CurrentCulture = comma;
            // Checks the setup itself: without a culture that really prints a comma, the
            // assertions below would prove nothing.
            Assert.Equal("1,5", 1.5.ToString(CultureInfo.CurrentCulture));
            Assert.Equal("{\"ads\":1.5}", Json.Serialize(new Dictionary<string, double> { ["ads"] = 1.5 }));
            Assert.True(Json.TryDeserialize<Dictionary<string, double>>("{\"ads\":2.25}", out var d));
            // Here "." is the group separator, so parsing with the current culture could turn 2.25
            // into 225.
            Assert.Equal(2.25, d!["ads"]);
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"first\":1")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("{\"first\":\"1\"}")] // numbers are never read from strings
    [InlineData("{\"first\":1.5}")]
    [InlineData("{\"first\":99999999999}")]
    [InlineData("{\"mood\":\"Happy\"}")] // enums are numbers
    public void Unreadable_text_is_false_from_TryDeserialize(string? text)
    {
        // Some of these inputs are valid JSON that does not fit the type: an array where an object
        // is needed, 1.5 for an int, or 99999999999, which is above int's limit of 2147483647.
        Assert.False(Json.TryDeserialize<Derived>(text, out var value));
        Assert.Null(value);
    }

    [Theory]
    [InlineData("{")]
    [InlineData("garbage")]
    [InlineData("{\"ints\":{\"a\":1}}")]
    public void DeserializeOrDefault_warns_naming_what_and_returns_the_fresh_state(string text)
    {
        // Compared as a difference, so warnings logged earlier do not matter.
        int warnings = Log.WarningCount;
        var fresh = new Save();

        var value = Json.DeserializeOrDefault(text, () => fresh, "rival decks");

        // The very instance from the callback is returned, not a copy or a half-filled object.
        Assert.Same(fresh, value);
        Assert.Equal(1, Log.WarningCount - warnings);
        var warning = Log.Recent[^1];
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("rival decks", warning.Message);
        // Leaving off the first letter lets the check pass whether the word is capitalised or not.
        Assert.Contains("nreadable saved JSON", warning.Message);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("null")]
    public void Nothing_saved_gives_the_fresh_state_without_a_warning(string? text)
    {
        int warnings = Log.WarningCount;
        var fresh = new Save();
        // The literal "null" is valid JSON but holds no state, so it is treated like missing text.
        Assert.Same(fresh, Json.DeserializeOrDefault(text, () => fresh, "save"));
        Assert.Equal(warnings, Log.WarningCount);
    }

    [Fact]
    public void Readable_text_is_returned_by_DeserializeOrDefault_and_unknown_members_are_ignored()
    {
        var value = Json.DeserializeOrDefault("{\"ints\":[1],\"later\":true}", () => new Save(), "save");
        Assert.Equal(new[] { 1 }, value.ints);
    }

    [Fact]
    public void The_json_null_literal_is_readable()
    {
        // Success does not promise an object: callers of TryDeserialize must still handle a null
        // value.
        Assert.True(Json.TryDeserialize<Save>("null", out var value));
        Assert.Null(value);
    }
}
