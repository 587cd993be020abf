using System.Numerics;
using Pelloria.Engine.Scene;
using Pelloria.Engine.UI;

/// <summary>Keeps a one-row grid's cells as tall as the grid, so the beat bars span the staff at any window height.</summary>
public sealed class GridCellHeight : Behaviour
{
    protected override void Start() => Fit();

    protected override void OnRectTransformDimensionsChange() => Fit();

    private void Fit()
    {
        var grid = GetComponent<GridLayoutGroup>();
        if (grid is null || transform is not RectTransform rt)
        {
            return;
        }
        var height = rt.Size.Y;
        if (MathF.Abs(grid.cellSize.Y - height) > 0.01f)
        {
            grid.cellSize = new Vector2(grid.cellSize.X, height);
            grid.SetDirty();
        }
    }
}
