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

    /// <summary>
    /// Where spawned pieces and effects go: the loaded game's root, or, hosted outside a console round, the game
    /// <paramref name="from"/> sits in, so they leave with the template copy rather than outlive the round.
    /// </summary>
    public static Transform? Root(Component from)
    {
        var game = OVBehaviour.GAME;
        if (game && game.miniGame) return game.miniGame!.transform;
        var mini = from.GetComponentInParent<MiniGame>(true);
        return mini ? mini!.transform : null;
    }

    /// <summary>
    /// True once <paramref name="t"/> is farther than <paramref name="halfExtent"/> from its game's root on x or y:
    /// a piece that touched nothing and left the field.
    /// </summary>
    public static bool OutsideField(Component from, Transform t, float halfExtent)
    {
        var root = Root(from);
        if (!root) return false;
        var d = t.position - root!.position;
        return MathF.Abs(d.X) > halfExtent || MathF.Abs(d.Y) > halfExtent;
    }

    /// <summary>The world z of the game's own origin, for distances that the games give along their depth.</summary>
    public static float OriginZ(Component from)
    {
        var root = Root(from);
        return root ? root!.position.Z : 0f;
    }

    /// <summary>The template a component belongs to, for messages ("MiniGame13").</summary>
    public static string TemplateName(Component owner)
    {
        var mini = owner.GetComponentInParent<MiniGame>(true);
        return mini ? mini!.name.Replace("(Clone)", "") : owner.name;
    }

    // (game copy, field) pairs already reported, so a broken value is one error, not one per spawn.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, HashSet<string>> reported = new();

    /// <summary>
    /// A duration, speed or interval that must be positive: a value of 0 or less would flood a loop with one
    /// object per frame or end a tween at once. Such a value is reported once per game copy and field, naming
    /// both, and <paramref name="floor"/> is used instead, so the round runs on.
    /// </summary>
    public static float Positive(Component owner, float value, string field, float floor)
    {
        if (value > 0f && float.IsFinite(value)) return value;
        var mini = owner.GetComponentInParent<MiniGame>(true);
        object key = mini ? mini! : owner.sceneObject;
        string template = mini ? mini!.name.Replace("(Clone)", "") : owner.name;
        var fields = reported.GetOrCreateValue(key);
        if (fields.Add(owner.GetType().Name + "." + field))
            Log.Error($"{template}: {owner.GetType().Name}.{field} is {value}, it must be positive; using {floor}.", owner);
        return floor;
    }
}
