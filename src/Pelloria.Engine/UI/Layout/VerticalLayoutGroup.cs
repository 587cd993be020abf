namespace Pelloria.Engine.UI;

/// <summary>Places its active children one below the other, top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}
