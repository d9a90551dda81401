using System.Numerics;

namespace TableFlick.Engine.Input;

public enum Key
{
    None, Escape, R, Enter, Space, F11, LeftAlt, RightAlt, Left, Right, Up, Down, Backspace, Tab, LeftShift, RightShift,
}

/// <summary>The buttons of a gamepad the game reads, by their place on a common pad.</summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, Start, Back, DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>One gamepad slot as a source reports it for a frame.</summary>
public sealed class PadState
{
    public bool Connected;
    /// <summary>Buttons down this frame, one bit per <see cref="PadButton"/>.</summary>
    public int Held;
    /// <summary>Buttons pressed and let go again inside this frame (they never show as held).</summary>
    public int Tapped;
    /// <summary>The left stick, x right and y up, each −1 … 1.</summary>
    public Vector2 LeftStick;
    /// <summary>How far the right trigger is pulled, 0 … 1.</summary>
    public float RightTrigger;

    public static int Bit(PadButton b) => 1 << (int)b;

    internal void Clear()
    {
        Connected = false;
        Held = Tapped = 0;
        LeftStick = Vector2.Zero;
        RightTrigger = 0f;
    }
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public TouchPhase Phase;
    /// <summary>Screen position in view pixels (1280 × 720, origin top-left).</summary>
    public Vector2 Position;
}

/// <summary>What the pointer, touches and keys did during one frame.</summary>
public sealed class InputState
{
    public Vector2 PointerPosition;
    public bool PointerHeld;
    public bool PointerPressed;
    public bool PointerReleased;
    public readonly List<Touch> Touches = new();
    public readonly HashSet<Key> KeysPressed = new();
    /// <summary>Keys that came up this frame.</summary>
    public readonly HashSet<Key> KeysReleased = new();
    /// <summary>Keys held this frame (for Alt+Enter).</summary>
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>The window asked to close (desktop host).</summary>
    public bool QuitRequested;
    /// <summary>The gamepad slots; a source fills those it knows and leaves the rest unplugged.</summary>
    public readonly PadState[] Pads = { new(), new(), new(), new() };
    /// <summary>The window has the keyboard focus (always, headless, unless a script takes it away).</summary>
    public bool WindowFocused = true;
    /// <summary>
    /// The held pointer was let go where the game could not see it (while the window was away): the
    /// press is dropped without a release, so nothing fires on the way back.
    /// </summary>
    public bool PointerCanceled;
    /// <summary>The characters typed this frame, in order (a text field reads them).</summary>
    public readonly List<char> Typed = new();

    internal void ClearFrameEvents()
    {
        Typed.Clear();
        PointerPressed = PointerReleased = PointerCanceled = false;
        for (int i = 0; i < Pads.Length; i++) Pads[i].Tapped = 0;
        Touches.Clear();
        KeysPressed.Clear();
        KeysReleased.Clear();
    }
}

/// <summary>Fills in each frame's input: the window, or a test's script.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}

/// <summary>The frame's input as game code reads it.</summary>
public static class Input
{
    /// <summary>Size of the view in pixels; screen coordinates are in this space at any window size.</summary>
    public const int ViewWidth = 1280, ViewHeight = 720;

    private static readonly InputState state = new();
    private static IInputSource source = new NoInput();

    public static IInputSource Source
    {
        get => source;
        set => source = value;
    }

    internal static void Poll()
    {
        bool wasFocused = state.WindowFocused;
        for (int i = 0; i < PadSlots; i++) padHeldBefore[i] = state.Pads[i].Connected ? state.Pads[i].Held : 0;
        state.ClearFrameEvents();
        source.Poll(state);
        focusLost = wasFocused && !state.WindowFocused;
        focusGained = !wasFocused && state.WindowFocused;
        PadsAsKeys();
    }

    // Gamepads

    public const int PadSlots = 4;
    private static readonly int[] padHeldBefore = new int[PadSlots];

    public static bool PadConnected(int pad) => (uint)pad < PadSlots && state.Pads[pad].Connected;

