using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// Gives the mesh pieces of a figure the figure's own local-to-world transform ("_FigureToWorld"), so their
/// material can squash or sway them about the figure rather than about each piece.
/// </summary>
[ExecutionOrder(205)]
public class FiveMeshFigure : Behaviour
{
    public List<MeshRenderer?> pieces = new();

    [NonSerialized] public MaterialPropertyBlock? block;

    public static readonly int FigureToWorldId = Shader.PropertyToID("_FigureToWorld");

    public override void Awake()
    {
        block ??= new MaterialPropertyBlock();
        UpdateFigure();
    }

    public override void LateUpdate() => UpdateFigure();

    public void UpdateFigure()
    {
        block ??= new MaterialPropertyBlock();
        var m = transform.localToWorldMatrix;
        for (int i = 0; i < pieces.Count; i++)
        {
            var r = pieces[i];
            if (!r) continue;
            r!.GetPropertyBlock(block);
            block.SetMatrix(FigureToWorldId, m);
            r.SetPropertyBlock(block);
        }
    }
}
