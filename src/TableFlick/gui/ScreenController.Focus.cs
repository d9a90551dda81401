using System.Collections;
using System.Numerics;

namespace TableFlick.Gui;

/// <summary>
/// The keyboard (and pad) focus every screen shares: arrows and Tab move a ring over the buttons a
/// tap could reach now, and Enter or Space presses the ringed one by a tap on its middle, so the
/// press takes the very path a tap takes (sound, pulse, action, and the gate of a pulse).
/// </summary>
/// <remarks>
/// Which buttons take the focus is read from the scene every frame rather than listed per screen:
/// a button of the screen's table that is shown, lies in the view and is what a tap on its middle
/// would hit. So a panel or an alert that opens takes the focus over what it covers, without the
/// screen saying so. Veils and panel backs that close an overlay when tapped are not buttons: a
/// shape that holds another button's middle, or that covers most of the view, is left out.
/// </remarks>
public abstract partial class ScreenController
{
    /// <summary>The button the focus starts on (SINGLE MATCH, START ...), or null for the first in reading order.</summary>
    protected virtual string? DefaultFocus => null;

    /// <summary>Whether the focus is offered at all now (the match offers it only on its panels).</summary>
    protected virtual bool FocusOpen => true;

    /// <summary>Whether Space presses as Enter does (the match's end panel leaves Space to its replay).</summary>
    protected virtual bool SpacePresses => true;

    /// <summary>Whether a button of the table may take the focus (the HUD's pause button, say, may not).</summary>
    protected virtual bool Focusable(SceneObject button) => true;

    /// <summary>The button the focus is on, or null when no button can take it.</summary>
    public SceneObject? FocusedButton => focused?.GameObject;

    /// <summary>Whether the ring is drawn: from the start and after every key, not after a press of the pointer.</summary>
    public bool FocusShown { get; private set; } = true;

    /// <summary>The ring's object (built with the first focus), for tests and the look.</summary>
    public SceneObject? FocusRing => ring;

    /// <summary>The focus moved this frame (a screen's own use of the arrows waits for the edge).</summary>
    protected bool FocusMovedThisFrame { get; private set; }

    /// <summary>The buttons that may take the focus now, in reading order (rows from the top, left to right).</summary>
    public IReadOnlyList<Collider> FocusOrder => order;

    /// <summary>Space between a button's edge and the ring, and the ring's thickness (world units).</summary>
    public const float RingGap = 0.2f, RingWidth = 0.17f;
    public static readonly Color RingColor = new(1f, 0.86f, 0.3f, 1f);
    private static readonly Color RingShadow = new(0.02f, 0.03f, 0.06f, 0.85f);
    private const float RingShadowWidth = 0.07f;

    // Buttons whose middles lie within this height of each other read as one row.
    private const float RowHeight = 0.8f;
    // A tappable shape bigger than this share of the view in both directions is a veil, not a button.
    private const float VeilShare = 0.6f;

    private Collider? focused;
    // The focus before an overlay took it: it comes back when the overlay goes.
    private Collider? focusUnder;
    private readonly List<Collider> order = new();
    private readonly List<Collider> previous = new();
    private SceneObject? ring;
    // The bright frame and the dark line outside it.
    private readonly Renderer?[] ringFrames = new Renderer?[2];
    // A sort by a method group makes a delegate of it on every call; one made once keeps the frame free of garbage.
    private static readonly Comparison<FocusEntry> readingOrder = ReadingOrder;

    private void StepFocus()
    {
        FocusMovedThisFrame = false;
        var cam = Camera.Main;
        if (cam is null || !FocusOpen)
        {
            focused = null;
            focusUnder = null;
            order.Clear();
            previous.Clear();
            reach?.Forget();
            ShowRing(false);
            return;
        }

        GatherFocusable(cam);
        ChooseFocus();
        previous.Clear();
        previous.AddRange(order);

        if (Input.MousePressed || (Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began)) FocusShown = false;

        if (order.Count > 0)
        {
            if (Input.KeyPressed(Key.Tab)) MoveInOrder(ShiftHeld ? -1 : +1);
            else if (Input.KeyPressed(Key.Left)) MoveToward(new Vector2(-1, 0));
            else if (Input.KeyPressed(Key.Right)) MoveToward(new Vector2(1, 0));
            else if (Input.KeyPressed(Key.Up)) MoveToward(new Vector2(0, 1));
            else if (Input.KeyPressed(Key.Down)) MoveToward(new Vector2(0, -1));
        }

        if (PressKeyDown()) PressFocused(cam);
        PlaceRing();
    }

