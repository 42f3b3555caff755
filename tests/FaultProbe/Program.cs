using System.Globalization;
using Handheld.Engine;
using Handheld.Engine.Storage;

// "save FOLDER": opens the store of the folder as its one writer, says what it found, then saves a counter and
// values derived from it as fast as it can, saying "saved N" after each save that returned, until killed.
// Every line is flushed at once: the parent kills it at random moments and trusts only what it read.
// "window": makes the window the way the window host does, past the display check, as when the display went
// away in between (the parent gives it a display that does not exist).
if (args.Length > 0 && args[0] == "window")
{
    Log.ConsoleLevel = LogLevel.Error;
    Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
    Handheld.Engine.Hosting.RaylibTrace.Install();
    Raylib_cs.Raylib.InitWindow(64, 64, "probe");
    Console.Out.WriteLine("window " + (Raylib_cs.Raylib.IsWindowReady() ? "opened" : "refused"));
    return 0;
}
Log.EchoToConsole = false;
var store = PreferencesStore.OpenExclusive(args[1], out var claim, out var problem);
if (store is null)
{
    Console.Out.WriteLine($"refused {claim} {problem}");
    return 5;
}

int n = store.GetInt(SaveProbe.Counter, 0);
Console.Out.WriteLine($"open {n} {(SaveProbe.IsComplete(store, n) ? "complete" : "incomplete")}");
Console.Out.Flush();
while (true)
{
    n++;
    SaveProbe.Write(store, n);
    if (!store.Save()) { Console.Out.WriteLine("failed"); return 1; }
    Console.Out.WriteLine("saved " + n.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}

internal static class SaveProbe
{
    public const string Counter = "COUNTER1";
    private const int Extra = 40;

    // A save that is torn or half old, half new shows as a mismatch between the counter and the rest.
    public static void Write(PreferencesStore s, int n)
    {
        s.SetInt(Counter, n);
        s.SetFloat("HALF1", n / 2f);
        s.SetString("TEXT1", Text(n));
        for (int i = 0; i < Extra; i++) s.SetInt("K" + i, n + i);
    }

    public static bool IsComplete(PreferencesStore s, int n)
    {
        if (n == 0) return s.Count == 0;
        if (s.GetFloat("HALF1", -1f) != n / 2f || s.GetString("TEXT1") != Text(n)) return false;
        for (int i = 0; i < Extra; i++) if (s.GetInt("K" + i, -1) != n + i) return false;
        return s.Count == Extra + 3;
    }

    private static string Text(int n) => "progress " + n.ToString(CultureInfo.InvariantCulture) + new string('.', n % 97);
}
