/*
 * Fills a table once, with one entry per SDL scancode, and answers each lookup by indexing it.
 * InputTranslator uses the result for both key presses and releases, so both sides of a keystroke
 * resolve to the same engine key. Supporting another key means adding an entry in Build.
 */
using Pelloria.Engine.Input;
using SDL;

namespace Pelloria.Desktop.Input;

/// <summary>
/// Physical key positions to engine keys. Scancodes, not key codes, so that the piano keys stay where
/// they are on every keyboard layout.
/// </summary>
internal static class ScancodeMap
{
    /// <summary>
    /// Shared by all lookups and not written again after Build returns.
    /// </summary>
    private static readonly Key[] Map = Build();

    public static Key ToKey(SDL_Scancode scancode)
    {
        var index = (int)scancode;
        // The cast to uint turns a negative index into a very large number, so one comparison
        // rejects both ends of the range.
        return (uint)index < (uint)Map.Length ? Map[index] : Key.None;
    }

    /// <summary>
    /// Scancodes not assigned here keep the zero value of Key, which is what a new array holds.
    /// </summary>
    private static Key[] Build()
    {
        var map = new Key[(int)SDL_Scancode.SDL_SCANCODE_COUNT];
        // Relies on both enums listing A to Z consecutively: i = 2 pairs SDL's C with Key.A + 2.
        // Inserting a member inside that run of Key would shift the letters after it.
        for (var i = 0; i < 26; i++)
        {
            map[(int)SDL_Scancode.SDL_SCANCODE_A + i] = Key.A + i;
        }
        // SDL orders the digit row 1..9 then 0.
        for (var i = 0; i < 9; i++)
        {
            map[(int)SDL_Scancode.SDL_SCANCODE_1 + i] = Key.Digit1 + i;
        }
        // Set on its own because SDL's 0 follows 9, so the loop's offset from 1 does not fit it.
        map[(int)SDL_Scancode.SDL_SCANCODE_0] = Key.Digit0;
        // F11 gets an entry like the others, but InputTranslator acts on its scancode before
        // looking it up here.
        for (var i = 0; i < 12; i++)
        {
            map[(int)SDL_Scancode.SDL_SCANCODE_F1 + i] = Key.F1 + i;
        }
        Set(map, SDL_Scancode.SDL_SCANCODE_SPACE, Key.Space);
        Set(map, SDL_Scancode.SDL_SCANCODE_RETURN, Key.Enter);
        // Shares Key.Enter with the main Return key, so the game cannot tell them apart.
        Set(map, SDL_Scancode.SDL_SCANCODE_KP_ENTER, Key.Enter);
        Set(map, SDL_Scancode.SDL_SCANCODE_ESCAPE, Key.Escape);
        Set(map, SDL_Scancode.SDL_SCANCODE_BACKSPACE, Key.Backspace);
        Set(map, SDL_Scancode.SDL_SCANCODE_TAB, Key.Tab);
        Set(map, SDL_Scancode.SDL_SCANCODE_DELETE, Key.Delete);
        Set(map, SDL_Scancode.SDL_SCANCODE_INSERT, Key.Insert);
        Set(map, SDL_Scancode.SDL_SCANCODE_HOME, Key.Home);
        Set(map, SDL_Scancode.SDL_SCANCODE_END, Key.End);
        Set(map, SDL_Scancode.SDL_SCANCODE_PAGEUP, Key.PageUp);
        Set(map, SDL_Scancode.SDL_SCANCODE_PAGEDOWN, Key.PageDown);
        Set(map, SDL_Scancode.SDL_SCANCODE_LEFT, Key.Left);
        Set(map, SDL_Scancode.SDL_SCANCODE_RIGHT, Key.Right);
        Set(map, SDL_Scancode.SDL_SCANCODE_UP, Key.Up);
        Set(map, SDL_Scancode.SDL_SCANCODE_DOWN, Key.Down);
        // Left and right modifiers stay separate keys, so releasing one does not release the
        // other.
        Set(map, SDL_Scancode.SDL_SCANCODE_LSHIFT, Key.LeftShift);
        Set(map, SDL_Scancode.SDL_SCANCODE_RSHIFT, Key.RightShift);
        Set(map, SDL_Scancode.SDL_SCANCODE_LCTRL, Key.LeftControl);
        Set(map, SDL_Scancode.SDL_SCANCODE_RCTRL, Key.RightControl);
        Set(map, SDL_Scancode.SDL_SCANCODE_LALT, Key.LeftAlt);
        Set(map, SDL_Scancode.SDL_SCANCODE_RALT, Key.RightAlt);
        Set(map, SDL_Scancode.SDL_SCANCODE_MINUS, Key.Minus);
        Set(map, SDL_Scancode.SDL_SCANCODE_EQUALS, Key.Equals);
        Set(map, SDL_Scancode.SDL_SCANCODE_COMMA, Key.Comma);
        Set(map, SDL_Scancode.SDL_SCANCODE_PERIOD, Key.Period);
        Set(map, SDL_Scancode.SDL_SCANCODE_SLASH, Key.Slash);
        Set(map, SDL_Scancode.SDL_SCANCODE_BACKSLASH, Key.Backslash);
        Set(map, SDL_Scancode.SDL_SCANCODE_SEMICOLON, Key.Semicolon);
        Set(map, SDL_Scancode.SDL_SCANCODE_APOSTROPHE, Key.Apostrophe);
        Set(map, SDL_Scancode.SDL_SCANCODE_LEFTBRACKET, Key.LeftBracket);
        Set(map, SDL_Scancode.SDL_SCANCODE_RIGHTBRACKET, Key.RightBracket);
        Set(map, SDL_Scancode.SDL_SCANCODE_GRAVE, Key.Grave);
        return map;
    }

    /// <summary>
    /// A later call for the same scancode overwrites the earlier entry, including those filled by
    /// the loops.
    /// </summary>
    private static void Set(Key[] map, SDL_Scancode scancode, Key key) => map[(int)scancode] = key;
}
