using System.Numerics;
using Raylib_cs;

namespace TableFlick.Engine.Input;

/// <summary>
/// The window's mouse and keyboard. Positions are mapped from window pixels into the letterboxed view
/// (1280 × 720). A press and release that both fall inside one frame (a touchpad tap) leaves raylib's
/// button state unchanged, so it is recovered from the tap gesture and reported as a tap.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    private readonly Func<Rectangle> viewport;
    private bool held, away, seenFocus;

    public RaylibInput(Func<Rectangle> viewport) { this.viewport = viewport; }

    public void Poll(InputState s)
    {
        // A window that has never had the focus (a bare X server without a window manager gives it
        // none) counts as focused: only a focus it had and lost takes the game away.
        bool focused = Raylib.IsWindowFocused();
        seenFocus |= focused;
        focused |= !seenFocus;
        s.WindowFocused = focused;
        s.QuitRequested = Raylib.WindowShouldClose();
        if (!focused)
        {
            // Away: the pointer and the keys stand as they were; nothing the player does elsewhere
            // reaches the game, and a held press is neither released nor lost.
            s.KeysHeld.Clear();
            while (Raylib.GetKeyPressed() != 0) { }
            while (Raylib.GetCharPressed() != 0) { }
            away = true;
            return;
        }
        if (away)
        {
            away = false;
            // Back: a press let go while away is dropped, never released into a shot or a tap.
            if (held && !Raylib.IsMouseButtonDown(MouseButton.Left))
            {
                held = false;
                s.PointerHeld = false;
                s.PointerCanceled = true;
                return;
            }
        }

        var vp = viewport();
        var m = Raylib.GetMousePosition();
        if (vp.Width > 0 && vp.Height > 0)
            s.PointerPosition = new Vector2((m.X - vp.X) * Input.ViewWidth / vp.Width, (m.Y - vp.Y) * Input.ViewHeight / vp.Height);

        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        bool released = Raylib.IsMouseButtonReleased(MouseButton.Left);
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool tapped = Raylib.IsGestureDetected(Gesture.Tap) || Raylib.IsGestureDetected(Gesture.DoubleTap);
        if (tapped && !pressed && !down && !held && !released)
        {
            pressed = released = true; // the whole click happened between two frames
        }
        if (!down && held && !released) released = true; // button came up where we could not see it
        s.PointerPressed = pressed;
        s.PointerReleased = released;
        held = down;
        s.PointerHeld = down;

        s.KeysHeld.Clear();
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = Map((KeyboardKey)k);
            if (key != Key.None) s.KeysPressed.Add(key);
        }
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c is >= 32 and < 0xFFFF) s.Typed.Add((char)c);
        // Held arrows and Tab repeat at the system's rate, so the focus runs along a row; a held
        // Backspace runs back through a typed field.
        foreach (var (raw, key) in Repeating)
            if (Raylib.IsKeyPressedRepeat(raw)) s.KeysPressed.Add(key);
        foreach (var (raw, key) in Watched)
        {
            // A key pressed and let go between two frames never shows as down: count it released.
            if (Raylib.IsKeyReleased(raw) || (s.KeysPressed.Contains(key) && !Raylib.IsKeyDown(raw))) s.KeysReleased.Add(key);
        }
        PollPads(s);
        foreach (var (raw, key) in Held)
            if (Raylib.IsKeyDown(raw)) s.KeysHeld.Add(key);
        s.QuitRequested = Raylib.WindowShouldClose();
    }

    private static readonly (GamepadButton raw, PadButton button)[] PadButtons =
    {
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder), (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DpadUp), (GamepadButton.LeftFaceDown, PadButton.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DpadLeft), (GamepadButton.LeftFaceRight, PadButton.DpadRight),
    };

    /// <summary>The pads as the window sees them; one that is pulled out simply reads unplugged.</summary>
    private static void PollPads(InputState s)
    {
        for (int i = 0; i < s.Pads.Length; i++)
        {
            var p = s.Pads[i];
            if (!Raylib.IsGamepadAvailable(i))
            {
                p.Clear();
                continue;
            }
            p.Connected = true;
            int held = 0;
            foreach (var (raw, button) in PadButtons)
                if (Raylib.IsGamepadButtonDown(i, raw)) held |= PadState.Bit(button);
            p.Held = held;
            // The window's stick has y down; the game's has y up.
            float x = Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftX), y = -Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftY);
            p.LeftStick = float.IsFinite(x) && float.IsFinite(y) ? new Vector2(Math.Clamp(x, -1f, 1f), Math.Clamp(y, -1f, 1f)) : Vector2.Zero;
            // Triggers rest at −1 and pull to +1.
            float t = Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger);
            p.RightTrigger = float.IsFinite(t) ? Math.Clamp((t + 1f) / 2f, 0f, 1f) : 0f;
        }
    }

    private static readonly (KeyboardKey raw, Key key)[] Repeating =
    {
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up),
        (KeyboardKey.Down, Key.Down), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Backspace, Key.Backspace),
    };

    private static readonly (KeyboardKey raw, Key key)[] Watched =
    {
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.R, Key.R), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.Space, Key.Space),
    };

    // Held keys a match reads: Space draws a shot's power, the arrows turn its aim.
    private static readonly (KeyboardKey raw, Key key)[] Held =
    {
        (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt), (KeyboardKey.LeftShift, Key.LeftShift),
        (KeyboardKey.RightShift, Key.RightShift), (KeyboardKey.Space, Key.Space), (KeyboardKey.Left, Key.Left),
        (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    };

    private static Key Map(KeyboardKey k) => k switch
    {
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.R => Key.R,
        KeyboardKey.Enter => Key.Enter,
        KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Space => Key.Space,
        KeyboardKey.F11 => Key.F11,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Up => Key.Up,
        KeyboardKey.Down => Key.Down,
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Tab => Key.Tab,
        // Seen pressed even when a quick chord lets it go before the frame looks at what is held.
        KeyboardKey.LeftShift => Key.LeftShift,
        KeyboardKey.RightShift => Key.RightShift,
        _ => Key.None,
    };
}
