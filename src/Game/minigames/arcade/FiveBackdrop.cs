using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>A full-screen pass over the game camera's picture through <see cref="ImageEffect.material"/>, or a plain copy without one.</summary>
public class FiveBackdrop : ImageEffect
{
}
