using System.Security.Cryptography;
using Handheld.Engine.Storage;

namespace Handheld.Engine.Services;

/// <summary>
/// A random identifier of this install, kept in the small file "install-id" of the data folder, outside the
/// preferences store so that clearing the player's progress does not make a new install of it. Created once
/// from a cryptographic random source; without a data folder it lives for the process only.
/// </summary>
public static class InstallId
{
    public const string FileName = "install-id";

    private static readonly object gate = new();
    private static string? cachedFolder;
    private static string? cachedId;
    private static string? memoryId;

    /// <summary>The install id of the current data folder (<see cref="Preferences.DataFolder"/>).</summary>
    public static string Current => Get(Preferences.DataFolder);

    /// <summary>The id kept in <paramref name="folder"/>, created there on first use; a process-wide one for null.</summary>
    public static string Get(string? folder)
    {
        lock (gate)
        {
            if (folder is null) return memoryId ??= NewId();
            string full = Path.GetFullPath(folder);
            if (cachedId is not null && cachedFolder == full) return cachedId;
            cachedId = LoadOrCreate(full);
            cachedFolder = full;
            return cachedId;
        }
    }

    /// <summary>A version 4 GUID from the cryptographic generator, in the 36-character lower-case form.</summary>
    public static string NewId()
    {
        Span<byte> bytes = stackalloc byte[16];
        RandomNumberGenerator.Fill(bytes);
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x40); // version 4 (the GUID byte order keeps it in the 7th byte)
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80); // RFC 4122 variant
        return new Guid(bytes).ToString("D");
    }

    private static string LoadOrCreate(string folder)
    {
        string path = Path.Combine(folder, FileName);
        if (TryRead(path, out var existing)) return existing;
        string id = NewId();
        try
        {
            Directory.CreateDirectory(folder);
            string temp = path + ".tmp" + Environment.ProcessId;
            File.WriteAllText(temp, id);
            try
            {
                // Not overwriting: another process that won the race keeps its id, and so do we.
                File.Move(temp, path, overwrite: false);
            }
            catch (IOException)
            {
                File.Delete(temp);
                if (TryRead(path, out existing)) return existing;
                throw;
            }
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The install id could not be kept in the data folder (" + e.GetType().Name + "); it lasts for this run only.");
            return id;
        }
    }

    private static bool TryRead(string path, out string id)
    {
        id = "";
        try
        {
            if (!File.Exists(path)) return false;
            string text = File.ReadAllText(path).Trim();
            if (!Guid.TryParseExact(text, "D", out var guid) || guid == Guid.Empty)
            {
                // A damaged file: replace it (moving it aside keeps the evidence without keeping it in use).
                Log.Warning("The install id file is damaged; a new install id is made.");
                File.Move(path, path + ".damaged", overwrite: true);
                return false;
            }
            id = guid.ToString("D");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Forgets the cached id (tests that delete the file).</summary>
    internal static void ForgetCache()
    {
        lock (gate) { cachedFolder = null; cachedId = null; }
    }
}
