using System.Globalization;

namespace Orvane.Hearthkit;

/// <summary>
/// Puts every player into one A/B sample, once, and keeps it in the platform preferences. Each configured name
/// is prefixed with the configuration's version ("1-worldads") and a "control" sample is always added, so raising
/// the version draws every player again. In development builds a forced sample replaces the drawn one for the run.
/// </summary>
[ExecutionOrder(-15)]
public class ABTestingManager : BaseManager
{
    public const string ControlSample = "control";

    private readonly Dictionary<string, bool> _results = new();
    private string? _sample;

    /// <summary>The uniform draw in [0, 1] (tests inject their own value).</summary>
    public Func<float> randomValue = () => Random.value;

    public override void Awake()
    {
        if (OVMANAGER) OVMANAGER.abTestingManager = this;
    }

    public override void Start()
    {
        // Logging the sample also draws it at start-up; without the log it is drawn at its first use.
        if (Config is { ABDebugLog: true }) Log.Info("[AB Testing] : " + GetPlayerSample());
    }

    private static OVConfig? Config => OVMANAGER && OVMANAGER.ovConfig ? OVMANAGER.ovConfig : null;
    private static OVDataManager? Data => OVMANAGER && OVMANAGER.dataManager ? OVMANAGER.dataManager : null;
    private static uint Version => Config?.ABVersion ?? 1;

    /// <summary>The player's sample, drawn and stored at its first use; fixed for the run.</summary>
    public string GetPlayerSample()
    {
        if (_sample is not null) return _sample;
        GenerateSample();
        _sample = GetSample();
        if (OVManager.IsTestBuild() && Config is { ABForcedSample: { Length: > 0 } forced })
            _sample = ConvertSample(forced, false);
        return _sample;
    }

    /// <summary>The player's sample is the current version followed by "-" and <paramref name="name"/> (trimmed); cached per name for the run.</summary>
    public bool IsPlayerSample(string name)
    {
        if (_results.TryGetValue(name, out bool known)) return known;
        bool result = GetPlayerSample() == ConvertSample(name, false);
        _results[name] = result;
        return result;
    }

    /// <summary>The sample begins with the current version and "-" and contains <paramref name="text"/>.</summary>
    public bool IsPlayerSampleContains(string text)
    {
        string sample = GetPlayerSample();
        return sample.StartsWith(VersionPrefix(), StringComparison.Ordinal) && sample.Contains(text, StringComparison.Ordinal);
    }

    private static string VersionPrefix() => Version.ToString(CultureInfo.InvariantCulture) + "-";

    /// <summary>The trimmed sample, prefixed with the current version unless <paramref name="allVersion"/>.</summary>
    public string ConvertSample(string sample, bool allVersion)
    {
        string trimmed = (sample ?? "").Trim();
        return allVersion ? trimmed : VersionPrefix() + trimmed;
    }

    /// <summary>Nothing when no sample is configured; else the control sample and every configured one, in order.</summary>
    public string[] GetABSamples()
    {
        var names = Config?.ABSamples ?? [];
        if (names.Length == 0) return [];
        var samples = new string[names.Length + 1];
        samples[0] = ConvertSample(ControlSample, false);
        for (int i = 0; i < names.Length; i++) samples[i + 1] = ConvertSample(names[i], false);
        return samples;
    }

    public float GetABPercent()
    {
        int n = GetABSamples().Length;
        return n == 0 ? 0f : 1f / n;
    }

    /// <summary>Keeps a stored sample that is still offered; otherwise draws one uniformly and stores it.</summary>
    public void GenerateSample()
    {
        var samples = GetABSamples();
        string? stored = IsSample() ? GetSample() : null;
        if (stored is not null && Array.IndexOf(samples, stored) >= 0) return;

        float r = randomValue();
        string pick = samples.Length > 0 ? samples[^1] : "";
        float percent = GetABPercent();
        for (int i = 0; i < samples.Length; i++)
        {
            if (r < percent * (i + 1))
            {
                pick = samples[i];
                break;
            }
        }
        SetSample(pick);
    }

    /// <summary>Stores a sample; null deletes the stored one.</summary>
    public void SetSample(string? sample)
    {
        if (Data is not { } data) return;
        if (sample is not null) data.SetPlayerSample(sample);
        else if (data.HasPlayerSample()) data.DeletePlayerSample();
    }

    public string GetSample() => Data?.GetPlayerSample() ?? "";

    public bool IsSample() => Data?.HasPlayerSample() ?? false;
}
