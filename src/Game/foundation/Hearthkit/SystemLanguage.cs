/*
 * Turns a .NET culture into a two-letter upper-case code in two steps: FromCulture picks a
 * SystemLanguage from the culture's ISO language, then Code maps that value to the string. Current
 * is a replaceable delegate that starts as FromSystem, which reads the UI culture afresh on each
 * call, so nothing is cached here. Both steps merge inputs, so a code cannot be turned back into a
 * language: "uk" becomes Ukrainian and then "RU", the same code Russian gets. A language without
 * an arm becomes Unknown and ends as "EN".
 */
using System.Globalization;

namespace Orvane.Hearthkit;

/// <summary>The device languages the platform tells apart; anything else is <see cref="Unknown"/>.</summary>
public enum SystemLanguage
{
    /// <summary>
    /// Values are numbered implicitly from Afrikaans = 0, so an uninitialised SystemLanguage reads
    /// as Afrikaans, not Unknown. Inserting or reordering a member shifts the numbers of those
    /// after it.
    /// </summary>
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian,
    /// <summary>
    /// The two Chinese variants and Hindi stand outside the alphabetical run, at 40 to 42, and
    /// Unknown closes the list at 43.
    /// </summary>
    Spanish, Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}

/// <summary>The device's language and the two-letter code stored for it on the first launch.</summary>
public static class DeviceLanguage
{
    /// <summary>Reads the device language; tests replace it.</summary>
    public static Func<SystemLanguage> Current = FromSystem;

    /// <summary>The language of the user's interface culture.</summary>
    public static SystemLanguage FromSystem() => FromCulture(CultureInfo.CurrentUICulture);

    /// <summary>The code stored for a device language. Languages of a neighbouring country share its code (Catalan and Basque: "ES").</summary>
    public static string Code(SystemLanguage language) => language switch
    {
        SystemLanguage.Afrikaans => "AF",
        SystemLanguage.Arabic => "AR",
        SystemLanguage.Basque => "ES",
        SystemLanguage.Belarusian => "RU",
        SystemLanguage.Bulgarian => "BG",
        SystemLanguage.Catalan => "ES",
        SystemLanguage.Chinese => "ZH",
        SystemLanguage.ChineseSimplified => "ZH",
        SystemLanguage.ChineseTraditional => "ZH",
        SystemLanguage.Czech => "CS",
        SystemLanguage.Danish => "DA",
        SystemLanguage.Dutch => "NL",
        SystemLanguage.English => "EN",
        SystemLanguage.Estonian => "ET",
        SystemLanguage.Faroese => "FO",
        SystemLanguage.Finnish => "FI",
        SystemLanguage.French => "FR",
        SystemLanguage.German => "DE",
        SystemLanguage.Greek => "EL",
        SystemLanguage.Hebrew => "IW",
        SystemLanguage.Hindi => "EN",
        SystemLanguage.Hungarian => "HU",
        SystemLanguage.Icelandic => "IS",
        SystemLanguage.Indonesian => "IN",
        SystemLanguage.Italian => "IT",
        SystemLanguage.Japanese => "JA",
        SystemLanguage.Korean => "KO",
        SystemLanguage.Latvian => "LV",
        SystemLanguage.Lithuanian => "LT",
        SystemLanguage.Norwegian => "NO",
        SystemLanguage.Polish => "PL",
        SystemLanguage.Portuguese => "PT",
        SystemLanguage.Romanian => "RO",
        SystemLanguage.Russian => "RU",
        SystemLanguage.SerboCroatian => "SH",
        SystemLanguage.Slovak => "SK",
        SystemLanguage.Slovenian => "SL",
        SystemLanguage.Spanish => "ES",
        SystemLanguage.Swedish => "SV",
        SystemLanguage.Thai => "TH",
        SystemLanguage.Turkish => "TR",
        SystemLanguage.Ukrainian => "RU",
        SystemLanguage.Vietnamese => "VI",
        _ => "EN",
    };

    /// <summary>The device language of a culture (its ISO language, with the script for Chinese).</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        // The ISO name drops region and script, so "pt-BR" and "pt-PT" both give "pt". The
        // invariant culture gives "iv", which has no arm below and ends as Unknown.
        string iso = culture.TwoLetterISOLanguageName;
        // Chinese is settled before the switch because "zh" alone cannot tell the two scripts
        // apart; the full culture name is needed.
        if (iso == "zh")
        {
            string name = culture.Name;
            // "Hant" catches names that spell out the script, such as "zh-Hant-TW"; the suffixes
            // catch names carrying only a region, such as "zh-TW".
            if (name.Contains("Hant", StringComparison.Ordinal) || name.EndsWith("-TW", StringComparison.Ordinal)
                || name.EndsWith("-HK", StringComparison.Ordinal) || name.EndsWith("-MO", StringComparison.Ordinal))
                return SystemLanguage.ChineseTraditional;
            // Bare "zh" has length 2 and stays plain Chinese, while "zh-CN" or "zh-Hans" is longer
            // and counts as simplified. Code gives "ZH" for all three Chinese values.
            return name.Length > 2 ? SystemLanguage.ChineseSimplified : SystemLanguage.Chinese;
        }
        // These lower-case ISO codes are not always the stored ones: "he" is stored as "IW" and
        // "id" as "IN". Several may share a value, as "hr" and "sr" do, both ending as "SH". A new
        // language needs an enum member, an arm here and one in Code; without the last it is
        // stored as "EN".
        return iso switch
        {
            "af" => SystemLanguage.Afrikaans,
            "ar" => SystemLanguage.Arabic,
            "eu" => SystemLanguage.Basque,
            "be" => SystemLanguage.Belarusian,
            "bg" => SystemLanguage.Bulgarian,
            "ca" => SystemLanguage.Catalan,
            "cs" => SystemLanguage.Czech,
            "da" => SystemLanguage.Danish,
            "nl" => SystemLanguage.Dutch,
            "en" => SystemLanguage.English,
            "et" => SystemLanguage.Estonian,
            "fo" => SystemLanguage.Faroese,
            "fi" => SystemLanguage.Finnish,
            "fr" => SystemLanguage.French,
            "de" => SystemLanguage.German,
            "el" => SystemLanguage.Greek,
            "he" => SystemLanguage.Hebrew,
            "hi" => SystemLanguage.Hindi,
            "hu" => SystemLanguage.Hungarian,
            "is" => SystemLanguage.Icelandic,
            "id" => SystemLanguage.Indonesian,
            "it" => SystemLanguage.Italian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "lv" => SystemLanguage.Latvian,
            "lt" => SystemLanguage.Lithuanian,
            "no" or "nb" or "nn" => SystemLanguage.Norwegian,
            "pl" => SystemLanguage.Polish,
            "pt" => SystemLanguage.Portuguese,
            "ro" => SystemLanguage.Romanian,
            "ru" => SystemLanguage.Russian,
            "sh" or "hr" or "sr" or "bs" => SystemLanguage.SerboCroatian,
            "sk" => SystemLanguage.Slovak,
            "sl" => SystemLanguage.Slovenian,
            "es" => SystemLanguage.Spanish,
            "sv" => SystemLanguage.Swedish,
            "th" => SystemLanguage.Thai,
            "tr" => SystemLanguage.Turkish,
            "uk" => SystemLanguage.Ukrainian,
            "vi" => SystemLanguage.Vietnamese,
            _ => SystemLanguage.Unknown,
        };
    }
}
