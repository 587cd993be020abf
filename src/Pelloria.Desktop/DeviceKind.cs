namespace Pelloria.Desktop;

/// <summary>Which screen the game runs on: the window itself, or a simulated phone drawn inside it.</summary>
public enum DeviceKind
{
    Desktop,
    Phone,
}
