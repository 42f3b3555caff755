using Handheld.Content.Play;
using Handheld.Engine.Assets;

namespace Handheld.Content.Consoles;

/// <summary>
/// The console's content: its shaders, the console models, one cartridge model and two pictures per mini-game,
/// the mystery cartridge, the draw stage and the cartridge reward's studio. Register after the duel road's
/// content (the mini-game table gives the cartridges' numbers and names).
/// </summary>
public static class ConsoleContent
{
    public static void Register()
    {
        ConsoleShaders.Register();
        ConsoleModels.Register();
        ConsoleSkins.Register();
        var table = Resources.Exists(MiniGameTable.AssetPath) ? MiniGameTable.Load() : [];
        var keys = new string[table.Count];
        for (int i = 0; i < keys.Length; i++) keys[i] = table[i].key;
        CartridgeArt.Register(keys);
        DrawStageContent.Register();
    }
}
