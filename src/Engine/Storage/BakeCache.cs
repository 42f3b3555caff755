using System.Reflection;
using System.Security.Cryptography;
using System.Text;

namespace Handheld.Engine.Storage;

/// <summary>Where a baked value came from.</summary>
public enum BakeSource
{
    /// <summary>Built in memory only: no cache folder, or the file could not be written (with a warning).</summary>
    Built,

    /// <summary>Read from a cached file whose key matched.</summary>
    Cached,

    /// <summary>No cached file yet: built and written for the next run.</summary>
    Written,

    /// <summary>The cached file was for other inputs or other code: built again and written over it.</summary>
    Stale,

    /// <summary>The cached file was damaged: built again with a warning and written over it.</summary>
    Damaged,
}

/// <summary>
/// Heavy start-up bakes (nav meshes, merged geometry, light bakes) kept in a folder between runs, each file keyed
/// by a hash of everything the bake reads: its inputs and the code that bakes them (<see cref="BakeKey"/>). A file
/// is used only when its key and its checksum match; otherwise the value is built again and written over it.
/// Files are written to a temporary name and renamed, so a crash mid-write leaves the old file or none, and
/// nothing else in the folder is touched. A failed write costs the next start a bake, never the game.
/// </summary>
public static class BakeCache
{
    /// <summary>The bakes' sub-folder of the data folder.</summary>
    public const string FolderName = "bakes";

    public const string Extension = ".bake";

    // Bumped when the container layout below changes.
    private const int FormatVersion = 1;
    private static readonly byte[] Magic = "HHBAKE\r\n"u8.ToArray();
    private const int HashSize = 32;

    /// <summary>
    /// The bake folder under the data folder of the preferences in use, or null while they live in memory or none
    /// is open yet (a bake never opens the user's folder by itself).
    /// </summary>
    public static string? DefaultFolder => Preferences.OpenFolder is { } data ? Path.Combine(data, FolderName) : null;

    /// <summary>
    /// The value of the bake <paramref name="name"/> for <paramref name="key"/>: read from
    /// <paramref name="folder"/> when a sound file for that key is there, else built, then written for the next
    /// run. A null folder only builds. Safe to call from worker threads (one call per name at a time).
    /// </summary>
    public static T Load<T>(string? folder, string name, BakeKey key, Func<T> build, Action<BinaryWriter, T> write,
        Func<BinaryReader, T> read, out BakeSource source)
    {
        if (folder is null)
        {
            source = BakeSource.Built;
            return build();
        }
        string path = Path.Combine(folder, name + Extension);
        source = BakeSource.Written;
        if (File.Exists(path))
        {
            switch (TryRead(path, key, read, out T? cached, out string? problem))
            {
                case ReadResult.Ok:
                    source = BakeSource.Cached;
                    return cached!;
                case ReadResult.OtherKey:
                    source = BakeSource.Stale;
                    break;
                default:
                    source = BakeSource.Damaged;
                    Log.Warning($"The cached bake \"{name}\" is damaged ({problem}); baking it again.");
                    break;
            }
        }
        var value = build();
        if (!Write(folder, path, name, key, value, write)) source = BakeSource.Built;
        return value;
    }

    /// <summary>The start's record of the methods it compiled, in the bake folder.</summary>
    public const string CodeProfileName = "startup.jit";

