using Handheld.Engine.Assets;
using Handheld.Engine.Audio;

namespace Orvane.Hearthkit;

/// <summary>
/// The clips of one resource folder by clip name. A clip is built the first time it is asked for and kept, so
/// start-up never waits for clips nobody plays.
/// </summary>
public sealed class SoundClipTable
{
    private readonly string prefix;
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);

    public SoundClipTable(string folder)
    {
        this.folder = folder.TrimEnd('/');
        prefix = this.folder + "/";
    }

    public string folder { get; }

    /// <summary>Names of every clip the folder holds (nothing is built).</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            foreach (var path in Resources.PathsUnder(folder))
                if (path.IndexOf('/', prefix.Length) < 0) yield return path[prefix.Length..];
        }
    }

    /// <summary>Clips built so far.</summary>
    public int loadedCount => clips.Count;

    public bool ContainsKey(string name) => TryGetValue(name, out _);

    /// <summary>The clip named <paramref name="name"/>, built on first use; false when the folder has none.</summary>
    public bool TryGetValue(string name, out AudioClip clip)
    {
        if (!clips.TryGetValue(name, out var found) || !found.IsAlive)
        {
            // Misses are not remembered: a lookup of an unknown path is cheap, and content registered later is found.
            found = string.IsNullOrEmpty(name) ? null : Resources.Load<AudioClip>(prefix + name);
            if (found is null)
            {
                clip = null!;
                return false;
            }
            clips[name] = found;
        }
        clip = found;
        return true;
    }

    public AudioClip? this[string name] => TryGetValue(name, out var c) ? c : null;

    /// <summary>Builds every clip now (tools and tests).</summary>
    public void LoadAll()
    {
        foreach (var name in Keys) TryGetValue(name, out _);
    }
}
