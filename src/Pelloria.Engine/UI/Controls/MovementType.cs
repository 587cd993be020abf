namespace Pelloria.Engine.UI;

/// <summary>What a scroll view does when its content is moved past the viewport's edges.</summary>
public enum MovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted,

    /// <summary>The content can be pulled past an edge and springs back.</summary>
    Elastic,

    /// <summary>The content stops at the edges.</summary>
    Clamped,
}
