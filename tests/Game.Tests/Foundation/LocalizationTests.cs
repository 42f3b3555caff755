/*
 * Checks the game's text lookup, which sits on top of the platform's language manager: the order
 * of fallbacks, formatting, language codes, change notifications and reset. Tests register tables
 * and stored values first, create the hub, then choose a language and ask for texts.
 * GameLocalization binds to the hub on first use or through Initialize, and from then on follows
 * language changes made on either layer. Tests that register no table of their own read the real
 * catalogues, as with the "Album.Go" key.
 */
using System.Globalization;
using Handheld.Engine.Assets;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

/// <summary>Small string tables stand in for the content, so each case shows which layer a text came from.</summary>
public sealed class LocalizationTests : GameTest
{
    /// <summary>
    /// Has to run before the language's catalogue is first read, because a catalogue that has been
    /// read is kept until Reset.
    /// </summary>
    private static void Table(string folder, string code, string json) =>
        Resources.RegisterValue(folder + code, new TextAsset(code, json));

    private static void UseFixtureTables()
    {
        // The unclosed brace in T.BothBad makes formatting throw, while T.Bad is sound in English.
        Table("I18n/", "EN", """{"T.Hello":"Hello","T.Empty":"English for empty","T.EnOnly":"Only English","T.Coins":"{0:N0} coins","T.Half":"{0:0.0} s","T.Braces":"Keep {this}","T.Bad":"{0} points","T.BothBad":"{0 points"}""");
        // Leaves out T.EnOnly, has an empty T.Empty, and breaks both T.Bad and T.BothBad, so each
        // key leads down a different fallback path.
        Table("I18n/", "FR", """{"T.Hello":"Bonjour","T.Empty":"","T.Coins":"{0:N0} pièces","T.Half":"{0:0.0} s","T.Bad":"{0 points cassés","T.BothBad":"{1 points"}""");
        // T.Hello is here with another text, so a base table that wrongly won over the catalogue
        // would be noticed.
        Table("I18nBase/", "FR", """{"Base.Only":"Texte de base","T.Hello":"Pas celui-ci"}""");
    }

    [Theory]
    [InlineData("T.Hello", "Bonjour")]                  // the current language's catalogue
    [InlineData("T.Empty", "English for empty")]        // an empty translation shows the English text
    [InlineData("T.EnOnly", "Only English")]            // a key the French catalogue lacks
    [InlineData("Base.Only", "Texte de base")]          // only the platform's base table has it
    [InlineData("", "")]
    public void Lookup_falls_back_from_the_language_to_English_to_the_platform_tables(string key, string expected)
    {
        UseFixtureTables();
        OVBootstrapper.ExecuteOVManager();
        GameLocalization.SetLanguage("FR");
        Assert.Equal(expected, GameLocalization.Get(key));
    }

    [Fact]
    public void A_key_missing_everywhere_shows_itself_and_the_platform_reports_it()
    {
        UseFixtureTables();
        OVBootstrapper.ExecuteOVManager();
        GameLocalization.SetLanguage("FR");
        // The search ends in the platform layer, which logs one error; the caller gets the key
        // back as its text.
        ExpectErrors(1);
        Assert.Equal("T.Nowhere", GameLocalization.Get("T.Nowhere"));
        Assert.Contains(Log.Recent, e => e.Level == LogLevel.Error && e.Message == "[OVManager.i18nManager] Couldn't find the FR translation for \"T.Nowhere\"");
    }

    [Fact]
    public void Base_tables_only_fill_keys_a_table_lacks()
    {
        UseFixtureTables();
        OVBootstrapper.ExecuteOVManager();
        // Asks the platform layer directly, without the game's fallback to English. That is why
        // T.Empty comes back empty here, while GameLocalization.Get shows the English text for it.
        var tables = Hub.i18nManager.i18NResourcesManager;
        Assert.Equal("Bonjour", tables.GetString("T.Hello", "FR"));
        Assert.Equal("", tables.GetString("T.Empty", "FR")); // an empty text in the table stays
        Assert.Equal("Texte de base", tables.GetString("Base.Only", "FR"));
        Assert.Equal("T.Hello", tables.GetString("T.Hello", "XX")); // no table: the key, silently
    }

