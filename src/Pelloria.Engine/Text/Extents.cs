using System.Numerics;

namespace Pelloria.Engine.Text;

/// <summary>A box given by its lower-left and upper-right corners (y up).</summary>
public struct Extents
{
    public Vector2 min;
    public Vector2 max;

    public Extents(Vector2 min, Vector2 max)
    {
        this.min = min;
        this.max = max;
    }
}
