using System.Numerics;

namespace TableFlick.Engine;

public enum Key
{
    None, Escape, R, Enter, Space, F11, LeftAlt, RightAlt, Left, Right, Up, Down, Backspace, Tab, LeftShift, RightShift,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public TouchPhase phase;
    /// <summary>Screen position in view pixels (1280 × 720, origin top-left).</summary>
    public Vector2 position;
}

/// <summary>What the pointer, touches and keys did during one frame.</summary>
public sealed class InputState
{
    public Vector2 pointerPosition;
    public bool pointerHeld;
    public bool pointerPressed;
    public bool pointerReleased;
    public readonly List<Touch> touches = new();
    public readonly HashSet<Key> keysPressed = new();
    /// <summary>Keys that came up this frame.</summary>
    public readonly HashSet<Key> keysReleased = new();
    /// <summary>Keys held this frame (for Alt+Enter).</summary>
    public readonly HashSet<Key> keysHeld = new();
    /// <summary>The window asked to close (desktop host).</summary>
    public bool quitRequested;
    /// <summary>The window has the keyboard focus (always, headless, unless a script takes it away).</summary>
    public bool windowFocused = true;
    /// <summary>
    /// The held pointer was let go where the game could not see it (while the window was away): the
    /// press is dropped without a release, so nothing fires on the way back.
    /// </summary>
    public bool pointerCanceled;

    internal void ClearFrameEvents()
    {
        pointerPressed = pointerReleased = pointerCanceled = false;
        touches.Clear();
        keysPressed.Clear();
        keysReleased.Clear();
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
        bool wasFocused = state.windowFocused;
        state.ClearFrameEvents();
        source.Poll(state);
        focusLost = wasFocused && !state.windowFocused;
        focusGained = !wasFocused && state.windowFocused;
    }

    private static bool focusLost, focusGained;

    internal static void Reset(IInputSource src)
    {
        source = src;
        state.ClearFrameEvents();
        state.keysHeld.Clear();
        state.pointerHeld = false;
        state.quitRequested = false;
        state.windowFocused = true;
        focusLost = focusGained = false;
    }

    public static Vector2 mousePosition => state.pointerPosition;
    public static bool mouseHeld => state.pointerHeld;
    /// <summary>Mouse button 0 went down this frame.</summary>
    public static bool mousePressed => state.pointerPressed;
    /// <summary>Mouse button 0 came up this frame.</summary>
    public static bool mouseReleased => state.pointerReleased;
    public static int touchCount => state.touches.Count;
    public static Touch GetTouch(int index) => state.touches[index];
    public static bool KeyPressed(Key key) => state.keysPressed.Contains(key);
    public static bool KeyHeld(Key key) => state.keysHeld.Contains(key);
    /// <summary>The key came up this frame (a press and release inside one frame counts too).</summary>
    public static bool KeyReleased(Key key) => state.keysReleased.Contains(key);
    public static bool quitRequested => state.quitRequested;
    /// <summary>The window has the keyboard focus.</summary>
    public static bool windowFocused => state.windowFocused;
    /// <summary>The window lost the focus this frame.</summary>
    public static bool windowFocusLost => focusLost;
    /// <summary>The window got the focus back this frame.</summary>
    public static bool windowFocusGained => focusGained;
    /// <summary>The held pointer was dropped this frame without a release (see <see cref="InputState.pointerCanceled"/>).</summary>
    public static bool mouseCanceled => state.pointerCanceled;

    private sealed class NoInput : IInputSource
    {
        public void Poll(InputState s) { }
    }
}
