namespace Pelloria.Engine.Text;

public enum HorizontalAlignment
{
    Left,
    Center,
    Right,

    /// <summary>Wrapped lines fill the width by widening their spaces; a paragraph's last line stays left.</summary>
    Justified,
}
