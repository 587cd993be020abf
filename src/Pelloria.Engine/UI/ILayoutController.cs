namespace Pelloria.Engine.UI;

/// <summary>
/// A component that places or sizes rectangles (layout groups, size fitters). The layout pass calls it
/// top-down whenever its object or its children changed size, before its children are laid out.
/// </summary>
public interface ILayoutController
{
    void SetLayout();
}
