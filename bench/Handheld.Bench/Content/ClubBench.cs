using System.Diagnostics;
using System.Numerics;
using Handheld.Engine;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Bench.Content;

/// <summary>
/// A club round's frame against the same game's console duel frame, headless in the real town, in one run: the
/// weight-lifting game hosted on the club's big screen (its cameras into the screen's render texture, the rival's
/// score climbing), then the same game plugged into the handheld console for a duel against a town rival. Prints
/// both frames, their ratio and the bytes a steady club frame allocates (budget 0). "--frames N" sets the measured
/// frames.
/// </summary>
public static class ClubBench
{
    public const int Number = 0;

    [Harness("club")]
    public static int Run(string[] args)
    {
        int frames = HeadlessTown.Frames(args, 300);
        var records = new List<SalonInvite>();
        for (int i = 0; i < SalonProgress.RequiredWins; i++)
            records.Add(new SalonInvite { identity = "map0-rival-0" + i, visualKey = Handheld.Content.Rivals.RivalLooks.Key(101 + i), gameId = Number, rank = 0, isMan = i % 2 == 0 });
        var scene = HeadlessTown.Start(out var frame);
        ADataManager.SetObject(SalonProgress.Key, records);
        for (int i = 0; i < 30; i++) frame();

        // The club round: a slow rival (rank 0), so the round outlasts every measured window.
        var room = scene.game.map!.sceneObject.GetComponentInChildren<SalonRoom>()!;
        room.OpenInvitations();
        room.PlayHighlighted();
        room.SkipIntro();
        for (int i = 0; i < 120; i++) frame();
        bool clubPlaying = room.CurrentPhase == SalonRoom.Phase.Playing;
        var (club, clubBytes) = Measure(frame, frames);
        clubPlaying &= room.CurrentPhase == SalonRoom.Phase.Playing;
        room.CancelSession();
        for (int i = 0; i < 30; i++) frame();

        // The console duel of the same game against the nearest town rival, stood in front of the player.
        var player = OVBehaviour.PLAYER;
        var character = player.character;
        var rivals = scene.game.map.sceneObject.GetComponentsInChildren<Challenger>();
        var rival = rivals[0];
        rival.canMove = false;
        var me = character.transform;
        rival.transform.SetPositionAndRotation(me.position + me.forward * 3f, me.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        frame();
        bool targeted = character.TrySelectMatchmakingRival(rival);
        character.HideController(false, null);
        character.PlugCart(Number);
        character.Challenging();
        for (int i = 0; i < 120; i++) frame();
        bool duelPlaying = character.isPlaying && scene.game.miniGame;
        var (duel, duelBytes) = Measure(frame, frames);

        Console.WriteLine("club: the weight-lifting game in the town, headless (best of 5 windows)");
        Console.WriteLine($"  club round frame     {club,8:F3} ms   {clubBytes,6:F1} bytes a frame (budget 0; a rival point in a window counts)");
        Console.WriteLine($"  console duel frame   {duel,8:F3} ms   {duelBytes,6:F1} bytes a frame{(targeted ? "" : " (no rival in sight: a duel without a target)")}");
        Console.WriteLine($"  ratio                {club / duel,8:F3}");
        Runtime.Quit();
        Runtime.Reset();
        return clubPlaying && duelPlaying ? 0 : 1;
    }

    private static (double ms, double bytes) Measure(Action frame, int frames)
    {
        double best = double.MaxValue;
        long fewest = long.MaxValue;
        for (int window = 0; window < 5; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) frame();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / frames);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return (best, fewest / (double)frames);
    }
}
