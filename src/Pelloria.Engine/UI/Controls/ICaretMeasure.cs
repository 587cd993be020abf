namespace Pelloria.Engine.UI;

/// <summary>A text display that can tell where the caret stands before a character, in its local units.</summary>
public interface ICaretMeasure
{
    float CaretX(int index);
}
