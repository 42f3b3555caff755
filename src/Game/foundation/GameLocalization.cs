using System.Globalization;
using System.Text.Json;
using Handheld.Engine.Assets;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The game's text lookup. It shares the language with the platform's language manager but restricts it to the
/// seven languages the game is written in, reads its own catalogues ("I18n/" + code) lazily, falls back to
/// English, formats arguments with the language's culture and raises <see cref="Changed"/> after every change.
/// </summary>
public static class GameLocalization
{
    public const string CatalogFolder = "I18n/";
    public const string DefaultLanguage = "EN";

    /// <summary>The game's languages, in menu order.</summary>
    public static readonly IReadOnlyList<string> SupportedLanguages = ["EN", "FR", "DE", "ES", "IT", "PT", "TR"];

    private static readonly Dictionary<string, Dictionary<string, string>> catalogs = new(StringComparer.Ordinal);
    private static readonly Action languageListener = OnLanguageChanged;
    private static I18nManager? manager;

    /// <summary>Raised after every effective language change (and once when the lookup binds to the hub).</summary>
    public static event Action? Changed;

    /// <summary>True once bound to the hub's language manager.</summary>
    public static bool IsBound => manager;

    /// <summary>
    /// Binds to the hub's language manager once it exists; later calls do nothing. Binding normalises the stored
    /// language, so from then on it is always one of <see cref="SupportedLanguages"/>.
    /// </summary>
    public static void Initialize()
    {
        var hub = OVManager.instance;
        var m = hub ? hub.i18nManager : null;
        if (!m || ReferenceEquals(m, manager)) return;
        if (manager) manager!.onChange.RemoveListener(languageListener);
        manager = m;
        m!.onChange.AddListener(languageListener);
        m.SetLanguage(Normalize(m.GetLanguage()));
    }

    /// <summary>The current language code: the platform's, normalised; "EN" until bound.</summary>
    public static string CurrentLanguage
    {
        get
        {
            Initialize();
            return manager ? Normalize(manager!.GetLanguage()) : DefaultLanguage;
        }
    }

    /// <summary>
    /// A supported code for any language text: a supported code as it is, the part before "-" or "_" upper-cased
    /// when that is supported (pt_BR gives PT), otherwise "EN".
    /// </summary>
    public static string Normalize(string? language)
    {
        if (string.IsNullOrEmpty(language)) return DefaultLanguage;
        if (IsSupported(language)) return language;
        int cut = language.IndexOfAny(['-', '_']);
        string head = (cut >= 0 ? language[..cut] : language).ToUpperInvariant();
        return IsSupported(head) ? head : DefaultLanguage;
    }

    /// <summary>The formatting culture of the current language: "pt-PT" for Portuguese, else the code in lower case.</summary>
    public static CultureInfo Culture => CultureOf(CurrentLanguage);

    /// <summary>
    /// A score or a candy count as every screen writes it: grouped in the current language's format ("1,234" in
    /// English, "1.234" in German), so the HUD, the console strip and the counter agree.
    /// </summary>
    public static string Number(int value) => value.ToString("N0", Culture);

    public static CultureInfo CultureOf(string language) =>
        CultureInfo.GetCultureInfo(language == "PT" ? "pt-PT" : language.ToLowerInvariant());

    /// <summary>Switches the language (normalised). Needs the hub's language manager.</summary>
    public static void SetLanguage(string language)
    {
        Initialize();
        if (!manager) throw new InvalidOperationException("Hearthkit localization must be initialized before selecting a language.");
        manager!.SetLanguage(Normalize(language));
    }

    /// <summary>
    /// The current language's text of <paramref name="key"/>, else the English one, else the platform tables' (the key
    /// itself when they lack it). With arguments the text is formatted in <see cref="Culture"/>.
    /// </summary>
    public static string Get(string key, params object?[]? arguments)
    {
        Initialize();
        if (string.IsNullOrEmpty(key)) return "";
        string language = CurrentLanguage;
        string? format = Lookup(language, key);
        bool english = language == DefaultLanguage;
        if (format is null && !english)
        {
            format = Lookup(DefaultLanguage, key);
            english = format is not null;
        }
        format ??= manager ? manager!.GetString(key, null) : key;
        if (arguments is null || arguments.Length == 0) return format;
        return Format(key, format, english, arguments);
    }

    /// <summary>The catalogue of a language, read once from "I18n/" + code.</summary>
    public static Dictionary<string, string> Catalog(string language)
    {
        if (catalogs.TryGetValue(language, out var cached)) return cached;
        var asset = Resources.Load<TextAsset>(CatalogFolder + language)
            ?? throw new InvalidOperationException("Missing game localization catalogue: " + language);
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(asset.text)
            ?? throw new InvalidOperationException("Invalid game localization catalogue: " + language);
        catalogs[language] = table;
        return table;
    }

    /// <summary>The start-up reset hook: unbinds, forgets the catalogues and drops every subscriber of <see cref="Changed"/>.</summary>
    public static void Reset()
    {
        if (manager) manager!.onChange.RemoveListener(languageListener);
        manager = null;
        catalogs.Clear();
        Changed = null;
        SubscriberGeneration++;
    }

    /// <summary>Bumped whenever <see cref="Reset"/> drops the subscribers, so long-lived listeners know to subscribe again.</summary>
    public static int SubscriberGeneration { get; private set; }

    private static bool IsSupported(string code)
    {
        // Indexed: enumerating the interface would allocate on every lookup.
        for (int i = 0; i < SupportedLanguages.Count; i++)
            if (SupportedLanguages[i] == code) return true;
        return false;
    }

    private static string? Lookup(string language, string key) =>
        Catalog(language).TryGetValue(key, out var text) && !string.IsNullOrEmpty(text) ? text : null;

    /// <summary>
    /// Fills the placeholders. A translation with a broken format text must not break the screen that shows it:
    /// it falls back to the English text, then to the text unformatted, with a warning.
    /// </summary>
    private static string Format(string key, string format, bool english, object?[] arguments)
    {
        var culture = Culture;
        try { return string.Format(culture, format, arguments); }
        catch (FormatException e)
        {
            Log.Warning($"[GameLocalization] The {CurrentLanguage} text of \"{key}\" does not format ({e.Message}); showing a fallback.");
        }
        if (!english && Lookup(DefaultLanguage, key) is { } fallback)
        {
            try { return string.Format(culture, fallback, arguments); }
            catch (FormatException e)
            {
                Log.Warning($"[GameLocalization] The EN text of \"{key}\" does not format either ({e.Message}).");
            }
        }
        return format;
    }

    private static void OnLanguageChanged()
    {
        if (!manager) return;
        string stored = manager!.GetLanguage();
        string normalized = Normalize(stored);
        if (normalized != stored)
        {
            // The change event of this call comes back here with a supported code.
            manager.SetLanguage(normalized);
            return;
        }
        RaiseChanged();
    }

    private static void RaiseChanged()
    {
        var handlers = Changed;
        if (handlers is null) return;
        // One failing screen must not keep the others on the old language.
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action)d)(); }
            catch (Exception e) { Log.Exception(e, d.Target); }
        }
    }
}
