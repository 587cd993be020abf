/*
 * Translates one SDL event at a time for the frame loop: what concerns the game is queued on it,
 * and what concerns the window comes back as a WindowAction for the caller to carry out. After a
 * SizeChanged the caller must read the new size and pass it to ApplyWindowSize, or pointer
 * positions keep being mapped by the old one. Keys, the mouse button and fingers each keep their
 * own held state, set on a press and cleared before the matching release is queued. A release or
 * finger movement with no recorded press is dropped, so a press that was refused leaves no
 * trailing events.
 */
using System.Numerics;
using Pelloria.Engine.Hosting;
using Pelloria.Engine.Input;
using SDL;

namespace Pelloria.Desktop.Input;

/// <summary>
/// Turns each SDL event into the game's input events, in order. It remembers what is held, so that
/// losing focus releases every key and pointer (no note hangs) and a release is never sent twice.
/// </summary>
internal sealed class InputTranslator
{
    /// <summary>
    /// An eleventh finger gets no slot, so its press, movement and lift all pass unnoticed.
    /// </summary>
    private const int MaxFingers = 10;

    private readonly IGameLoop _game;
    private readonly ScreenMapping _mapping;
    /// <summary>
    /// Indexed by the numeric value of Key, so no key that ScancodeMap returns may have a value
    /// above Key.Grave; a higher one would throw on its first press.
    /// </summary>
    private readonly bool[] _heldKeys = new bool[(int)Key.Grave + 1];
    private readonly FingerSlots _fingers;
    private readonly int _mousePointerId;
    private bool _mouseHeld;

