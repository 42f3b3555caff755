namespace Orvane;

/// <summary>The club's door (open or how far from opening, the Enter prompt) and the rivals the picker offers.</summary>
public partial class SalonRoom
{
    public const float EntranceRefreshSeconds = 0.5f;
    public const float PromptHalfWidth = 3.4f;
    public const float PromptNear = -6f;
    public const float PromptFar = 2.5f;
    public static readonly Color UnlockPuffColor = new(0.3f, 0.9f, 1f, 1f);

    [NonSerialized] internal bool unlockedLast;
    [NonSerialized] internal bool entranceRefreshed;
    [NonSerialized] internal float nextEntranceRefresh;

    /// <summary>What the door shows: the count toward opening (0 to 5) and whether the club is open.</summary>
    public int EntranceCount { get; private set; }
    public bool EntranceUnlocked { get; private set; }

    /// <summary>Whether the Enter prompt shows (it also shows before a locked door, with its button disabled).</summary>
    public bool PromptVisible { get; private set; }

    /// <summary>The door's texts as key and arguments.</summary>
    public string ProgressKey => EntranceUnlocked ? "Club.Welcome" : "Salon.Progress";
    public string HintKey => EntranceUnlocked ? "Club.ReplayHint" : "Salon.Remaining";
    public string EnterKey => EntranceUnlocked ? "Club.Enter" : "Club.Locked";
    public int Remaining => SalonProgress.RequiredWins - EntranceCount;

    /// <summary>The rivals the picker offers, in stored order.</summary>
    [NonSerialized] protected internal readonly List<SalonInvite> pickerEntries = new();

    internal void BuildEntrance()
    {
        if (entranceLabel) entranceLabel!.sceneObject.SetActive(false);
        BuildEntryView();
        HideEntrancePrompt();
        RefreshEntrance();
    }

    /// <summary>
    /// Reads the records and updates the door. A room's first refresh only takes the state: the map is rebuilt at
    /// every entry into Home, so only a change a living room sees is celebrated.
    /// </summary>
    internal void RefreshEntrance()
    {
        int level = DATAMANAGER ? DATAMANAGER.GetLevel() : 1;
        bool unlocked = SalonProgress.IsUnlocked(level);
        EntranceCount = Math.Min(SalonProgress.RequiredWins, Math.Max(level - 1, SalonProgress.Count()));
        EntranceUnlocked = unlocked;
        RefreshEntryView();
        if (lockedDoor) lockedDoor!.SetActive(!unlocked);
        if (entranceRefreshed && unlocked && !unlockedLast)
        {
            PlaySound("8bit_Correct");
            var at = (entrance ? entrance!.position : transform.position) + new Vector3(0f, 2f, 0f);
            Puff(at, UnlockPuffColor);
        }
        entranceRefreshed = true;
        unlockedLast = unlocked;
    }

    internal void UpdateEntrance()
    {
        if (Time.time >= nextEntranceRefresh)
        {
            RefreshEntrance();
            nextEntranceRefresh = Time.time + EntranceRefreshSeconds;
        }
        var local = transform.InverseTransformPoint(PLAYER.character.transform.position);
        bool inZone = MathF.Abs(local.X) < PromptHalfWidth && local.Z > PromptNear && local.Z < PromptFar;
        SetEntryVisible(inZone && Active is null && GAME.state == Game.States.Playing && !GAME.miniGame && PLAYER.IsControllable);
    }

    internal void SetEntryVisible(bool visible)
    {
        PromptVisible = visible;
        ShowEntryView(visible);
    }

    internal void HideEntrancePrompt() => SetEntryVisible(false);

    // The door's view; the screens fill these in.
    protected internal virtual void BuildEntryView() { }
    protected internal virtual void RefreshEntryView() { }
    protected internal virtual void ShowEntryView(bool visible) { }
    protected internal virtual void DestroyEntrance() { }

    /// <summary>The rivals on record whose look and game exist; the highlight stays on the same rival.</summary>
    internal void BuildPicker()
    {
        pickerEntries.Clear();
        foreach (var record in SalonProgress.Read())
        {
            if (record is null || catalog?.Find(record.visualKey) is null) continue;
            if (!RESOURCESMANAGER || !RESOURCESMANAGER.GetMiniGame(record.gameId)) continue;
            pickerEntries.Add(record);
        }
        var previous = selectedInvite;
        selectedInvite = null;
        if (previous is not null)
            foreach (var e in pickerEntries)
                if (string.Equals(e.identity, previous.identity, StringComparison.Ordinal)) { selectedInvite = e; break; }
        if (selectedInvite is null && pickerEntries.Count > 0) selectedInvite = pickerEntries[0];
        BuildPickerView();
    }

    /// <summary>Highlights a row's rival.</summary>
    public void Highlight(SalonInvite entry)
    {
        if (CurrentPhase != Phase.Choosing || !pickerEntries.Contains(entry)) return;
        selectedInvite = entry;
        RefreshPickerView();
        PlaySound("SelectShop", 0.3f);
    }

    /// <summary>The Random button: another rival than the highlighted one, the first when there is no other.</summary>
    public void PickRandom()
    {
        if (CurrentPhase != Phase.Choosing || pickerEntries.Count == 0) return;
        int others = 0;
        foreach (var e in pickerEntries) if (e != selectedInvite) others++;
        SalonInvite pick = pickerEntries[0];
        if (others > 0)
        {
            int n = Handheld.Engine.Random.Range(0, others);
            foreach (var e in pickerEntries)
            {
                if (e == selectedInvite) continue;
                if (n-- == 0) { pick = e; break; }
            }
        }
        selectedInvite = pick;
        RefreshPickerView();
        PlaySound("SelectShop", 0.3f);
    }

    /// <summary>The Play button.</summary>
    public void PlayHighlighted()
    {
        if (selectedInvite is not null) SelectInvite(selectedInvite);
    }

    protected internal virtual void BuildPickerView() { }
    protected internal virtual void RefreshPickerView() { }
}
