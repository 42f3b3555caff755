using Handheld.Engine;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

/// <summary>A console round as the duel code would run it: the player's score, the cap, and what ends the round.</summary>
internal sealed class FakeRound : IPixelRound
{
    public bool accepting = true;
    public bool recordRun;
    public int scoreToBeat = 10;
    public int score;
    public bool hudPresenting;
    public int stops;

    /// <summary>Runs after every point (a win locks the console or switches the game off from here).</summary>
    public Action<FakeRound>? afterPoint;

    /// <summary>Runs when the record run is stopped.</summary>
    public Action<FakeRound>? afterStop;

    public bool AcceptingInput => accepting;
    public bool IsRecordRun => recordRun;
    public int ScoreToBeat => scoreToBeat;
    public int PlayerScore => score;
    public bool ConsoleHudPresenting => hudPresenting;

    public void AddPoint()
    {
        score++;
        afterPoint?.Invoke(this);
    }

    public void StopHighscore()
    {
        stops++;
        afterStop?.Invoke(this);
    }
}

internal sealed class FakeCues : IPixelCues
{
    public readonly List<(string cue, float volume)> played = new();

    public void Play(string cue, float volume) => played.Add((cue, volume));

    public int Count(string cue) => played.Count(p => p.cue == cue);
}

internal static class PixelHash
{
    /// <summary>FNV-1a over the framebuffer's bytes.</summary>
    public static ulong Of(ReadOnlySpan<Color32> pixels)
    {
        ulong h = 14695981039346656037UL;
        foreach (var c in pixels)
        {
            h = (h ^ c.r) * 1099511628211UL;
            h = (h ^ c.g) * 1099511628211UL;
            h = (h ^ c.b) * 1099511628211UL;
            h = (h ^ c.a) * 1099511628211UL;
        }
        return h;
    }
}