    /// <summary>
    /// Compiles, on background threads, the methods the last start compiled as it needed them (the runtime's
    /// multi-core start-up profile, kept in the bake folder of <paramref name="dataFolder"/> and rewritten at each
    /// start), so the main thread mostly finds its code ready. A folder that cannot take it only costs the gain.
    /// </summary>
    public static void StartCodeProfile(string dataFolder)
    {
        try
        {
            string folder = Path.Combine(dataFolder, FolderName);
            Directory.CreateDirectory(folder);
            System.Runtime.ProfileOptimization.SetProfileRoot(folder);
            System.Runtime.ProfileOptimization.StartProfile(CodeProfileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The start-up code profile cannot be kept ({DataFolderLock.Cause(e)}); starts compile their code as they go.");
        }
    }

    private enum ReadResult { Ok, OtherKey, Damaged }

    private static ReadResult TryRead<T>(string path, BakeKey key, Func<BinaryReader, T> read, out T? value, out string? problem)
    {
        value = default;
        problem = null;
        try
        {
            byte[] bytes = File.ReadAllBytes(path);
            int header = Magic.Length + 4 + HashSize + 8;
            if (bytes.Length < header + HashSize || !bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            {
                problem = "not a bake file";
                return ReadResult.Damaged;
            }
            int format = BitConverter.ToInt32(bytes, Magic.Length);
            var storedKey = bytes.AsSpan(Magic.Length + 4, HashSize);
            long length = BitConverter.ToInt64(bytes, Magic.Length + 4 + HashSize);
            // Another format or other inputs: a plain rebuild, no warning (the code or the layout moved on).
            if (format != FormatVersion || !storedKey.SequenceEqual(key.Bytes)) return ReadResult.OtherKey;
            if (length < 0 || length != bytes.Length - header - HashSize)
            {
                problem = "truncated";
                return ReadResult.Damaged;
            }
            var payload = bytes.AsSpan(header, (int)length);
            if (!SHA256.HashData(payload).AsSpan().SequenceEqual(bytes.AsSpan(header + (int)length, HashSize)))
            {
                problem = "checksum mismatch";
                return ReadResult.Damaged;
            }
            using var reader = new BinaryReader(new MemoryStream(bytes, header, (int)length, writable: false), Encoding.UTF8);
            value = read(reader);
            if (reader.BaseStream.Position != length)
            {
                problem = "unexpected length";
                return ReadResult.Damaged;
            }
            return ReadResult.Ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ArgumentException or InvalidDataException or OverflowException or FormatException)
        {
            problem = DataFolderLock.Cause(e);
            return ReadResult.Damaged;
        }
    }

    private static bool Write<T>(string folder, string path, string name, BakeKey key, T value, Action<BinaryWriter, T> write)
    {
        // A name of its own per writer: two processes baking at once each rename a whole file.
        string temp = Path.Combine(folder, $"{name}.{Guid.NewGuid():N}.tmp");
        try
        {
            var payload = new MemoryStream();
            using (var writer = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true)) write(writer, value);
            byte[] body = payload.GetBuffer();
            int length = (int)payload.Length;
            Directory.CreateDirectory(folder);
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(Magic);
                fs.Write(BitConverter.GetBytes(FormatVersion));
                fs.Write(key.Bytes);
                fs.Write(BitConverter.GetBytes((long)length));
                fs.Write(body, 0, length);
                fs.Write(SHA256.HashData(body.AsSpan(0, length)));
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The bake \"{name}\" could not be cached ({DataFolderLock.Cause(e)}); the next start bakes it again.");
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return false;
        }
    }
}

/// <summary>
/// The key of a cached bake: a SHA-256 over everything added (the bake's inputs and the versions of the code
/// that bakes them), in order, each part length-prefixed so that two different lists never hash alike.
/// </summary>
public sealed class BakeKey
{
    private readonly IncrementalHash hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
    private byte[]? bytes;

    public BakeKey Add(ReadOnlySpan<byte> part)
    {
        if (bytes is not null) throw new InvalidOperationException("The key is already complete.");
        Span<byte> size = stackalloc byte[4];
        BitConverter.TryWriteBytes(size, part.Length);
        hash.AppendData(size);
        hash.AppendData(part);
        return this;
    }

    public BakeKey Add(string part) => Add(Encoding.UTF8.GetBytes(part));

    /// <summary>The build of an assembly: any change to its code gives another module id.</summary>
    public BakeKey AddCodeOf(Assembly assembly) => Add(assembly.ManifestModule.ModuleVersionId.ToByteArray());

    /// <summary>The 32 bytes of the key (the key is complete once read).</summary>
    public byte[] Bytes => bytes ??= hash.GetHashAndReset();

    public override string ToString() => Convert.ToHexString(Bytes);
}

/// <summary>Arrays of plain values in and out of a bake, as their raw bytes (little-endian, as every target runs).</summary>
public static class BakeIO
{
    public static void WriteArray<T>(BinaryWriter writer, ReadOnlySpan<T> values) where T : unmanaged
    {
        writer.Write(values.Length);
        writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values));
    }

    public static T[] ReadArray<T>(BinaryReader reader) where T : unmanaged
    {
        int count = reader.ReadInt32();
        int size = System.Runtime.CompilerServices.Unsafe.SizeOf<T>();
        long left = reader.BaseStream.Length - reader.BaseStream.Position;
        if (count < 0 || (long)count * size > left) throw new InvalidDataException("an array runs past the end");
        var values = new T[count];
        reader.BaseStream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(values.AsSpan()));
        return values;
    }
}
