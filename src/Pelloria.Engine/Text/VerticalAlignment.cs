/*
 * Selects a laid-out text's vertical placement through TextSettings.
 */
namespace Pelloria.Engine.Text;

public enum VerticalAlignment
{
    /// <summary>
    /// Zero, so also the enum's default value.
    /// </summary>
    Top,
    Middle,
    Bottom,
}