    /// <summary>How many pads are plugged in now.</summary>
    public static int PadCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < PadSlots; i++) if (state.Pads[i].Connected) n++;
            return n;
        }
    }

    public static bool PadHeld(int pad, PadButton b) => PadConnected(pad) && (state.Pads[pad].Held & PadState.Bit(b)) != 0;

    /// <summary>The button went down this frame (a press and release inside one frame counts too).</summary>
    public static bool PadPressed(int pad, PadButton b)
    {
        if (!PadConnected(pad)) return false;
        int bit = PadState.Bit(b);
        var p = state.Pads[pad];
        return ((p.Held & ~padHeldBefore[pad]) & bit) != 0 || (p.Tapped & bit) != 0;
    }

    /// <summary>The button came up this frame (or was tapped inside it).</summary>
    public static bool PadReleased(int pad, PadButton b)
    {
        if (!PadConnected(pad)) return false;
        int bit = PadState.Bit(b);
        var p = state.Pads[pad];
        return ((~p.Held & padHeldBefore[pad]) & bit) != 0 || (p.Tapped & bit) != 0;
    }

    public static Vector2 PadStick(int pad) => PadConnected(pad) ? state.Pads[pad].LeftStick : Vector2.Zero;

    public static float PadTrigger(int pad) => PadConnected(pad) ? state.Pads[pad].RightTrigger : 0f;

    /// <summary>Any pad pressed the button this frame.</summary>
    public static bool AnyPadPressed(PadButton b)
    {
        for (int i = 0; i < PadSlots; i++) if (PadPressed(i, b)) return true;
        return false;
    }

    /// <summary>Any button of any pad went down this frame (or was tapped inside it).</summary>
    public static bool AnyPadButtonPressed()
    {
        for (int i = 0; i < PadSlots; i++)
        {
            if (!PadConnected(i)) continue;
            var p = state.Pads[i];
            if ((p.Held & ~padHeldBefore[i]) != 0 || p.Tapped != 0) return true;
        }
        return false;
    }

    /// <summary>
    /// Screens and overlays read keys: a pad's d-pad is the arrows, A is Enter, B and Start are Escape
    /// (each pressed and let go on the frame the button goes down), so every screen takes a pad
    /// without knowing of it. The match reads the pads themselves for aiming.
    /// </summary>
    private static void PadsAsKeys()
    {
        for (int i = 0; i < PadSlots; i++)
        {
            if (!state.Pads[i].Connected) continue;
            PadKey(i, PadButton.DpadUp, Key.Up);
            PadKey(i, PadButton.DpadDown, Key.Down);
            PadKey(i, PadButton.DpadLeft, Key.Left);
            PadKey(i, PadButton.DpadRight, Key.Right);
            PadKey(i, PadButton.A, Key.Enter);
            PadKey(i, PadButton.B, Key.Escape);
            PadKey(i, PadButton.Start, Key.Escape);
        }
    }

    private static void PadKey(int pad, PadButton b, Key key)
    {
        if (!PadPressed(pad, b)) return;
        state.KeysPressed.Add(key);
        state.KeysReleased.Add(key);
    }

    private static bool focusLost, focusGained;

    internal static void Reset(IInputSource src)
    {
        source = src;
        state.ClearFrameEvents();
        state.KeysHeld.Clear();
        state.PointerHeld = false;
        state.QuitRequested = false;
        state.WindowFocused = true;
        focusLost = focusGained = false;
        for (int i = 0; i < PadSlots; i++)
        {
            state.Pads[i].Clear();
            padHeldBefore[i] = 0;
        }
    }

    public static Vector2 MousePosition => state.PointerPosition;
    public static bool MouseHeld => state.PointerHeld;
    /// <summary>Mouse button 0 went down this frame.</summary>
    public static bool MousePressed => state.PointerPressed;
    /// <summary>Mouse button 0 came up this frame.</summary>
    public static bool MouseReleased => state.PointerReleased;
    public static int TouchCount => state.Touches.Count;
    public static Touch GetTouch(int index) => state.Touches[index];
    // Asked several times a frame by every screen, and most frames no key moves at all.
    public static bool KeyPressed(Key key) => state.KeysPressed.Count != 0 && state.KeysPressed.Contains(key);
    public static bool KeyHeld(Key key) => state.KeysHeld.Count != 0 && state.KeysHeld.Contains(key);
    /// <summary>The key came up this frame (a press and release inside one frame counts too).</summary>
    public static bool KeyReleased(Key key) => state.KeysReleased.Count != 0 && state.KeysReleased.Contains(key);
    public static bool QuitRequested => state.QuitRequested;
    /// <summary>The window has the keyboard focus.</summary>
    public static bool WindowFocused => state.WindowFocused;
    /// <summary>The window lost the focus this frame.</summary>
    public static bool WindowFocusLost => focusLost;
    /// <summary>The window got the focus back this frame.</summary>
    public static bool WindowFocusGained => focusGained;
    /// <summary>The held pointer was dropped this frame without a release (see <see cref="InputState.pointerCanceled"/>).</summary>
    public static bool MouseCanceled => state.PointerCanceled;
    /// <summary>The characters typed this frame, in order; empty in most frames.</summary>
    public static IReadOnlyList<char> Typed => state.Typed;

    private sealed class NoInput : IInputSource
    {
        public void Poll(InputState s) { }
    }
}
