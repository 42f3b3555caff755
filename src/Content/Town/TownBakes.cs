using System.Globalization;
using System.Reflection;
using System.Text;
using Handheld.Engine.Navigation;
using Handheld.Engine.Rendering;
using Handheld.Engine.Storage;

namespace Handheld.Content.Town;

/// <summary>
/// The town's heavy start-up bakes (the nav mesh, the merged geometry, the surface light) kept in the data
/// folder's bake cache between runs. Each is keyed by the town's layout (every public value and list of
/// <see cref="TownLayout"/>, so moving a court or a house rebuilds them) and the build of the code that bakes it.
/// </summary>
internal static class TownBakes
{
    public const string NavName = "map0-nav";
    public const string GeometryName = "map0-geometry";
    public const string LookName = "map0-look";

    private static readonly Lazy<string> layout = new(() => LayoutFingerprint(TownLayout.Current));

    /// <summary>The builds of the assemblies whose code shapes the bakes (the town, the engine, the game's types).</summary>
    internal static string CodeVersion { get; } = string.Join(",",
        new[] { typeof(TownBakes).Assembly, typeof(Mesh).Assembly, typeof(Cobaltyard.ArcadeDistrict.NeighborhoodSurfaceLighting).Assembly }
            .Select(a => a.ManifestModule.ModuleVersionId.ToString("N")));

    internal static BakeKey Key(string name, string layoutFingerprint, string codeVersion) =>
        new BakeKey().Add(name).Add(layoutFingerprint).Add(codeVersion);

    /// <summary>The bake <paramref name="name"/> of the current layout and code, from the cache when it holds it.</summary>
    internal static T Load<T>(string name, Func<T> build, Action<BinaryWriter, T> write, Func<BinaryReader, T> read) =>
        BakeCache.Load(BakeCache.DefaultFolder, name, Key(name, layout.Value, CodeVersion), build, write, read, out _);

    /// <summary>Every public value of the layout, static and of the instance, as text in a stable order.</summary>
    internal static string LayoutFingerprint(TownLayout town)
    {
        var text = new StringBuilder();
        const BindingFlags Public = BindingFlags.Public | BindingFlags.DeclaredOnly;
        var culture = CultureInfo.CurrentCulture;
        // The values' own texts (records print every member), the same on every machine.
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            foreach (var field in typeof(TownLayout).GetFields(Public | BindingFlags.Static).OrderBy(f => f.Name, StringComparer.Ordinal))
                Append(text.Append(field.Name).Append('='), field.GetValue(null));
            foreach (var field in typeof(TownLayout).GetFields(Public | BindingFlags.Instance).OrderBy(f => f.Name, StringComparer.Ordinal))
                Append(text.Append(field.Name).Append('='), field.GetValue(town));
        }
        finally { CultureInfo.CurrentCulture = culture; }
        return text.ToString();

        static void Append(StringBuilder text, object? value)
        {
            if (value is System.Collections.IEnumerable list and not string)
                foreach (var item in list) text.Append(item).Append(';');
            else text.Append(value);
            text.Append('\n');
        }
    }

    public static NavMeshData Nav(Func<NavMeshData> bake) =>
        Load(NavName, bake, (w, d) => d.WriteBake(w), NavMeshData.ReadBake);

    public static (Mesh ground, IReadOnlyList<TownGeometry.Piece> pieces) Geometry(Func<Mesh> ground, Func<IReadOnlyList<TownGeometry.Piece>> pieces) =>
        Load(GeometryName, () => (ground(), pieces()), WriteGeometry, ReadGeometry);

    internal static void WriteGeometry(BinaryWriter writer, (Mesh ground, IReadOnlyList<TownGeometry.Piece> pieces) geometry)
    {
        geometry.ground.WriteBake(writer);
        writer.Write(geometry.pieces.Count);
        foreach (var piece in geometry.pieces)
        {
            writer.Write(piece.name);
            piece.mesh.WriteBake(writer);
        }
    }

    internal static (Mesh ground, IReadOnlyList<TownGeometry.Piece> pieces) ReadGeometry(BinaryReader reader)
    {
        var ground = Mesh.ReadBake(reader);
        int count = reader.ReadInt32();
        if (count < 0 || count > 100_000) throw new InvalidDataException("the piece count is out of range");
        var pieces = new TownGeometry.Piece[count];
        for (int i = 0; i < count; i++)
        {
            string name = reader.ReadString();
            pieces[i] = new TownGeometry.Piece(name, Mesh.ReadBake(reader));
        }
        return (ground, pieces);
    }
}