    public InputTranslator(IGameLoop game, ScreenMapping mapping)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(mapping);
        _game = game;
        _mapping = mapping;
        // On the simulated phone the mouse is a finger, so real fingers start after it.
        var phone = mapping.IsPhone;
        // Mouse and finger ids must not overlap, as both travel in the same pointer events. On the
        // phone the mouse is 1 and fingers are 2 to 11; on the desktop the mouse is 0 and fingers
        // are 1 to 10.
        _mousePointerId = phone ? 1 : 0;
        _fingers = new FingerSlots(MaxFingers, phone ? 2 : 1);
    }

    public WindowAction Translate(in SDL_Event e)
    {
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                return WindowAction.Quit;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
                return KeyDown(e.key);
            case SDL_EventType.SDL_EVENT_KEY_UP:
                KeyUp(ScancodeMap.ToKey(e.key.scancode));
                return WindowAction.None;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                var text = e.text.GetText();
                if (!string.IsNullOrEmpty(text))
                {
                    _game.Enqueue(InputEvent.TypeText(text));
                }
                return WindowAction.None;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                MouseButton(e.button);
                return WindowAction.None;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                MouseMotion(e.motion);
                return WindowAction.None;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                Wheel(e.wheel);
                return WindowAction.None;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                Finger(e.tfinger);
                return WindowAction.None;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            // One resize can raise both events, and a change of display scale may raise only this
            // one; ApplyWindowSize queues nothing when the mapping reports no change.
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                return WindowAction.SizeChanged;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                ReleaseEverything();
                return WindowAction.None;
            case SDL_EventType.SDL_EVENT_DROP_FILE:
                DropFile(e.drop);
                return WindowAction.None;
            default:
                return WindowAction.None;
        }
    }

    /// <summary>Takes the window's new size and tells the game when its screen changed size.</summary>
    public void ApplyWindowSize(int widthPoints, int heightPoints, int widthPixels, int heightPixels)
    {
        // The mapping is updated first, so the queued Resize and all later pointer positions use
        // the new size.
        if (_mapping.Update(widthPoints, heightPoints, widthPixels, heightPixels))
        {
            _game.Enqueue(InputEvent.Resize(_mapping.ScreenWidth, _mapping.ScreenHeight));
        }
    }

    private WindowAction KeyDown(in SDL_KeyboardEvent key)
    {
        // The game sees one KeyDown per hold. Repeated letters still reach text fields, because
        // typed text arrives as its own event.
        if (key.repeat)
        {
            return WindowAction.None;
        }
        // Returns before the key is marked as held, so KeyUp ignores the release of F11.
        if (key.scancode == SDL_Scancode.SDL_SCANCODE_F11)
        {
            return WindowAction.ToggleFullscreen;
        }
        var mapped = ScancodeMap.ToKey(key.scancode);
        if (mapped == Key.None || _heldKeys[(int)mapped])
        {
            return WindowAction.None;
        }
        _heldKeys[(int)mapped] = true;
        _game.Enqueue(InputEvent.KeyDown(mapped));
        return WindowAction.None;
    }

    /// <summary>
    /// Decodes SDL's UTF-8 bytes into a managed string, so the queued event does not depend on the
    /// memory SDL owns.
    /// </summary>
    private static unsafe string? DropPath(in SDL_DropEvent drop) =>
        drop.data is null ? null : System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)drop.data);

    private void DropFile(in SDL_DropEvent drop)
    {
        var path = DropPath(drop);
        if (!string.IsNullOrEmpty(path))
        {
            _game.Enqueue(InputEvent.FileDropped(path));
        }
    }

    private void KeyUp(Key key)
    {
        // After a focus loss has already released the key, the physical release that follows ends
        // here.
        if (key == Key.None || !_heldKeys[(int)key])
        {
            return;
        }
        _heldKeys[(int)key] = false;
        _game.Enqueue(InputEvent.KeyUp(key));
    }

    private void MouseButton(in SDL_MouseButtonEvent button)
    {
        // Touches also arrive as emulated mouse events; the finger events already carry them.
        if (button.which == SDL3.SDL_TOUCH_MOUSEID || button.Button != SDLButton.SDL_BUTTON_LEFT)
        {
            return;
        }
        var onScreen = _mapping.TryMapPoint(button.x, button.y, out var screen);
        if (button.down)
        {
            // Only a press must lie on the screen. A drag that ends outside it still sends its
            // PointerUp, so the pointer does not stay down.
            if (_mouseHeld || !onScreen)
            {
                return;
            }
            _mouseHeld = true;
            _game.Enqueue(InputEvent.PointerDown(_mousePointerId, screen));
        }
        else if (_mouseHeld)
        {
            _mouseHeld = false;
            _game.Enqueue(InputEvent.PointerUp(_mousePointerId, screen));
        }
    }

    private void MouseMotion(in SDL_MouseMotionEvent motion)
    {
        if (motion.which == SDL3.SDL_TOUCH_MOUSEID)
        {
            return;
        }
        var onScreen = _mapping.TryMapPoint(motion.x, motion.y, out var screen);
        // A finger only moves while it touches; a desktop mouse also hovers.
        var hovering = !_mapping.IsPhone && onScreen;
        // While the button is held, movement is passed on even off the screen, so a drag can leave
        // it and return.
        if (_mouseHeld || hovering)
        {
            _game.Enqueue(InputEvent.PointerMove(_mousePointerId, screen));
        }
    }

    private void Wheel(in SDL_MouseWheelEvent wheel)
    {
        if (!_mapping.TryMapPoint(wheel.mouse_x, wheel.mouse_y, out var screen))
        {
            return;
        }
        var delta = new Vector2(wheel.x, wheel.y);
        // SDL reports flipped scrolling with opposite signs, so (0, -1) becomes (0, 1) and the
        // game sees one convention.
        if (wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED)
        {
            delta = -delta;
        }
        _game.Enqueue(InputEvent.Wheel(screen, delta));
    }

    private void Finger(in SDL_TouchFingerEvent finger)
    {
        var fingerId = (ulong)finger.fingerID;
        // SDL gives finger positions as fractions of the window, not in points as for the mouse,
        // hence the separate mapping.
        var onScreen = _mapping.TryMapNormalized(finger.x, finger.y, out var screen);
        switch (finger.type)
        {
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                // The Find check matters because Claim returns the existing id for a finger
                // already down, which would send a second PointerDown.
                if (!onScreen || _fingers.Find(fingerId) >= 0)
                {
                    return;
                }
                var id = _fingers.Claim(fingerId);
                if (id >= 0)
                {
                    _game.Enqueue(InputEvent.PointerDown(id, screen));
                }
                return;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                var moving = _fingers.Find(fingerId);
                if (moving >= 0)
                {
                    _game.Enqueue(InputEvent.PointerMove(moving, screen));
                }
                return;
            default:
                // Reached for a lift or a cancel. A lift carries its position, while a cancel
                // carries only the id. The freed id can go to the next finger at once, since the
                // queue keeps this event ahead of that press.
                var lifted = _fingers.Find(fingerId);
                if (lifted < 0)
                {
                    return;
                }
                _fingers.Release(lifted);
                _game.Enqueue(finger.type == SDL_EventType.SDL_EVENT_FINGER_UP ? InputEvent.PointerUp(lifted, screen) : InputEvent.PointerCancel(lifted));
                return;
        }
    }

    /// <summary>
    /// Pointers are cancelled rather than lifted, so the game can tell an interrupted touch from a
    /// finished one. Clearing each state here also makes the real releases that arrive later do
    /// nothing.
    /// </summary>
    private void ReleaseEverything()
    {
        _game.Enqueue(InputEvent.FocusLost());
        if (_mouseHeld)
        {
            _mouseHeld = false;
            _game.Enqueue(InputEvent.PointerCancel(_mousePointerId));
        }
        for (var slot = 0; slot < _fingers.Capacity; slot++)
        {
            var id = _fingers.PointerAt(slot);
            if (id >= 0)
            {
                _fingers.Release(id);
                _game.Enqueue(InputEvent.PointerCancel(id));
            }
        }
        for (var k = 0; k < _heldKeys.Length; k++)
        {
            if (_heldKeys[k])
            {
                _heldKeys[k] = false;
                // The index is the key's own numeric value, so the cast restores the Key that
                // KeyDown recorded.
                _game.Enqueue(InputEvent.KeyUp((Key)k));
            }
        }
    }
}
