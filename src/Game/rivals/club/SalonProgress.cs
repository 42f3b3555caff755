using System.Text.Json;
using Handheld.Engine.Storage;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// The beaten rivals the club can invite back: one <see cref="SalonInvite"/> per rival identity, stored as a JSON
/// array under <see cref="Key"/> in the order the rivals were first beaten. Every read parses the stored text again.
/// </summary>
public static class SalonProgress
{
    public const string Key = "SALON_DEFEATED_V1";
    public const int RequiredWins = 5;

    public const string UnreadableWarning = "Unreadable beaten-rival records; reading the records that can be read.";

    /// <summary>
    /// The stored beaten rivals, a new list the caller owns. A damaged store never fails a reader (a duel win, the
    /// guide, the club's door and picker): unreadable text or an element that is not a record gives what can be read,
    /// with one warning.
    /// </summary>
    public static List<SalonInvite> Read() => Read(out _);

    private static List<SalonInvite> Read(out string? damagedText)
    {
        damagedText = null;
        var list = new List<SalonInvite>();
        var text = RivalSaveText.Read(Key);
        if (text is null) return list;
        bool damaged = false;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return list;
            if (root.ValueKind != JsonValueKind.Array) damaged = true;
            else
            {
                foreach (var element in root.EnumerateArray())
                {
                    var record = element.ValueKind == JsonValueKind.Object ? ReadRecord(element) : null;
                    if (record is null) damaged = true;
                    else list.Add(record);
                }
            }
        }
        catch (JsonException)
        {
            damaged = true;
        }
        if (damaged)
        {
            damagedText = text;
            Log.Warning(UnreadableWarning);
        }
        return list;
    }

    private static SalonInvite? ReadRecord(JsonElement element)
    {
        try
        {
            return element.Deserialize<SalonInvite>(Json.Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Stores <paramref name="opponent"/> as beaten with mini-game <paramref name="gameId"/>: its one record takes the
    /// game, look, rank and gender of this win. Ignored for a negative game, a missing rival or one without identity.
    /// </summary>
    public static void Record(Challenger? opponent, int gameId)
    {
        if (gameId < 0 || opponent is null || !opponent) return;
        var club = opponent.GetComponent<SalonOpponent>();
        if (club is null || string.IsNullOrEmpty(club.identity)) return;
        var list = Read(out var damagedText);
        SalonInvite? record = null;
        for (int i = 0; i < list.Count; i++)
        {
            if (string.Equals(list[i].identity, club.identity, StringComparison.Ordinal)) { record = list[i]; break; }
        }
        if (record is null)
        {
            record = new SalonInvite { identity = club.identity };
            list.Add(record);
        }
        record.gameId = gameId;
        record.visualKey = club.visualKey;
        record.rank = opponent.rank;
        record.isMan = opponent.isMan;
        // What could not be read is kept aside before the first rewrite drops it.
        RivalSaveText.KeepDamaged(Key, damagedText);
        ADataManager.SetObject(Key, list);
        ADataManager.ForceSave();
    }

    /// <summary>The club opens past level 5, or with five beaten rivals.</summary>
    public static bool IsUnlocked(int level) => level > 5 || Count() > RequiredWins - 1;

    private static string? countedText;
    private static int counted = -1;

    /// <summary>
    /// The number of records. The club's door asks twice a second: the stored text is parsed again only when it is
    /// another text than the one last counted, so steady frames allocate nothing.
    /// </summary>
    public static int Count()
    {
        var text = RivalSaveText.Read(Key);
        if (counted >= 0 && ReferenceEquals(text, countedText)) return counted;
        counted = Read().Count;
        countedText = text;
        return counted;
    }
}
