using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The character's cartridge and console-screen controller. Minimal for now: the calls of the round flow and
/// the cartridge duel; the insertion and the console screen build it. Without them a plugged cartridge counts as
/// inserted at once.
/// </summary>
public class PlugCart : OVBehaviour
{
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