    /// <summary>
    /// Shift is held, or went down or up in this frame: a Shift+Tab typed quickly can press and let go
    /// of Shift between two frames, and it is still the player's Shift+Tab.
    /// </summary>
    internal static bool ShiftHeld =>
        Input.KeyHeld(Key.LeftShift) || Input.KeyHeld(Key.RightShift) ||
        Input.KeyPressed(Key.LeftShift) || Input.KeyPressed(Key.RightShift) ||
        Input.KeyReleased(Key.LeftShift) || Input.KeyReleased(Key.RightShift);

    /// <summary>Enter (not Alt+Enter, the fullscreen switch), or Space where it presses.</summary>
    private bool PressKeyDown()
    {
        if (Input.KeyPressed(Key.Enter) && !Input.KeyHeld(Key.LeftAlt) && !Input.KeyHeld(Key.RightAlt)) return true;
        return SpacePresses && Input.KeyPressed(Key.Space);
    }

    /// <summary>
    /// Moves the focus to the next (+1) or previous (−1) button in reading order, round the end; the
    /// way a pad's shoulder or Tab goes. Shows the ring.
    /// </summary>
    public void MoveInOrder(int step)
    {
        if (!FocusShown)
        {
            FocusShown = true;
            return;
        }
        if (order.Count == 0) return;
        int i = focused is null ? -1 : order.IndexOf(focused);
        int next = i < 0 ? 0 : ((i + step) % order.Count + order.Count) % order.Count;
        SetFocus(order[next]);
    }

    /// <summary>
    /// Moves the focus to the nearest button that lies in <paramref name="direction"/> (x right, y up),
    /// preferring the one most in line; stays put where nothing lies that way. Shows the ring.
    /// </summary>
    public void MoveToward(Vector2 direction)
    {
        // A hidden ring comes back where it was: the first key shows where the focus is.
        if (!FocusShown)
        {
            FocusShown = true;
            return;
        }
        if (focused is null) return;
        var from = Middle(focused);
        Collider? best = null;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (c == focused) continue;
            var d = Middle(c) - from;
            float along = Vector2.Dot(d, direction);
            // Measured to the near side of a wide button, so a long bar beside the focus counts as in line.
            var half = c.WorldHalfExtents();
            float reach = MathF.Abs(direction.X) * half.Y + MathF.Abs(direction.Y) * half.X;
            float across = MathF.Max(0f, MathF.Abs(d.X * direction.Y - d.Y * direction.X) - reach);
            // Only what lies that way, within about sixty degrees: a key never jumps to a corner.
            if (along <= 0.3f || along < 0.6f * across) continue;
            // A button whose near side reaches back past the focus's middle lies beside it, not that
            // way: a wide bar above the focus is reached with Up, not with Right.
            if (along < MathF.Abs(direction.X) * half.X + MathF.Abs(direction.Y) * half.Y) continue;
            // In line counts more than near: a button straight below wins over one nearer but aside.
            float score = along + 2.5f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        if (best is not null) SetFocus(best);
    }

    /// <summary>Presses the button the focus is on, as a tap on its middle would (nothing while taps are shut).</summary>
    public void PressFocus()
    {
        var cam = Camera.Main;
        if (cam is not null) PressFocused(cam);
    }

    private void PressFocused(Camera cam)
    {
        FocusShown = true;
        if (!canTap) return;
        Vector2 point;
        if (focused is not null) point = cam.WorldToScreenPoint(new Vector3(Middle(focused), focused.GameObject.Position.Z));
        // No button to ring: an alert whose whole veil closes it still closes on Enter.
        else point = new Vector2(Input.ViewWidth / 2f, Input.ViewHeight / 2f);
        if (PollsOnPress)
        {
            if (!TryHit(point, out var hitObject)) return;
            NotePress(hitObject);
            var r = RunButton(hitObject);
            if (r is not null) StartTask(r);
            return;
        }
        StartTask(TapTask(point));
    }

    /// <summary>A tap task at a point: what <see cref="tapManager"/> does at the pointer.</summary>
    private IEnumerator TapTask(Vector2 point)
    {
        if (!TryHit(point, out var objectHit)) yield break;
        NotePress(objectHit);
        var routine = RunButton(objectHit);
        if (routine is not null) yield return routine;
    }

    /// <summary>
    /// Whether coming back to this screen puts the focus on the button that led away from it (the
    /// match's overlay starts each panel on its own default instead).
    /// </summary>
    protected virtual bool FocusComesBack => true;

    // By scene id, the button that last led away from that screen: the button pressed, or the one
    // that opened the panel it was pressed on. A return to the screen starts the focus there.
    private static readonly Dictionary<string, string> leftBy = new(StringComparer.Ordinal);
    private bool returnLooked;

    /// <summary>Forgets where every screen was left, as a new run starts.</summary>
    public static void ForgetWhereScreensWereLeft() => leftBy.Clear();

