/*
 * Feeds hand-built SDL events to an InputTranslator and checks both what it hands on: the engine
 * events collected in _game.Events and the WindowAction that Translate returns. The static
 * builders near the end each fill the part of SDL_Event that belongs to one kind of event, and
 * Desktop() supplies a translator for a plain 1920x1080 window. A translator remembers held keys,
 * buttons and fingers from call to call, so a test of a sequence keeps one instance and the order
 * of its calls matters.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Pelloria.Desktop.Input;
using Pelloria.Engine.Input;
using Pelloria.Engine.Platform;
using SDL;

namespace Pelloria.Desktop.Tests;

public sealed unsafe class InputTranslatorTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the recorded events never
    /// include those of another case.
    /// </summary>
    private readonly DemoGameLoop _game = new();

    [Fact]
    public void AKeyTapArrivesAsDownThenUpAndRepeatsAreNotPresses()
    {
        var input = Desktop();

        input.Translate(Key(SDL_Scancode.SDL_SCANCODE_A, down: true));
        input.Translate(Key(SDL_Scancode.SDL_SCANCODE_A, down: true, repeat: true));
        input.Translate(Key(SDL_Scancode.SDL_SCANCODE_A, down: false));
        // The key is already up by now, so this second release must add nothing: four SDL events
        // leave two engine events.
        input.Translate(Key(SDL_Scancode.SDL_SCANCODE_A, down: false));

        Assert.Equal([InputEvent.KeyDown(Engine.Input.Key.A), InputEvent.KeyUp(Engine.Input.Key.A)], _game.Events);
    }

    /// <summary>
    /// Digit 0 has its own row because SDL numbers the digit scancodes 1 to 9 and then 0; a mapping
    /// by plain offset from one end would get 0 or 1 wrong.
    /// </summary>
    [Theory]
    [InlineData(SDL_Scancode.SDL_SCANCODE_0, Engine.Input.Key.Digit0)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_1, Engine.Input.Key.Digit1)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_9, Engine.Input.Key.Digit9)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_Z, Engine.Input.Key.Z)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_F12, Engine.Input.Key.F12)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_SEMICOLON, Engine.Input.Key.Semicolon)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RETURN, Engine.Input.Key.Enter)]
    [InlineData(SDL_Scancode.SDL_SCANCODE_RALT, Engine.Input.Key.RightAlt)]
    public void PhysicalKeysMapToEngineKeys(SDL_Scancode scancode, Key expected)
    {
        Desktop().Translate(Key(scancode, down: true));

        Assert.Equal([InputEvent.KeyDown(expected)], _game.Events);
    }

    [Fact]
    public void LosingFocusReleasesEverythingHeldOnceAndOnlyOnce()
    {
        var input = Desktop();
        input.Translate(Key(SDL_Scancode.SDL_SCANCODE_S, down: true));
        input.Translate(MouseButton(down: true, 10, 20));
        // The finger's position is a fraction of the window: 0.5 of 1920 by 1080 gives the (960,
        // 540) expected below. The mouse is pointer 0, so the finger becomes pointer 1.
        input.Translate(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 777, 0.5f, 0.5f));

        input.Translate(Window(SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST));
        // These late releases still come from SDL after the focus is gone. The pointers were
        // cancelled by then, so no PointerUp may follow, and S may be reported up just once in
        // all.
        input.Translate(Key(SDL_Scancode.SDL_SCANCODE_S, down: false));
        input.Translate(MouseButton(down: false, 10, 20));
        input.Translate(Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 777, 0.5f, 0.5f));

        Assert.Equal(
            [
                InputEvent.KeyDown(Engine.Input.Key.S),
                InputEvent.PointerDown(0, new Vector2(10, 20)),
                InputEvent.PointerDown(1, new Vector2(960, 540)),
                InputEvent.FocusLost(),
                InputEvent.PointerCancel(0),
                InputEvent.PointerCancel(1),
                InputEvent.KeyUp(Engine.Input.Key.S),
            ],
            _game.Events);
    }

    [Fact]
    public void FingersGetSmallIdsThatAreReusedOnceLifted()
    {
        var input = Desktop();

        // SDL's finger ids are arbitrary numbers; 9001 becomes pointer 1 and 42 becomes pointer 2,
        // in order of touching.
        input.Translate(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 9001, 0.25f, 0.5f));
        input.Translate(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 42, 0.75f, 0.5f));
        input.Translate(Finger(SDL_EventType.SDL_EVENT_FINGER_MOTION, 42, 0.5f, 0.25f));
        input.Translate(Finger(SDL_EventType.SDL_EVENT_FINGER_UP, 9001, 0.25f, 0.5f));
        // Lifting 9001 freed id 1, so finger 5 takes it, while 42 is still down and keeps id 2.
        input.Translate(Finger(SDL_EventType.SDL_EVENT_FINGER_DOWN, 5, 0f, 0f));
        input.Translate(Finger(SDL_EventType.SDL_EVENT_FINGER_CANCELED, 42, 0.5f, 0.25f));

        Assert.Equal(
            [
                InputEvent.PointerDown(1, new Vector2(480, 540)),
                InputEvent.PointerDown(2, new Vector2(1440, 540)),
                InputEvent.PointerMove(2, new Vector2(960, 270)),
                InputEvent.PointerUp(1, new Vector2(480, 540)),
                InputEvent.PointerDown(1, new Vector2(0, 0)),
                InputEvent.PointerCancel(2),
            ],
            _game.Events);
    }

    [Fact]
    public void OnlyTheRealLeftMouseButtonPresses()
    {
        var input = Desktop();

        // SDL numbers the right button 3; the left one is 1, the builder's default.
        input.Translate(MouseButton(down: true, 5, 5, button: 3));
        // SDL also makes mouse events out of touches and marks them with this id. The finger
        // events already report the touch, so passing these on would press twice.
        input.Translate(MouseButton(down: true, 5, 5, which: SDL3.SDL_TOUCH_MOUSEID));
        input.Translate(MouseMotion(6, 6, which: SDL3.SDL_TOUCH_MOUSEID));

        Assert.Empty(_game.Events);
    }

    [Fact]
    public void MousePositionsAreInPixelsOnAHighDensityWindow()
    {
        // The window is 960x540 in its own units but 1920x1080 in pixels, so mouse positions
        // double: (100, 50) becomes (200, 100).
        var input = new InputTranslator(_game, new ScreenMapping(DeviceProfile.Desktop, 960, 540, 1920, 1080));

        input.Translate(MouseMotion(100, 50));
        // A flipped wheel reports its amounts with the sign turned, so 1 must come out as -1. The
        // position is scaled to pixels, the amount is not.
        input.Translate(Wheel(100, 50, 0, 1, flipped: true));

        Assert.Equal([InputEvent.PointerMove(0, new Vector2(200, 100)), InputEvent.Wheel(new Vector2(200, 100), new Vector2(0, -1))], _game.Events);
    }

    [Fact]
    public void OnThePhoneTheMouseIsAFingerOnThePhoneScreen()
    {
        var mapping = new ScreenMapping(DeviceProfile.Phone, 1280, 720, 1280, 720);
        var input = new InputTranslator(_game, mapping);
        // Starts from a point on the phone's screen and asks the mapping where that lies in the
        // window, so the test needs no knowledge of where the phone is drawn.
        var middle = mapping.Phone.ToWindow(new Vector2(1200, 540));

        // Nothing is pressed yet, and a finger cannot hover, so this motion must give no event.
        // The same motion after the press below gives a PointerMove.
        input.Translate(MouseMotion(middle.X, middle.Y));
        // The window's corner is not on the phone's screen: neither this press nor its release may
        // reach the game.
        input.Translate(MouseButton(down: true, 2, 2));
        input.Translate(MouseButton(down: false, 2, 2));
        input.Translate(MouseButton(down: true, middle.X, middle.Y));
        input.Translate(MouseMotion(middle.X, middle.Y));
        input.Translate(MouseButton(down: false, middle.X, middle.Y));

        Assert.Collection(
            _game.Events,
            e => AssertPointer(e, InputEventKind.PointerDown, 1, new Vector2(1200, 540)),
            e => AssertPointer(e, InputEventKind.PointerMove, 1, new Vector2(1200, 540)),
            e => AssertPointer(e, InputEventKind.PointerUp, 1, new Vector2(1200, 540)));
    }

    [Fact]
    public void TheGameHearsOfAResizeOnlyWhenItsScreenChanges()
    {
        var desktop = Desktop();
        // The size is the one the mapping already has, so no event is due; the next call changes
        // it and gives the one Resize.
        desktop.ApplyWindowSize(1920, 1080, 1920, 1080);
        desktop.ApplyWindowSize(1280, 720, 1280, 720);
        // Both translators report to the same _game, so the single Resize expected below also
        // proves that the phone sent none: its screen stays the same whatever the window's size.
        var phone = new InputTranslator(_game, new ScreenMapping(DeviceProfile.Phone, 1920, 1080, 1920, 1080));
        phone.ApplyWindowSize(1280, 720, 1280, 720);

        Assert.Equal([InputEvent.Resize(1280, 720)], _game.Events);
    }

    [Theory]
    [InlineData(SDL_EventType.SDL_EVENT_QUIT, (int)WindowAction.Quit)]
    [InlineData(SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED, (int)WindowAction.Quit)]
    [InlineData(SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED, (int)WindowAction.SizeChanged)]
    [InlineData(SDL_EventType.SDL_EVENT_WINDOW_RESIZED, (int)WindowAction.SizeChanged)]
    [InlineData(SDL_EventType.SDL_EVENT_WINDOW_MOVED, (int)WindowAction.None)]
    public void WindowEventsBecomeWindowActions(SDL_EventType type, int expected)
    {
        // The expected action travels as an int in the test data and is cast back here.
        Assert.Equal((WindowAction)expected, Desktop().Translate(Window(type)));
        Assert.Empty(_game.Events);
    }

    [Fact]
    public void F11TogglesFullscreenWithoutReachingTheGame()
    {
        var input = Desktop();

        Assert.Equal(WindowAction.ToggleFullscreen, input.Translate(Key(SDL_Scancode.SDL_SCANCODE_F11, down: true)));
        // The release must be swallowed as well, or the game would see a KeyUp for a key that
        // never went down.
        input.Translate(Key(SDL_Scancode.SDL_SCANCODE_F11, down: false));

        Assert.Empty(_game.Events);
    }

    [Fact]
    public void AFileDroppedOnTheWindowArrivesWithItsPathAndDropsWithoutOneAreIgnored()
    {
        // The event carries a bare pointer to UTF-8 bytes, so the memory must outlive the
        // Translate calls and is freed in the finally. The accent in the path shows up a wrong
        // decoding.
        var path = Marshal.StringToCoTaskMemUTF8("/home/family/Música/Grandma's tune.mid");
        try
        {
            var input = Desktop();
            var e = new SDL_Event();
            e.drop.type = SDL_EventType.SDL_EVENT_DROP_FILE;
            e.drop.data = (byte*)path;
            var begin = new SDL_Event();
            begin.drop.type = SDL_EventType.SDL_EVENT_DROP_BEGIN;
            // A file drop whose data pointer stays null; it must be passed over without an event.
            var empty = new SDL_Event();
            empty.drop.type = SDL_EventType.SDL_EVENT_DROP_FILE;

            input.Translate(begin);
            Assert.Equal(WindowAction.None, input.Translate(e));
            input.Translate(empty);
        }
        finally
        {
            Marshal.FreeCoTaskMem(path);
        }

        Assert.Equal([InputEvent.FileDropped("/home/family/Música/Grandma's tune.mid")], _game.Events);
    }

    [Fact]
    public void TypedTextArrivesAsText()
    {
        // The first letter takes two bytes in UTF-8, so reading byte by byte would give three
        // characters in place of two.
        var text = Marshal.StringToCoTaskMemUTF8("ä1");
        try
        {
            var e = new SDL_Event();
            e.text.type = SDL_EventType.SDL_EVENT_TEXT_INPUT;
            e.text.text = (byte*)text;

            Desktop().Translate(e);
        }
        finally
        {
            Marshal.FreeCoTaskMem(text);
        }

        Assert.Equal([InputEvent.TypeText("ä1")], _game.Events);
    }

    /// <summary>
    /// Kind and id must match exactly, the position to one decimal place, since it has gone through
    /// the phone mapping and back in floats.
    /// </summary>
    private static void AssertPointer(InputEvent e, InputEventKind kind, int id, Vector2 position)
    {
        Assert.Equal(kind, e.Kind);
        Assert.Equal(id, e.PointerId);
        Assert.Equal(position.X, e.Position.X, 1);
        Assert.Equal(position.Y, e.Position.Y, 1);
    }

    /// <summary>
    /// Window and pixel sizes are equal, so positions pass through unscaled. Each call gives a
    /// translator with nothing held, reporting to the same _game.
    /// </summary>
    private InputTranslator Desktop() => new(_game, new ScreenMapping(DeviceProfile.Desktop, 1920, 1080, 1920, 1080));

    /// <summary>
    /// SDL_Event is a union: the type written through one member is the type that is read through
    /// the others. A builder must therefore fill the member that fits its type; fields it leaves
    /// alone stay zero.
    /// </summary>
    private static SDL_Event Key(SDL_Scancode scancode, bool down, bool repeat = false)
    {
        var e = new SDL_Event();
        e.key.type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP;
        e.key.scancode = scancode;
        e.key.down = down;
        e.key.repeat = repeat;
        return e;
    }

    /// <summary>
    /// The defaults stand for a left press on an ordinary mouse, whose id differs from
    /// SDL_TOUCH_MOUSEID.
    /// </summary>
    private static SDL_Event MouseButton(bool down, float x, float y, byte button = 1, SDL_MouseID which = (SDL_MouseID)1)
    {
        var e = new SDL_Event();
        e.button.type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP;
        e.button.button = button;
        e.button.down = down;
        e.button.which = which;
        e.button.x = x;
        e.button.y = y;
        return e;
    }

    private static SDL_Event MouseMotion(float x, float y, SDL_MouseID which = (SDL_MouseID)1)
    {
        var e = new SDL_Event();
        e.motion.type = SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        e.motion.which = which;
        e.motion.x = x;
        e.motion.y = y;
        return e;
    }

    /// <summary>
    /// The pointer's position goes into mouse_x and mouse_y; the event's own x and y hold the
    /// scroll amounts.
    /// </summary>
    private static SDL_Event Wheel(float x, float y, float dx, float dy, bool flipped)
    {
        var e = new SDL_Event();
        e.wheel.type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL;
        e.wheel.mouse_x = x;
        e.wheel.mouse_y = y;
        e.wheel.x = dx;
        e.wheel.y = dy;
        e.wheel.direction = flipped ? SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED : SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL;
        return e;
    }

    /// <summary>
    /// Here x and y are fractions of the window from 0 to 1, not pixels as in the mouse builders.
    /// </summary>
    private static SDL_Event Finger(SDL_EventType type, ulong finger, float x, float y)
    {
        var e = new SDL_Event();
        e.tfinger.type = type;
        e.tfinger.fingerID = (SDL_FingerID)finger;
        e.tfinger.x = x;
        e.tfinger.y = y;
        return e;
    }

    private static SDL_Event Window(SDL_EventType type)
    {
        var e = new SDL_Event();
        e.window.type = type;
        return e;
    }
}
