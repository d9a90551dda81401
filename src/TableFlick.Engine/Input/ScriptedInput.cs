using System.Numerics;

namespace TableFlick.Engine.Input;

/// <summary>
/// Input for tests and benchmarks: queue what the player does, and each frame takes the next step.
/// Pointer positions are view pixels (1280 × 720, origin top-left).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> steps = new();
    private Vector2 position;
    private bool held, focused = true;

    public int PendingFrames => steps.Count;

    /// <summary>One frame in which nothing new happens.</summary>
    public ScriptedInput Idle(int frames = 1)
    {
        for (int i = 0; i < frames; i++) steps.Enqueue(static _ => { });
        return this;
    }

    public ScriptedInput Press(Vector2 at)
    {
        steps.Enqueue(s => { position = at; held = true; s.PointerPressed = true; });
        return this;
    }

    /// <summary>Moves the held pointer to <paramref name="to"/> over <paramref name="frames"/> frames.</summary>
    public ScriptedInput Drag(Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        var start = new Vector2[1];
        for (int i = 1; i <= frames; i++)
        {
            int step = i;
            steps.Enqueue(_ =>
            {
                if (step == 1) start[0] = position;
                position = Vector2.Lerp(start[0], to, step / (float)frames);
            });
        }
        return this;
    }

    public ScriptedInput MoveTo(Vector2 to)
    {
        steps.Enqueue(_ => position = to);
        return this;
    }

    public ScriptedInput Release()
    {
        steps.Enqueue(s => { held = false; s.PointerReleased = true; });
        return this;
    }

    /// <summary>Press and release inside one frame, as a touchpad tap makes.</summary>
    public ScriptedInput Tap(Vector2 at)
    {
        steps.Enqueue(s => { position = at; s.PointerPressed = true; s.PointerReleased = true; held = false; });
        return this;
    }

    public ScriptedInput Touch(TouchPhase phase, Vector2 at)
    {
        steps.Enqueue(s => s.Touches.Add(new Touch { Phase = phase, Position = at }));
        return this;
    }

    /// <summary>Characters typed inside one frame, as a keyboard's text reaches the window.</summary>
    public ScriptedInput Type(string text)
    {
        steps.Enqueue(s => s.Typed.AddRange(text));
        return this;
    }

    /// <summary>A key pressed and released inside one frame.</summary>
    public ScriptedInput Key(Key key)
    {
        steps.Enqueue(s => { s.KeysPressed.Add(key); s.KeysReleased.Add(key); });
        return this;
    }

    /// <summary>A key going down this frame; <see cref="KeyUp"/> lets it go.</summary>
    /// <summary>
    /// <paramref name="modifier"/> and <paramref name="key"/> both pressed and let go inside one frame,
    /// as a quick chord (Shift+Tab typed fast, or sent by a tool) reaches the window: the modifier is
    /// never seen held.
    /// </summary>
    public ScriptedInput Chord(Key modifier, Key key)
    {
        steps.Enqueue(s =>
        {
            s.KeysPressed.Add(modifier);
            s.KeysPressed.Add(key);
            s.KeysReleased.Add(modifier);
            s.KeysReleased.Add(key);
        });
        return this;
    }

    public ScriptedInput KeyDown(Key key)
    {
        steps.Enqueue(s => { s.KeysPressed.Add(key); s.KeysHeld.Add(key); });
        return this;
    }

    public ScriptedInput KeyUp(Key key)
    {
        steps.Enqueue(s => { s.KeysHeld.Remove(key); s.KeysReleased.Add(key); });
        return this;
    }

    /// <summary>The window loses the focus (from this step on, until <see cref="FocusBack"/>).</summary>
    public ScriptedInput FocusAway()
    {
        steps.Enqueue(s => { focused = false; });
        return this;
    }

    /// <summary>
    /// The window gets the focus back. With <paramref name="buttonStillDown"/> false a held pointer
    /// was let go while away: it comes back dropped, without a release, as the window reports it.
    /// </summary>
    public ScriptedInput FocusBack(bool buttonStillDown = true)
    {
        steps.Enqueue(s =>
        {
            focused = true;
            if (held && !buttonStillDown)
            {
                held = false;
                s.PointerCanceled = true;
            }
        });
        return this;
    }

    // Gamepads: each slot keeps its state from step to step, as a real pad does

    private readonly PadState[] pads = { new(), new(), new(), new() };

    private static bool Slot(int pad) => (uint)pad < Input.PadSlots;

    public ScriptedInput PadConnect(int pad)
    {
        steps.Enqueue(_ => { if (Slot(pad)) pads[pad].Connected = true; });
        return this;
    }

    /// <summary>The pad is pulled out: everything it held is let go with it.</summary>
    public ScriptedInput PadDisconnect(int pad)
    {
        steps.Enqueue(_ => { if (Slot(pad)) pads[pad].Clear(); });
        return this;
    }

    public ScriptedInput PadDown(int pad, PadButton b)
    {
        steps.Enqueue(_ => { if (Slot(pad)) pads[pad].Held |= PadState.Bit(b); });
        return this;
    }

    public ScriptedInput PadUp(int pad, PadButton b)
    {
        steps.Enqueue(_ => { if (Slot(pad)) pads[pad].Held &= ~PadState.Bit(b); });
        return this;
    }

    /// <summary>A button pressed and let go inside one frame.</summary>
    public ScriptedInput PadTap(int pad, PadButton b)
    {
        steps.Enqueue(s => { if (Slot(pad)) s.Pads[pad].Tapped |= PadState.Bit(b); });
        return this;
    }

    public ScriptedInput PadStick(int pad, Vector2 stick)
    {
        steps.Enqueue(_ => { if (Slot(pad)) pads[pad].LeftStick = stick; });
        return this;
    }

    public ScriptedInput PadTrigger(int pad, float pulled)
    {
        steps.Enqueue(_ => { if (Slot(pad)) pads[pad].RightTrigger = pulled; });
        return this;
    }

    public ScriptedInput Quit()
    {
        steps.Enqueue(s => s.QuitRequested = true);
        return this;
    }

    public void Poll(InputState state)
    {
        if (steps.Count > 0) steps.Dequeue()(state);
        for (int i = 0; i < pads.Length; i++)
        {
            var to = state.Pads[i];
            var from = pads[i];
            to.Connected = from.Connected;
            to.Held = from.Connected ? from.Held : 0;
            to.LeftStick = from.Connected ? from.LeftStick : Vector2.Zero;
            to.RightTrigger = from.Connected ? from.RightTrigger : 0f;
            if (!from.Connected) to.Tapped = 0;
        }
        state.WindowFocused = focused;
        state.PointerPosition = position;
        state.PointerHeld = held;
    }
}
