using System.Diagnostics;
using Handheld.Engine;
using Handheld.Engine.Rendering;
using Raylib_cs;

namespace Handheld.Bench.Rendering;

/// <summary>Runs the engine's frames in a bare Raylib window, times them and saves the last one.</summary>
internal static class DemoWindow
{
    /// <summary>Steps <paramref name="frames"/> frames (timing from frame <paramref name="measureFrom"/>) and writes the last to <paramref name="output"/>; returns ms per measured frame.</summary>
    public static double Run(int frames, int measureFrom, string output)
    {
        var sw = new Stopwatch();
        int measured = 0;
        for (int i = 0; i < frames; i++)
        {
            if (i == Math.Min(measureFrom, frames - 1)) sw.Start();
            if (sw.IsRunning) measured++;
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            Runtime.RunFrame(1 / 60f);
            if (i == frames - 1)
            {
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, output);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
        return sw.Elapsed.TotalMilliseconds / Math.Max(1, measured);
    }

    /// <summary>Drops the world and the backends, then closes the window; non-zero when a shader failed to build.</summary>
    public static int Close(RaylibRenderBackend backend)
    {
        Runtime.Reset();
        Handheld.Engine.UI.UiRenderer.UseHeadless();
        RenderSystem.Backend = null!;
        backend.Dispose();
        Raylib.CloseWindow();
        return backend.FailedPrograms == 0 ? 0 : 1;
    }
}
