namespace Pelloria.Desktop.Input;

/// <summary>What the window itself must do after an event, beyond handing input to the game.</summary>
internal enum WindowAction
{
    None,
    Quit,
    ToggleFullscreen,
    /// <summary>The window's size changed: query it and pass it to <see cref="InputTranslator.ApplyWindowSize"/>.</summary>
    SizeChanged,
}
