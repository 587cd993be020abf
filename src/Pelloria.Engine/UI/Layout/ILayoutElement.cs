namespace Pelloria.Engine.UI;

/// <summary>
/// Sizes a rectangle asks of the layout groups and size fitters around it. A negative value means the
/// element has no say on that axis.
/// </summary>
public interface ILayoutElement
{
    float minWidth { get; }

    float preferredWidth { get; }

    float flexibleWidth { get; }

    float minHeight { get; }

    float preferredHeight { get; }

    float flexibleHeight { get; }

    /// <summary>Elements with a higher priority win where several on one object have a say.</summary>
    int layoutPriority { get; }
}