    [Theory]
    [InlineData("EN", "en", "1.5 s")]
    [InlineData("FR", "fr", "1,5 s")]
    [InlineData("DE", "de", "1,5 s")]
    [InlineData("ES", "es", "1,5 s")]
    [InlineData("IT", "it", "1,5 s")]
    [InlineData("PT", "pt-PT", "1,5 s")]
    [InlineData("TR", "tr", "1,5 s")]
    public void Arguments_are_formatted_in_the_culture_of_the_language(string code, string culture, string half)
    {
        UseFixtureTables();
        OVBootstrapper.ExecuteOVManager();
        GameLocalization.SetLanguage(code);
        Assert.Equal(culture, GameLocalization.Culture.Name);
        // Languages without a fixture table use the English texts, still in their own culture.
        Assert.Equal(half, GameLocalization.Get("T.Half", 1.5f));
        // Computed rather than typed, because the separators differ by culture and the French one
        // is a special space that is easily mistaken for a plain one.
        string grouped = 1234567.ToString("N0", CultureInfo.GetCultureInfo(culture));
        Assert.EndsWith(grouped + (code == "FR" ? " pièces" : " coins"), GameLocalization.Get("T.Coins", 1234567));
    }

    [Fact]
    public void ToDisplay_groups_thousands_the_English_way_whatever_the_language_or_the_machine()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // The machine is German and the game French. Neither groups with commas, so the result
            // can come from neither of them.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            OVBootstrapper.ExecuteOVManager();
            GameLocalization.SetLanguage("FR");
            Assert.Equal("1,234,567", 1234567.ToDisplay());
            Assert.Equal("-1,000", (-1000).ToDisplay());
            Assert.Equal("999", 999.ToDisplay());
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    [Fact]
    public void Without_arguments_the_text_is_not_formatted_so_braces_stay()
    {
        UseFixtureTables();
        OVBootstrapper.ExecuteOVManager();
        Assert.Equal("Keep {this}", GameLocalization.Get("T.Braces"));
        // An empty argument list counts as no arguments. Formatting "{this}" would throw.
        Assert.Equal("Keep {this}", GameLocalization.Get("T.Braces", []));
        Assert.Equal("{0 points", GameLocalization.Get("T.BothBad"));
    }

    [Fact]
    public void A_broken_translation_falls_back_to_the_English_text_with_a_warning_instead_of_throwing()
    {
        UseFixtureTables();
        OVBootstrapper.ExecuteOVManager();
        GameLocalization.SetLanguage("FR");
        // Taken as a baseline, so that only warnings from the lookup itself are counted.
        int warnings = Log.WarningCount;
        // The French "{0 points cassés" cannot be formatted, so the English "{0} points" is used
        // with the same argument.
        Assert.Equal("12 points", GameLocalization.Get("T.Bad", 12));
        Assert.Equal(warnings + 1, Log.WarningCount);
        Assert.Contains("\"T.Bad\"", Log.Recent[^1].Message);
    }

    [Fact]
    public void When_English_is_broken_too_the_text_shows_unformatted()
    {
        UseFixtureTables();
        OVBootstrapper.ExecuteOVManager();
        GameLocalization.SetLanguage("FR");
        int warnings = Log.WarningCount;
        // Formatting fails once in French and once in English, hence two warnings. What is shown
        // is the raw French text, not the English one.
        Assert.Equal("{1 points", GameLocalization.Get("T.BothBad", 3));
        Assert.Equal(warnings + 2, Log.WarningCount);
        GameLocalization.SetLanguage("EN");
        Assert.Equal("{0 points", GameLocalization.Get("T.BothBad", 3));
    }

