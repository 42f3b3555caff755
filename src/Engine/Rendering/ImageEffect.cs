namespace Handheld.Engine.Rendering;

/// <summary>
/// A full-screen pass on the camera of the same object. While enabled, the camera draws into a scratch texture
/// and hands it to <see cref="OnRenderImage"/>, which must write the destination (null: the camera's own target
/// or its rectangle of the screen), usually with <see cref="Graphics.Blit(Texture?, RenderTexture?, Material?, int)"/>.
/// Several effects on one camera run in component order, each feeding the next.
/// </summary>
public class ImageEffect : Behaviour
{
    /// <summary>The material <see cref="OnRenderImage"/> draws with by default (a plain copy when null).</summary>
    public Material? material;

    public virtual void OnRenderImage(RenderTexture source, RenderTexture? destination) =>
        Graphics.Blit(source, destination, material);
}
