using Handheld.Engine;
using Orvane;

namespace Handheld.Bench.Content;

/// <summary>
/// Two screens of the collection and the shops, headless in the real town: the skin shop open with its preview
/// turning against the same frames with the shop closed, and the album scrolling (its list dragged up and down
/// every frame) against the album standing still. Prints the frames, their ratios and the bytes a steady frame
/// allocates. Budget: no more bytes than the frames they are measured against (0 in the tests). "--frames N" sets the measured frames.
/// </summary>
public static class CollectionBench
{
    [Harness("collection")]
    public static int Run(string[] args)
    {
        int frames = HeadlessTown.Frames(args, 600);
        var scene = HeadlessTown.Start(out var frame);
        for (int i = 0; i < 300; i++) frame();
        static void Idle() { }

        var shop = scene.game.map ? scene.game.map!.GetComponentInChildren<ConsoleSkinShop>() : null;
        var (closed, closedBytes) = HeadlessTown.Measure(frames, Idle, frame);
        double open = double.NaN, openBytes = double.NaN;
        if (shop)
        {
            shop!.Open();
            for (int i = 0; i < 120; i++) frame();
            (open, openBytes) = HeadlessTown.Measure(frames, Idle, frame);
            shop.Close();
            for (int i = 0; i < 120; i++) frame();
        }

        var ui = scene.game.menuGame ? scene.game.menuGame.casualUI : null;
        var album = ui ? ui!.collectionView : null;
        double still = double.NaN, stillBytes = double.NaN, scrolling = double.NaN, scrollBytes = double.NaN;
        if (album)
        {
            ui!.SetCollection(true);
            for (int i = 0; i < 120; i++) frame();
            (still, stillBytes) = HeadlessTown.Measure(frames, Idle, frame);
            var scroll = album!.scroll!;
            int f = 0;
            // Down the list and back up again, a full sweep every two seconds.
            void Drag()
            {
                f++;
                float phase = (f % 120) / 60f;
                scroll.verticalNormalizedPosition = phase <= 1f ? 1f - phase : phase - 1f;
            }
            for (int i = 0; i < 120; i++) { Drag(); frame(); }
            (scrolling, scrollBytes) = HeadlessTown.Measure(frames, Drag, frame);
            ui.SetCollection(false);
        }

        Console.WriteLine("collection: the skin shop and the album, headless in the town (best of 5 windows)");
        Console.WriteLine($"  town, skin shop closed      {closed,8:F3} ms  {closedBytes,8:F1} bytes per frame");
        Console.WriteLine($"  skin shop open, preview     {open,8:F3} ms  {openBytes,8:F1} bytes per frame  (ratio {open / closed:F3})");
        Console.WriteLine($"  album standing still        {still,8:F3} ms  {stillBytes,8:F1} bytes per frame");
        Console.WriteLine($"  album scrolling             {scrolling,8:F3} ms  {scrollBytes,8:F1} bytes per frame  (ratio {scrolling / still:F3})");
        Runtime.Quit();
        Runtime.Reset();
        return shop && album && openBytes <= closedBytes && scrollBytes <= stillBytes ? 0 : 1;
    }
}