    /// <summary>
    /// Case is ignored and a region after a dash or an underscore is cut off. Codes that are not
    /// supported, empty text and null all become EN.
    /// </summary>
    [Theory]
    [InlineData("FR", "FR")]
    [InlineData("fr", "FR")]
    [InlineData("pt_BR", "PT")]
    [InlineData("fr-CA", "FR")]
    [InlineData("tr-TR", "TR")]
    [InlineData("ru", "EN")]
    [InlineData("zh-Hans", "EN")]
    [InlineData("", "EN")]
    [InlineData(null, "EN")]
    public void Languages_normalise_to_the_seven_supported_codes(string? language, string code) =>
        Assert.Equal(code, GameLocalization.Normalize(language));

    [Fact]
    public void Supported_languages_are_the_seven_in_menu_order() =>
        Assert.Equal(new[] { "EN", "FR", "DE", "ES", "IT", "PT", "TR" }, GameLocalization.SupportedLanguages);

    /// <summary>
    /// The columns are the device language, the code the platform stores and the code the game
    /// shows. Catalan and Basque are served in Spanish. Japanese is stored as JA and then becomes
    /// EN.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Catalan, "ES", "ES")]
    [InlineData(SystemLanguage.Basque, "ES", "ES")]
    [InlineData(SystemLanguage.German, "DE", "DE")]
    [InlineData(SystemLanguage.Japanese, "JA", "EN")]   // stored as is, no table: English from the first binding
    [InlineData(SystemLanguage.Ukrainian, "RU", "EN")]
    [InlineData(SystemLanguage.Hindi, "EN", "EN")]
    [InlineData(SystemLanguage.Unknown, "EN", "EN")]
    public void The_first_launch_stores_the_device_language_and_the_first_binding_normalises_it(SystemLanguage device, string stored, string shown)
    {
        // Set before the hub is created, because creation on a first launch asks for it and stores
        // the result.
        DeviceLanguage.Current = () => device;
        // The game's settings window reads the language when the hub builds it, which binds at once: the
        // platform's window leaves the first binding to the test.
        Handheld.Engine.Assets.Resources.Load<OVConfig>(OVConfig.AssetPath)!.overrideSettingsWindow = false;
        OVBootstrapper.ExecuteOVManager();
        // Must be read before CurrentLanguage, since reading that property binds and writes the
        // normalised code over this one.
        Assert.Equal(stored, ADataManager.GetString(OVDataManager.LANGUAGE));
        Assert.Equal(shown, GameLocalization.CurrentLanguage); // binds
        Assert.Equal(shown, ADataManager.GetString(OVDataManager.LANGUAGE));
    }

    [Fact]
    public void A_stored_language_survives_the_next_launch_whatever_the_device_says()
    {
        // With a code already stored this is no longer a first launch, so French from the device
        // is not used.
        ADataManager.SetString(OVDataManager.LANGUAGE, "IT");
        DeviceLanguage.Current = () => SystemLanguage.French;
        OVBootstrapper.ExecuteOVManager();
        Assert.Equal("IT", GameLocalization.CurrentLanguage);
    }

