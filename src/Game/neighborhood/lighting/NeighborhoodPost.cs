using Handheld.Engine.Rendering;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>
/// The town's image effect on the main camera: a touch of saturation and an optional cheap bloom computed at a
/// quarter of the screen, composed by one three-pass material (0: bright pass, 1: blur, 2: composite).
/// </summary>
public class NeighborhoodPost : ImageEffect
{
    public static readonly int SaturationId = Shader.PropertyToID("_Saturation");
    public static readonly int BloomAmountId = Shader.PropertyToID("_BloomAmount");
    public static readonly int BloomTexId = Shader.PropertyToID("_BloomTex");

    public Material? composite;
    public bool bloom;
    public float bloomAmount = 0.018f;
    public float saturation = 1.01f;

    /// <summary>The size of each bloom buffer for a source of the given size.</summary>
    public static (int width, int height) BloomSize(int width, int height) => (Math.Max(1, width / 4), Math.Max(1, height / 4));

    public override void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        if (!composite || composite!.shader is not { isSupported: true })
        {
            Graphics.Blit(source, destination);
            return;
        }
        composite.SetFloat(SaturationId, saturation);
        composite.SetFloat(BloomAmountId, bloom ? bloomAmount : 0f);
        if (!bloom)
        {
            composite.SetTexture(BloomTexId, Texture2D.blackTexture);
            Graphics.Blit(source, destination, composite, 2);
            return;
        }
        var (w, h) = BloomSize(source.width, source.height);
        RenderTexture? first = null, second = null;
        try
        {
            first = RenderTexture.GetTemporary(w, h, 0);
            second = RenderTexture.GetTemporary(w, h, 0);
            Graphics.Blit(source, first, composite, 0);
            Graphics.Blit(first, second, composite, 1);
            composite.SetTexture(BloomTexId, second);
            Graphics.Blit(source, destination, composite, 2);
        }
        finally
        {
            RenderTexture.ReleaseTemporary(first);
            RenderTexture.ReleaseTemporary(second);
        }
    }
}
