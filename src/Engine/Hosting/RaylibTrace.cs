using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Handheld.Engine.Hosting;

/// <summary>
/// The window library's own messages, through the engine log. One of them matters more: when the display went
/// away between our display check and the window, the library reports that it could not start and then crashes
/// inside its window set-up. Its message arrives first, so the process ends here, with the message and the
/// "no window" exit code, before the crash can happen.
/// </summary>
internal static unsafe partial class RaylibTrace
{
    /// <summary>The exit code of a window that could not be opened.</summary>
    public const int NoWindowExitCode = 3;

    private const string StartFailed = "GLFW: Failed to initialize GLFW";
    private static bool installed;
    private static string? lastError;

    /// <summary>Routes the library's messages to the log (idempotent; call before the window is made).</summary>
    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Format(format, args);
            if (Marshal.PtrToStringUTF8((IntPtr)format) == StartFailed)
            {
                string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
                string why = lastError is null ? "" : $" ({lastError})";
                string message = $"No display found: the X server at DISPLAY={display} went away before the window opened{why}; set DISPLAY or run under Xvfb";
                // Into the log file; the console gets the one line the other start-up failures print.
                bool echo = Log.EchoToConsole;
                Log.EchoToConsole = false;
                Log.Error(message);
                Log.EchoToConsole = echo;
                Console.Error.WriteLine("Handheld: " + message);
                Console.Error.Flush();
                Environment.Exit(NoWindowExitCode);
            }
            // The library's own errors stay warnings: it carries on after them, and so does the game.
            if (level >= (int)Raylib_cs.TraceLogLevel.Warning)
            {
                lastError = Strip(text);
                Log.Warning("Window library: " + text);
            }
            else Log.Info("Window library: " + text);
        }
        catch (Exception)
        {
            // Nothing may escape into native code.
        }
    }

    // "GLFW: Error: 65550 Description: X11: Failed to open display :99" -> "X11: Failed to open display :99"
    private static string Strip(string text)
    {
        int at = text.IndexOf("Description: ", StringComparison.Ordinal);
        return at >= 0 ? text[(at + 13)..] : text;
    }

    private static string Format(sbyte* format, sbyte* args)
    {
        var raw = Marshal.PtrToStringUTF8((IntPtr)format) ?? "";
        if (args is null || !raw.Contains('%')) return raw;
        try
        {
            const int size = 1024;
            byte* buffer = stackalloc byte[size];
            int n = OperatingSystem.IsWindows() ? WinFormat(buffer, size, format, args) : UnixFormat(buffer, size, format, args);
            return n < 0 ? raw : Encoding.UTF8.GetString(buffer, Math.Min(n, size - 1));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return raw;
        }
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int UnixFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt", EntryPoint = "vsnprintf")]
    private static partial int WinFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
