namespace Pelloria.Engine.UI;

/// <summary>The corner of a grid that holds its first cell.</summary>
public enum GridCorner
{
    UpperLeft,
    UpperRight,
    LowerLeft,
    LowerRight,
}
