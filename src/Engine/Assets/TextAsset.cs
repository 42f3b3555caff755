using System.Text;

namespace Handheld.Engine.Assets;

/// <summary>Text or raw bytes loaded by path (string tables, catalogues, grids).</summary>
public sealed class TextAsset : EngineObject
{
    private readonly byte[] data;

    public TextAsset(string name, string text)
    {
        this.name = name;
        data = Encoding.UTF8.GetBytes(text);
        this.text = text;
    }

    public TextAsset(string name, byte[] bytes)
    {
        this.name = name;
        data = bytes;
        // BOM-tolerant decode, for tables saved by editors.
        text = new UTF8Encoding(false).GetString(bytes.AsSpan(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0));
    }

    public string text { get; }

    public ReadOnlySpan<byte> bytes => data;

    public long dataSize => data.Length;

    public override string ToString() => text;
}
