using System.Text;
using Raylib_cs;

namespace Handheld.Engine.Services;

/// <summary>Draws the stand-ins' screens with Raylib's shapes and default font (only ever used with a window open).</summary>
internal sealed unsafe class RaylibOverlayPainter : IOverlayPainter
{
    private byte[] buffer = new byte[256];

    public void Fill(OverlayRect r, Color32 c, float roundness = 0f)
    {
        var rect = new Rectangle(r.x, r.y, r.width, r.height);
        var color = new Raylib_cs.Color(c.r, c.g, c.b, c.a);
        if (roundness > 0f) Raylib.DrawRectangleRounded(rect, roundness, 8, color);
        else Raylib.DrawRectangleRec(rect, color);
    }

    public void Text(string text, float x, float y, float size, Color32 c)
    {
        Encode(text);
        fixed (byte* p = buffer)
            Raylib.DrawText((sbyte*)p, (int)x, (int)y, Math.Max(1, (int)size), new Raylib_cs.Color(c.r, c.g, c.b, c.a));
    }

    public float MeasureText(string text, float size)
    {
        Encode(text);
        fixed (byte* p = buffer)
            return Raylib.MeasureText((sbyte*)p, Math.Max(1, (int)size));
    }

    // Null-terminated UTF-8 in a reused buffer: no allocation per frame.
    private void Encode(string text)
    {
        int need = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (buffer.Length < need) buffer = new byte[Math.Max(need, buffer.Length * 2)];
        int n = Encoding.UTF8.GetBytes(text, 0, text.Length, buffer, 0);
        buffer[n] = 0;
    }
}
