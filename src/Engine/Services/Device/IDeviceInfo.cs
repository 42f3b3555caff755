using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Handheld.Engine.Services;

/// <summary>The device and the application as the platform describes them, and this install's identifiers.</summary>
public interface IDeviceInfo
{
    string Model { get; }
    string OperatingSystem { get; }
    /// <summary>System memory in MB.</summary>
    int MemoryMegabytes { get; }
    int ProcessorCount { get; }
    /// <summary>True on a phone or tablet.</summary>
    bool IsMobile { get; }
    /// <summary>Graphics memory in MB; 0 or less when unknown.</summary>
    int GraphicsMemoryMegabytes { get; }
    /// <summary>Processor frequency in MHz (0 when unknown).</summary>
    int ProcessorFrequencyMhz { get; }
    string ProcessorType { get; }
    string AppId { get; }
    string AppVersion { get; }
    /// <summary>The store that installed the application.</summary>
    string InstallerName { get; }
    /// <summary>A random identifier of this install (never logged).</summary>
    string InstallId { get; }

    /// <summary>Asks the platform for the advertising identifier; "" when there is none. Answers on a later frame.</summary>
    void RequestAdvertisingId(Action<string> onResult);
}

/// <summary>The desktop's own figures; there is no advertising identifier on a desktop.</summary>
public sealed class DesktopDeviceInfo : IDeviceInfo
{
    private readonly Lazy<(int mhz, string type)> cpu = new(ReadProcessor);

    public DesktopDeviceInfo(string appId = "com.orvane.handheld", string? appVersion = null, string installerName = "desktop")
    {
        AppId = appId;
        AppVersion = appVersion ?? EntryVersion();
        InstallerName = installerName;
    }

    public string Model => "Desktop " + RuntimeInformation.OSArchitecture.ToString().ToLowerInvariant();
    public string OperatingSystem => RuntimeInformation.OSDescription;
    public int MemoryMegabytes => (int)Math.Min(int.MaxValue, GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024));
    public int ProcessorCount => Environment.ProcessorCount;
    public bool IsMobile => false;
    // The desktop's GL driver does not tell its memory.
    public int GraphicsMemoryMegabytes => 0;
    public int ProcessorFrequencyMhz => cpu.Value.mhz;
    public string ProcessorType => cpu.Value.type;
    public string AppId { get; }
    public string AppVersion { get; }
    public string InstallerName { get; }
    public string InstallId => global::Handheld.Engine.Services.InstallId.Current;

    public void RequestAdvertisingId(Action<string> onResult) => MainThreadDispatcher.Post(() => onResult(""));

    private static string EntryVersion()
    {
        var asm = Assembly.GetEntryAssembly();
        var info = asm?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrEmpty(info))
        {
            int plus = info.IndexOf('+');
            return plus > 0 ? info[..plus] : info;
        }
        return asm?.GetName().Version?.ToString(3) ?? "1.0.0";
    }

    // Linux tells the model and clock in /proc/cpuinfo; elsewhere only the architecture is known.
    private static (int, string) ReadProcessor()
    {
        string type = RuntimeInformation.ProcessArchitecture.ToString();
        int mhz = 0;
        try
        {
            if (System.OperatingSystem.IsLinux() && File.Exists("/proc/cpuinfo"))
            {
                foreach (var line in File.ReadLines("/proc/cpuinfo"))
                {
                    int colon = line.IndexOf(':');
                    if (colon < 0) continue;
                    string key = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
                    if (key == "model name" && type == RuntimeInformation.ProcessArchitecture.ToString()) type = value;
                    else if (key == "cpu MHz" && mhz == 0 && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) mhz = (int)Math.Round(f);
                    if (mhz != 0 && type != RuntimeInformation.ProcessArchitecture.ToString()) break;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return (mhz, type);
    }
}

/// <summary>Fixed figures for tests, with a settable advertising identifier.</summary>
public sealed class FakeDeviceInfo : IDeviceInfo
{
    public string Model { get; set; } = "FakePhone 1";
    public string OperatingSystem { get; set; } = "FakeOS 1.0";
    public int MemoryMegabytes { get; set; } = 4096;
    public int ProcessorCount { get; set; } = 8;
    public bool IsMobile { get; set; }
    public int GraphicsMemoryMegabytes { get; set; }
    public int ProcessorFrequencyMhz { get; set; } = 2400;
    public string ProcessorType { get; set; } = "FakeCore";
    public string AppId { get; set; } = "com.orvane.handheld";
    public string AppVersion { get; set; } = "1.2.3";
    public string InstallerName { get; set; } = "com.android.vending";
    public string InstallId { get; set; } = "00000000-0000-4000-8000-000000000001";
    public string AdvertisingId { get; set; } = "";
    public int AdvertisingIdRequests { get; private set; }

    public void RequestAdvertisingId(Action<string> onResult)
    {
        AdvertisingIdRequests++;
        string id = AdvertisingId;
        MainThreadDispatcher.Post(() => onResult(id));
    }
}
