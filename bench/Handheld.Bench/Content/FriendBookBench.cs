using System.Diagnostics;
using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Storage;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>
/// The friend book's and the rivals' faces' cost in the real town, headless, in one run: the exploring frame with
/// every face switched off and the book closed (the base), the same frame with ten rivals in a row ahead of the
/// player all attending to it, and the same frame with the book open and a page dragged back and forth every
/// frame (the leaf's mesh rebuilt each frame). Prints each frame's time, its ratio to the base and the bytes a
/// steady frame allocates (budget 0). "--frames N" sets the measured frames.
/// </summary>
public static class FriendBookBench
{
    [Harness("friend-book")]
    public static int Run(string[] args)
    {
        int frames = HeadlessTown.Frames(args, 300);
        var scene = HeadlessTown.Start(out var step);
        void Frame() => step();
        for (int i = 0; i < 60; i++) Frame();

        var player = OVBehaviour.PLAYER.character.transform;
        var rivals = new List<Challenger>();
        scene.game.map!.sceneObject.GetComponentsInChildren(rivals);
        var faces = new List<RivalExpressionController>();
        scene.game.map.sceneObject.GetComponentsInChildren(faces);
        // Ten rivals in a row ahead of the player, facing it, near enough to attend and far enough not to greet; put
        // back every frame, in every measurement alike, so their own walks never take them away.
        var start = player.position;
        var facing = player.rotation;
        var back = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        foreach (var r in rivals) r.canMove = false;
        void Place()
        {
            player.position = start;
            player.rotation = facing;
            for (int i = 0; i < rivals.Count; i++)
                rivals[i].transform.SetPositionAndRotation(start + Vector3.Transform(new Vector3((i - rivals.Count / 2) * 1.4f, -start.Y, 11f), facing), back);
        }
        void Faces(bool on) { foreach (var f in faces) f.enabled = on; }

        Faces(false);
        for (int i = 0; i < 300; i++) { Place(); Frame(); }
        var (baseMs, baseBytes) = Measure(Frame, frames, Place);

        Faces(true);
        for (int i = 0; i < 120; i++) { Place(); Frame(); }
        int attending = 0;
        foreach (var f in faces) if (f.IsAttending) attending++;
        var (facesMs, facesBytes) = Measure(Frame, frames, Place);

        Faces(false);
        var book = scene.game.menuGame.casualUI!.friendBook!;
        book.OpenManual();
        for (int i = 0; i < 60; i++) Frame();
        bool open = book.IsSettled && book.BeginPageDrag(1, new Vector2(0.86f, 0.45f));
        int dragStep = 0;
        void Drag()
        {
            Place();
            book.TrackPageDrag(200f + 160f * MathF.Sin(dragStep++ * 0.05f));
        }
        for (int i = 0; i < 60; i++) { Drag(); Frame(); }
        var (turnMs, turnBytes) = Measure(Frame, frames, Drag);
        bool turning = book.Stage is { IsTurning: true };
        // The base once more, now that everything is warm; the better of the two counts.
        book.Interrupt();
        for (int i = 0; i < 60; i++) { Place(); Frame(); }
        var (again, againBytes) = Measure(Frame, frames, Place);
        if (again < baseMs) (baseMs, baseBytes) = (again, againBytes);

        Console.WriteLine("friend-book: the first neighbourhood, headless (best of 5 windows)");
        Console.WriteLine($"  town frame, faces off, book closed   {baseMs,8:F3} ms   {baseBytes,6:F1} bytes a frame");
        Console.WriteLine($"  ten rivals attending ({attending} of {faces.Count})        {facesMs,8:F3} ms   {facesBytes,6:F1} bytes a frame   x{facesMs / baseMs:F2}");
        Console.WriteLine($"  a page dragged every frame            {turnMs,8:F3} ms   {turnBytes,6:F1} bytes a frame   x{turnMs / baseMs:F2}");
        Runtime.Quit();
        Runtime.Reset();
        return open && turning && attending >= 8 && facesBytes < 1 && turnBytes < 1 ? 0 : 1;
    }

    private static (double ms, double bytes) Measure(Action frame, int frames, Action? each)
    {
        double best = double.MaxValue;
        long fewest = long.MaxValue;
        for (int window = 0; window < 5; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < frames; i++) { each?.Invoke(); frame(); }
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / frames);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return (best, fewest / (double)frames);
    }
}