    /// <summary>
    /// For Chinese the region decides the script: TW gives traditional and CN simplified. The empty
    /// name is the invariant culture, which has no language.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, "fr-FR")]
    [InlineData(SystemLanguage.Catalan, "ca-ES")]
    [InlineData(SystemLanguage.Norwegian, "nb-NO")]
    [InlineData(SystemLanguage.SerboCroatian, "hr-HR")]
    [InlineData(SystemLanguage.ChineseTraditional, "zh-TW")]
    [InlineData(SystemLanguage.ChineseSimplified, "zh-CN")]
    [InlineData(SystemLanguage.Unknown, "")]
    public void The_device_language_comes_from_the_culture(SystemLanguage language, string culture) =>
        Assert.Equal(language, DeviceLanguage.FromCulture(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void A_language_change_raises_Changed_exactly_once_and_stores_the_normalised_code()
    {
        Table("I18n/", "RU", """{"T.Hello":"Privet"}"""); // a platform table the game has no catalogue for
        OVBootstrapper.ExecuteOVManager();
        // Binding first keeps any change made while binding out of the count.
        GameLocalization.Initialize();
        int changes = 0;
        GameLocalization.Changed += () => changes++;
        GameLocalization.SetLanguage("pt_BR");
        Assert.Equal(1, changes);
        Assert.Equal("PT", ADataManager.GetString(OVDataManager.LANGUAGE));

        // The platform picker can choose any of its tables; the game brings it back to a supported code, still with one change.
        Hub.i18nManager.SetLanguage("RU");
        // Turning RU into EN sets a language within a language change, yet listeners must hear of
        // it only once.
        Assert.Equal(2, changes);
        Assert.Equal("EN", ADataManager.GetString(OVDataManager.LANGUAGE));

        // A code without any table reads as English on both layers.
        Hub.i18nManager.SetLanguage("de_AT");
        // The event comes even though the game was on EN before this call and is on EN after it.
        Assert.Equal(3, changes);
        Assert.Equal("EN", Hub.i18nManager.GetLanguage());
        Assert.Equal("EN", GameLocalization.CurrentLanguage);
    }

    [Fact]
    public void One_failing_listener_does_not_keep_the_others_on_the_old_language()
    {
        OVBootstrapper.ExecuteOVManager();
        GameLocalization.Initialize();
        string seen = "";
        // Added first on purpose: the second listener is reached only if this exception is caught
        // and logged.
        GameLocalization.Changed += () => throw new InvalidOperationException("broken screen");
        GameLocalization.Changed += () => seen = GameLocalization.Get("Album.Go");
        ExpectErrors(1);
        GameLocalization.SetLanguage("DE");
        // The text was read inside the listener, so the new language must already be in force when
        // Changed is raised.
        Assert.Equal("LOS!", seen);
    }

    [Fact]
    public void Without_the_hub_texts_are_English_and_selecting_a_language_fails()
    {
        // Reading works without a hub and falls back to English, and a missing key still shows
        // itself. Selecting a language throws instead.
        Assert.Equal("EN", GameLocalization.CurrentLanguage);
        Assert.Equal("GO!", GameLocalization.Get("Album.Go"));
        Assert.Equal("No.Such.Key", GameLocalization.Get("No.Such.Key"));
        var e = Assert.Throws<InvalidOperationException>(() => GameLocalization.SetLanguage("FR"));
        Assert.Equal("Hearthkit localization must be initialized before selecting a language.", e.Message);
    }

    [Fact]
    public void Missing_and_unreadable_catalogues_fail_with_their_messages()
    {
        var missing = Assert.Throws<InvalidOperationException>(() => GameLocalization.Catalog("XX"));
        Assert.Equal("Missing game localization catalogue: XX", missing.Message);
        // Valid JSON that holds no table, which must be told apart from a catalogue that does not
        // exist.
        Table("I18n/", "YY", "null");
        var invalid = Assert.Throws<InvalidOperationException>(() => GameLocalization.Catalog("YY"));
        Assert.Equal("Invalid game localization catalogue: YY", invalid.Message);
    }

    [Fact]
    public void Reset_unbinds_forgets_the_catalogues_and_drops_the_listeners()
    {
        OVBootstrapper.ExecuteOVManager();
        GameLocalization.Initialize();
        int changes = 0;
        GameLocalization.Changed += () => changes++;
        // Reads the English catalogue, so that Reset has something to forget.
        Assert.Equal("GO!", GameLocalization.Get("Album.Go"));

        GameLocalization.Reset();
        Assert.False(GameLocalization.IsBound);
        // Replaces the catalogue after Reset; the new text can appear only if the old copy was
        // dropped.
        Table("I18n/", "EN", """{"Album.Go":"Go go go"}""");
        Hub.i18nManager.SetLanguage("FR"); // the platform changes alone: nothing reaches the old listener
        Assert.Equal(0, changes);
        Assert.Equal("Go go go", GameLocalization.Catalog("EN")["Album.Go"]); // read again
        // French puts a no-break space before the exclamation mark, hence the escape.
        Assert.Equal("GO\u00a0!", GameLocalization.Get("Album.Go")); // binds again, to French
    }
}