    /// <summary>
    /// A button was pressed, by a tap or by a key on the focus: the focus moves to it (a tap's too,
    /// with the ring still hidden, so the next key shows it there), and a later return to this
    /// screen comes back to it, or to the button that opened the panel it lies on.
    /// </summary>
    private void NotePress(SceneObject button)
    {
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i].GameObject != button) continue;
            SetFocus(order[i]);
            break;
        }
        var id = Scenes.CurrentId;
        if (!FocusComesBack || string.IsNullOrEmpty(id)) return;
        var opener = focusUnder is { } under && !under.GameObject.IsDestroyed ? under.GameObject : button;
        leftBy[id] = opener.Name;
    }

    /// <summary>Puts the focus on the button of that name from the next frame on (a page just turned, say).</summary>
    protected void FocusNext(string buttonName) => wantedNext = buttonName;

    private string? wantedNext;

    private void SetFocus(Collider c)
    {
        if (c == focused) return;
        focused = c;
        FocusMovedThisFrame = true;
    }

    /// <summary>
    /// Keeps <see cref="order"/> as what may take the focus now, in reading order. It is worked out
    /// again only in a frame in which the scene, the camera or a collider changed (its switches, size,
    /// or the pose of its object or of one above it), and then from what is known of the colliders
    /// that did not: a point test of every collider for every button is far from free.
    /// </summary>
    private void GatherFocusable(Camera cam)
    {
        var scene = Scenes.Current;
        if (scene is null)
        {
            order.Clear();
            reach?.Forget();
            return;
        }
        reach ??= new FocusReach(IsButton);
        if (!reach.Update(scene, cam)) return;
        order.Clear();
        entries.Clear();
        float veilW = cam.ViewWidth * VeilShare, veilH = cam.ViewHeight * VeilShare;
        for (int i = 0; i < reach.Count; i++)
        {
            if (!reach.LiveButton(i)) continue;
            var c = reach[i];
            var o = c.GameObject;
            var half = reach.HalfExtents(i);
            if (2 * half.X > veilW && 2 * half.Y > veilH) continue;
            var mid = reach.Middle(i);
            float z = reach.Z(i);
            var screen = cam.WorldToScreenPoint(new Vector3(mid, z));
            if (screen.X < 0 || screen.Y < 0 || screen.X > Input.ViewWidth || screen.Y > Input.ViewHeight) continue;
            // What a tap on its middle would hit: a button under a panel or a veil is not reachable.
            var ray = cam.ScreenPointToRay(screen);
            if (!reach.HitAt(i, new Vector2(ray.Origin.X, ray.Origin.Y))) continue;
            if (!Focusable(o)) continue;
            entries.Add(new FocusEntry(c, i, mid, z));
        }
        // A panel back that closes its panel holds the panel's buttons: it is no button itself.
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            for (int j = 0; j < entries.Count; j++)
            {
                if (j == i || !reach.Holds(e.index, entries[j].middle)) continue;
                if (entries[j].z < e.z)
                {
                    entries.RemoveAt(i);
                    break;
                }
            }
        }
        entries.Sort(readingOrder);
        for (int i = 0; i < entries.Count; i++) order.Add(entries[i].collider);
    }

    /// <summary>A button that may take the focus, with what its place in the order is worked out from.</summary>
    private readonly struct FocusEntry
    {
        public readonly Collider collider;
        // Its place among the colliders, its middle on the pitch and its height.
        public readonly int index;
        public readonly Vector2 middle;
        public readonly float z;

        public FocusEntry(Collider collider, int index, Vector2 middle, float z)
        {
            this.collider = collider;
            this.index = index;
            this.middle = middle;
            this.z = z;
        }
    }

    private FocusReach? reach;
    private readonly List<FocusEntry> entries = new();

    /// <summary>
    /// Keeps the focus where it is while that button stays reachable. When an overlay opens (buttons
    /// above the focused one appear) the focus moves onto it; when the focused button goes, the focus
    /// goes back to where it was before the overlay, else to the screen's default.
    /// </summary>
    private void ChooseFocus()
    {
        if (order.Count == 0)
        {
            if (focused is not null) focusUnder ??= focused;
            focused = null;
            return;
        }
        if (!returnLooked)
        {
            // The first frame buttons are offered: back on a screen once left, start where it was left.
            returnLooked = true;
            var id = Scenes.CurrentId;
            if (FocusComesBack && wantedNext is null && !string.IsNullOrEmpty(id) && leftBy.TryGetValue(id, out var name)) wantedNext = name;
        }
        if (wantedNext is not null)
        {
            var name = wantedNext;
            wantedNext = null;
            for (int i = 0; i < order.Count; i++)
            {
                if (!string.Equals(order[i].GameObject.Name, name, StringComparison.Ordinal)) continue;
                SetFocus(order[i]);
                return;
            }
        }
        bool present = focused is not null && order.Contains(focused);
        if (present)
        {
            float z = focused!.GameObject.Position.Z;
            for (int i = 0; i < order.Count; i++)
            {
                var c = order[i];
                if (previous.Contains(c) || c.GameObject.Position.Z >= z - 0.3f) continue;
                focusUnder = focused;
                SetFocus(TopDefault());
                return;
            }
            return;
        }
        // Covered, not gone: it takes the focus back when what covers it goes.
        if (focused is not null && !focused.GameObject.IsDestroyed && focused.GameObject.ActiveInHierarchy) focusUnder = focused;
        if (focusUnder is not null && order.Contains(focusUnder))
        {
            SetFocus(focusUnder);
            focusUnder = null;
            return;
        }
        SetFocus(TopDefault());
    }

    /// <summary>The screen's default button if it is on the topmost layer now, else the first of that layer.</summary>
    private Collider TopDefault()
    {
        float top = float.PositiveInfinity;
        for (int i = 0; i < order.Count; i++) top = MathF.Min(top, order[i].GameObject.Position.Z);
        var wanted = DefaultFocus;
        Collider? first = null;
        for (int i = 0; i < order.Count; i++)
        {
            var c = order[i];
            if (c.GameObject.Position.Z > top + 0.3f) continue;
            first ??= c;
            if (wanted is not null && string.Equals(c.GameObject.Name, wanted, StringComparison.Ordinal)) return c;
        }
        return first ?? order[0];
    }

    private static Vector2 Middle(Collider c)
    {
        var p = c.GameObject.Position;
        var m = new Vector2(p.X, p.Y);
        if (c is BoxCollider b) m += b.Offset;
        return m;
    }

    // ---- the ring -------------------------------------------------------------------------------------

    private void ShowRing(bool on)
    {
        if (ring is not null && ring.ActiveSelf != on) ring.SetActive(on);
    }

    /// <summary>
    /// Lays the ring round the focused button: a bright frame with a dark line outside it, so it reads
    /// on light and dark faces alike, its corners rounded as the button's are (widened by the gap, so
    /// the frame keeps one distance from the face all round). It follows the button's pulse and sits
    /// just above its face.
    /// </summary>
    private void PlaceRing()
    {
        if (focused is null || !FocusShown)
        {
            ShowRing(false);
            return;
        }
        ring ??= BuildRing();
        ShowRing(true);
        var half = focused.WorldHalfExtents();
        var mid = Middle(focused);
        ring.Position = new Vector3(mid, focused.GameObject.Position.Z - 0.04f);
        float corner = CornerOf(focused.GameObject) + RingGap + RingWidth;
        float w = half.X + RingGap + RingWidth, h = half.Y + RingGap + RingWidth;
        var bright = ringFrames[0]!;
        bright.Size = new Vector3(2 * w, 2 * h, corner);
        bright.LineWidth = RingWidth;
        // The dark line reaches in under the bright frame, so no seam shows between the two.
        var dark = ringFrames[1]!;
        dark.Size = new Vector3(2 * (w + RingShadowWidth), 2 * (h + RingShadowWidth), corner + RingShadowWidth);
        dark.LineWidth = RingShadowWidth + RingWidth / 2;
    }

    /// <summary>The corner radius of a button's rounded face in the world, or 0 for a square one.</summary>
    private static float CornerOf(SceneObject button)
    {
        var face = button.GetComponent<Renderer>();
        if (face is null || face.Shape != MeshShape.RoundedQuad) return 0f;
        var s = button.LossyScale;
        float scale = MathF.Min(MathF.Abs(s.X), MathF.Abs(s.Y));
        return MathF.Max(0f, MathF.Min(face.Size.Z, MathF.Min(face.Size.X, face.Size.Y) / 2)) * scale;
    }

    private SceneObject BuildRing()
    {
        var scene = GameObject.Scene ?? Scenes.Current!;
        var o = scene.Create("FocusRing", "Untagged", Vector3.Zero);
        for (int i = 0; i < ringFrames.Length; i++)
        {
            var part = scene.Create(o, "FocusRing-" + i, "Untagged", new Vector3(0, 0, i == 0 ? 0f : 0.005f));
            ringFrames[i] = part.AddComponent(new Renderer(MeshShape.RoundedFrame, Vector3.One,
                new Material(i == 0 ? RingColor : RingShadow, null, unlit: true)));
        }
        return o;
    }

    /// <summary>Rows from the top of the view down, left to right within a row.</summary>
    private static int ReadingOrder(FocusEntry a, FocusEntry b)
    {
        if (ReferenceEquals(a.collider, b.collider)) return 0;
        var ma = a.middle;
        var mb = b.middle;
        int ra = (int)MathF.Floor(-ma.Y / RowHeight), rb = (int)MathF.Floor(-mb.Y / RowHeight);
        if (ra != rb) return ra.CompareTo(rb);
        return ma.X.CompareTo(mb.X);
    }
}
