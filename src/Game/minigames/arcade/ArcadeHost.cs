using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// What every arcade game asks of its host: whether this round is a record run, a point for the player, the end
/// of a record run at a fatal miss, and the feedback sounds through the hub's sound service.
/// </summary>
public static class ArcadeHost
{
    public const float SoundDelta = 0.03f;

    /// <summary>The running round is a record run.</summary>
    public static bool IsRecordRun
    {
        get
        {
            var player = OVBehaviour.PLAYER;
            return player && player.character && player.character.isHighscoring;
        }
    }

    /// <summary>The console buttons do not reach the game.</summary>
    public static bool ButtonsLocked
    {
        get
        {
            var player = OVBehaviour.PLAYER;
            return player && player.consolebuttonLocked;
        }
    }

    /// <summary>One point for the player; the hub decides whether it counts.</summary>
    public static void AddPoint()
    {
        var player = OVBehaviour.PLAYER;
        if (player) player.AddPoint();
    }

    /// <summary>A fatal miss: ends a record run, costs nothing in a duel.</summary>
    public static void FatalMiss()
    {
        if (IsRecordRun) OVBehaviour.PLAYER.StopHighscore();
    }

    /// <summary>A pitch drawn uniformly in [0.8, 1.2].</summary>
    public static float RandomPitch() => SoundManager.RandomPitch();

    /// <summary>Plays an effect with the empty key and the arcade rate limit; silent without the hub.</summary>
    public static void Sound(string name, float volume, float pitch)
    {
        var hub = OVBehaviour.OVMANAGER;
        if (hub && hub.soundManager) hub.soundManager.PlayEffect(name, volume, pitch, "", SoundDelta);
    }

    /// <summary>The nearest art layer of <typeparamref name="T"/> on the object or its parents, looked up at the call.</summary>
    public static T? Layer<T>(Component from) where T : Component => from.GetComponentInParent<T>();
}
