using Handheld.Engine.UI;

namespace Orvane;

/// <summary>Sizes a grid's cells for two columns slightly taller than wide, whatever the grid's width.</summary>
public class SalonInvitationGrid : UIBehaviour
{
    public const float CellAspect = 1.025f;

    public override void OnEnable() => Resize();

    protected override void OnRectTransformDimensionsChange() => Resize();

    public void Resize()
    {
        var grid = GetComponent<GridLayoutGroup>();
        if (!grid || transform is not RectTransform rt) return;
        float w = CellWidth(rt.rect.width, grid!.padding.horizontal, grid.spacing.X);
        var cell = new Vector2(w, w * CellAspect);
        if (Vector2.DistanceSquared(cell, grid.cellSize) >= 1e-10f) grid.cellSize = cell;
    }

    /// <summary>The width of one of two columns, never below 1.</summary>
    public static float CellWidth(float width, float horizontalPadding, float horizontalSpacing) =>
        MathF.Max(1f, (width - horizontalPadding - horizontalSpacing) * 0.5f);
}
