namespace Pelloria.Engine.UI;

/// <summary>How an <see cref="Image"/> covers its rectangle.</summary>
public enum ImageType
{
    /// <summary>One quad over the rectangle.</summary>
    Simple,

    /// <summary>The rectangle with corners rounded by the image's corner radius.</summary>
    Rounded,

    /// <summary>The left part of the rectangle, as wide as the fill amount says (corners rounded when a radius is set).</summary>
    Filled,
}
