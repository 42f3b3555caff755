using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The character's cartridge and console-screen controller. Minimal for now: the calls of the round flow and
/// the cartridge duel; the insertion and the console screen build it. Without them a plugged cartridge counts as
/// inserted at once.
/// </summary>
public class PlugCart : OVBehaviour
{
    public const string ReadyFrameName = "Console ready frame";
    public const int FallbackReadySize = 512;

    /// <summary>
    /// The ready frame's size by the pixel-screen game on the template's root, first match in this order; other
    /// games use their camera's target size (512 x 512 when it draws to the screen).
    /// </summary>
    public static readonly (string component, int width, int height)[] ReadyFrames =
    [
        ("PixelArcadeGame", PixelScreen.Arcade.readyWidth, PixelScreen.Arcade.readyHeight),
        ("DragonTourGame", PixelScreen.DragonTour.readyWidth, PixelScreen.DragonTour.readyHeight),
        ("DedaleGame", PixelScreen.Dedale.readyWidth, PixelScreen.Dedale.readyHeight),
        ("SprintGame", PixelScreen.Sprint.readyWidth, PixelScreen.Sprint.readyHeight),
        ("MonsterGame", PixelScreen.Monster.readyWidth, PixelScreen.Monster.readyHeight),
    ];

    /// <summary>The ready frame's size for <paramref name="mini"/> whose camera draws into a target of the given size (0 for the screen).</summary>
    public static (int width, int height) ReadyFrameSize(MiniGame mini, int targetWidth, int targetHeight)
    {
        var components = mini.sceneObject.GetComponents<Component>();
        foreach (var (name, width, height) in ReadyFrames)
            for (int i = 0; i < components.Length; i++)
                if (components[i].GetType().Name == name) return (width, height);
        if (targetWidth > 0 && targetHeight > 0) return (targetWidth, targetHeight);
        return (FallbackReadySize, FallbackReadySize);
    }

    /// <summary>A drawn cartridge is waiting to be inserted.</summary>
    public virtual bool HasDrawnInsertion => false;

    /// <summary>Renders the ready frame of a freshly loaded template.</summary>
    public virtual void PreparePreview(MiniGame mini) { }

    public virtual void ShowPreview() { }

    /// <summary>The live game replaces the ready frame.</summary>
    public virtual void ClearPreview() { }

    /// <summary>Keeps the last picture of the game on the console screen.</summary>
    public virtual void CaptureFinalFrame() { }

    /// <summary>Starts the insertion of cartridge <paramref name="id"/>; its end calls <see cref="Character.OnCartridgeInserted"/>.</summary>
    public virtual void InitCart(int id)
    {
        if (PLAYER && PLAYER.character) PLAYER.character.OnCartridgeInserted();
    }

    /// <summary>Removes the cartridge without its destroy effect.</summary>
    public virtual void DestroyCartOnLose() { }

    /// <summary>Destroys the cartridge with its destroy effect.</summary>
    public virtual void CheckDestroyCart() { }

    /// <summary>The drawn cartridge, in its on-screen pose under the stage's camera, is handed over for insertion.</summary>
    public virtual void SetDrawnCartridge(SceneObject card, Camera? presentationCamera) { }

    public virtual void ClearDrawnCartridge() { }
}
