using System.Collections;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The draw stage on which the duel's three cartridges orbit, settle and are revealed. Minimal for now: the
/// calls of the draw routine; the draw stage builds the presentation. Without it the cartridges just sit there.
/// </summary>
public class CartridgeDrawStage : Component
{
    public float orbitScale = 1.9f;
    public float celebrationDuration = 0.72f;

    /// <summary>Restoring leaves the console camera where the draw turned it.</summary>
    public bool retainConsolePose;

    /// <summary>Opens the stage over the world and the console inside the overlay's content rectangle.</summary>
    public virtual void Begin(Camera? worldCamera, Camera? consoleCamera, RectTransform? content) { }

    /// <summary>The stage's own camera, which the drawn cartridge keeps while it flies into the console.</summary>
    public Camera? presentationCamera;

    public virtual void Add(SceneObject cartridge) { }

    public virtual void Orbit(List<SceneObject> cards, float spin) { }

    public virtual void Settle(List<SceneObject> cards, int selected) { }

    public virtual IEnumerator Anticipate(SceneObject card) { yield break; }

    public virtual void RevealCartridge(SceneObject card, SceneObject? cartridge) { }

    public virtual void Reveal(SceneObject card, bool wasMystery) { }

    public virtual void Release(SceneObject card) { }

    public virtual void Restore() { }
}
