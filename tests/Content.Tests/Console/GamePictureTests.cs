using System.Numerics;
using System.Runtime.InteropServices;
using Handheld.Content.Consoles;
using Handheld.Content.Play;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Handheld.Content.Tests.Consoles;

/// <summary>The games that are built show a still of themselves; the others keep the generic art.</summary>
public class GamePictureTests : EngineTest
{
    private static readonly int[] Built = [0, 2, 3, 34, 35, 36, 37, 38, 39, 40, 41, 42];

    public GamePictureTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    public override void Dispose()
    {
        Resources.Clear();
        base.Dispose();
    }

    private static Sprite Picture(int n) => Resources.Load<Sprite>(CartridgeArt.GamePictureFolder + "MiniGameImg" + n)!;

    private static Color32[] PixelsOf(Sprite s) => ((Texture2D)s.texture).Pixels.ToArray();

    [Fact]
    public void Built_games_show_a_picture_of_their_own_at_the_size_and_pivot_of_the_generic_one()
    {
        var table = MiniGameTable.Load();
        var seen = new Dictionary<string, int>();
        foreach (int n in Built)
        {
            var sprite = Picture(n);
            Assert.NotNull(sprite);
            Assert.Equal((256, 192), (sprite.texture.width, sprite.texture.height));
            Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
            Assert.Equal(100f, sprite.pixelsPerUnit);
            var px = PixelsOf(sprite);

            // Far from the generic art of the same number, not a near copy of it.
            var generic = CartridgeArt.GenericGamePicture(n, table[n].key).Pixels.ToArray();
            int same = 0;
            for (int i = 0; i < px.Length; i++) if (px[i] == generic[i]) same++;
            Assert.True(same < px.Length / 4, $"game {n} keeps {same} pixels of the generic art");

            // A scene, not a flat fill: several colours (the maze has the four of its palette) and none covering nearly all of it (a camera looking
            // past the art or an empty canvas would give one colour).
            var counts = px.GroupBy(p => p).Select(g => g.Count()).OrderDescending().ToArray();
            Assert.True(counts.Length >= 3, $"game {n} has only {counts.Length} colours");
            Assert.True(counts[0] < px.Length * 95 / 100, $"game {n} is mostly one colour");
            Assert.All(px, p => Assert.Equal(255, p.a));

            var hash = Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(MemoryMarshal.AsBytes(px.AsSpan())));
            Assert.False(seen.TryGetValue(hash, out int other), $"games {n} and {other} show the same picture");
            seen[hash] = n;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(33)]
    public void Stand_ins_keep_the_generic_art(int n)
    {
        var key = MiniGameTable.Load()[n].key;
        Assert.Equal(CartridgeArt.GenericGamePicture(n, key).Pixels.ToArray(), PixelsOf(Picture(n)));
    }
}
