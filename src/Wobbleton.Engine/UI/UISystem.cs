/*
 * Turns one frame's input into calls on UI components. Canvases, layout groups and joysticks are
 * registered through Add and Remove, and FrameStart drives the rest in a fixed order: placing
 * rectangles, mouse, touches, typing, bindings, joysticks. Placement comes first because
 * hit-testing reads the rectangles it sets. Mouse, touch and bound presses share one table of held
 * pointers keyed by id: a press picks its target objects and stores them there, and later moves
 * and releases look them up instead of searching again. Keyboard focus is shared too, and while a
 * text field holds it the key and gamepad bindings are not processed.
 */
using System.Numerics;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Input;

namespace Wobbleton.Engine.UI;

/// <summary>
/// Runs a world's UI at the start of every frame: places root canvases over the screen, lays out layout groups,
/// sends pointer presses, drags and releases (mouse and touch) to the topmost widget under them, feeds typing to the
/// focused text field, presses the buttons named in the key bindings and feeds the joysticks.
/// Hit-testing walks the canvases in drawing order and picks the last (topmost) element under the point:
/// a graphic that is a raycast target, or a widget without a graphic.
/// </summary>
public sealed class UISystem : EngineSystem
{
    /// <summary>
    /// What a held pointer remembers from press to release. The targets are fixed at the press, so
    /// a drag keeps going to the same object after the pointer has left it.
    /// </summary>
    sealed class PointerState
    {
        public readonly PointerEventData Data = new();
        public GameObject? DownObject;
        public GameObject? ClickObject;
        /// <summary>
        /// Stays null for presses made by name, since those have no movement to report.
        /// </summary>
        public GameObject? DragObject;
    }

    /// <summary>
    /// Bound presses live below -1, the mouse's id, and touches use ids from 0 up, so they can
    /// share one table. The code is subtracted from the base: key code 32 becomes -132 and pad
    /// button 3 becomes -2003. Key codes have to stay below 1900, or their ids would run into the
    /// pad's.
    /// </summary>
    const int KeyPointerBase = -100;
    const int PadPointerBase = -2000;
    const int GameViewPointer = -3000;

    readonly List<Canvas> canvases = new();
    /// <summary>
    /// Scratch list handed out by CanvasesInDrawOrder and refilled on each call.
    /// </summary>
    readonly List<Canvas> sortedCanvases = new();
    readonly List<LayoutGroup> layouts = new();
    readonly List<Joystick> joysticks = new();
    readonly Dictionary<int, PointerState> pointers = new();
    readonly List<GameObject> hitBuffer = new();
    readonly List<int> endedPointers = new();
    readonly List<Joystick> joystickBuffer = new();
    int canvasSequence;

    public override int Order => -900;

    /// <summary>The text field that has keyboard focus, or null.</summary>
    public InputField? Focused { get; private set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>
    /// Adding a canvas twice changes nothing. One that was removed and added again gets a new,
    /// higher sequence, so it moves behind its equals in the list but in front of them on screen.
    /// </summary>
    internal void Add(Canvas c) { if (!canvases.Contains(c)) { c.Sequence = canvasSequence++; canvases.Add(c); } }
    internal void Remove(Canvas c) => canvases.Remove(c);
    internal void Add(LayoutGroup g) { if (!layouts.Contains(g)) layouts.Add(g); }
    internal void Remove(LayoutGroup g) => layouts.Remove(g);
    internal void Add(Joystick j) { if (!joysticks.Contains(j)) joysticks.Add(j); }
    internal void Remove(Joystick j) => joysticks.Remove(j);

    internal void SetFocus(InputField field)
    {
        if (Focused == field) return;
        var old = Focused;
        // The new field is stored before the old one ends its edit. A ClearFocus call from the old
        // field then finds a different field focused and leaves it alone.
        Focused = field;
        old?.EndEdit();
    }

    internal void ClearFocus(InputField field) { if (Focused == field) Focused = null; }

    public override void FrameStart()
    {
        Refresh();
        var input = World.GetSystem<InputSystem>();
        var frame = input.Frame;
        ProcessMouse(frame, input.Bindings);
        ProcessTouches(frame);
        // A field that was disabled or made non-interactable since it took focus must not receive
        // this frame's typing.
        if (Focused != null && !Focused.IsInteractable) Focused.EndEdit();
        if (Focused != null)
        {
            Focused.ProcessTyping(frame.TypedCharacters,
                frame.KeysPressed[(int)KeyCode.Backspace],
                frame.KeysPressed[(int)KeyCode.Enter] || frame.KeysPressed[(int)KeyCode.KeypadEnter],
                frame.KeysPressed[(int)KeyCode.Escape]);
        }
        // Read after the typing step, so it reflects focus gained or lost earlier in this frame.
        // With a field focused the joysticks still tick, but with no key direction; the gamepad
        // direction stays live.
        bool keyboardFree = Focused == null;
        if (keyboardFree) ProcessBindings(frame, input.Bindings);
        TickJoysticks(frame, input.Bindings, keyboardFree);
    }

    /// <summary>Places the root canvases and lays out every layout group, parents before children.</summary>
    public void Refresh()
    {
        foreach (var c in canvases) if (c.IsActiveAndEnabled) c.Refresh();
        if (layouts.Count == 0) return;
        // A child's size can depend on its parent's rectangle, so outer groups must be laid out
        // before inner ones. The sort is not stable, so groups at equal depth may run in either
        // order.
        if (layouts.Count > 1) layouts.Sort(static (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
        // The list is walked directly, so ApplyLayout must not add or remove a layout group; that
        // would make the enumeration throw.
        foreach (var g in layouts) if (g.IsActiveAndEnabled) g.ApplyLayout();
    }

    static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    /// <summary>Active root canvases in drawing order (sort order, then the order they were made).</summary>
    public IReadOnlyList<Canvas> CanvasesInDrawOrder()
    {
        // The same list is returned each time, so a caller must finish with it before anything
        // calls this again. Sort orders 0, 5, 0 with sequences 0, 1, 2 come out as sequences 0, 2,
        // 1.
        sortedCanvases.Clear();
        foreach (var c in canvases) if (c.IsActiveAndEnabled && c.IsRoot) sortedCanvases.Add(c);
        sortedCanvases.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
        return sortedCanvases;
    }

    // ---- hit-testing ----

    /// <summary>The topmost UI object under a screen point (pixels, bottom-left origin) that catches pointers, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        hitBuffer.Clear();
        foreach (var c in CanvasesInDrawOrder()) CollectHittable(c.GameObject, hitBuffer);
        // The buffer holds parents before children and lower canvases before higher ones, so
        // walking it backwards meets the topmost first. For a panel with overlapping buttons A and
        // then B, B is tested first, then A, then the panel. A child reaching outside its parent's
        // rectangle can still be hit there.
        for (int i = hitBuffer.Count - 1; i >= 0; i--)
        {
            var rect = hitBuffer[i].GetComponent<RectTransform>();
            if (rect != null && rect.ContainsScreenPoint(screen)) return hitBuffer[i];
        }
        return null;
    }

    /// <summary>Whether a widget or raycast-target graphic lies under the point.</summary>
    public bool IsPointerOverUI(Vector2 screen) => Raycast(screen) != null;

    static void CollectHittable(GameObject obj, List<GameObject> into)
    {
        // An inactive object ends the walk for its whole subtree.
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (CatchesPointer(obj)) into.Add(obj);
        foreach (var child in obj.Transform.Children) CollectHittable(child.GameObject, into);
    }

    /// <summary>
    /// A raycast-target graphic is enough by itself. A handler counts only when the object has no
    /// enabled graphic, so turning RaycastTarget off on a widget's own image lets pointers through
    /// the widget as well. Disabled components are ignored, so a widget whose image is disabled is
    /// caught by its bare rectangle.
    /// </summary>
    static bool CatchesPointer(GameObject obj)
    {
        bool hasGraphic = false;
        bool hasHandler = false;
        foreach (var c in obj.Components)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (c is Graphic g) { hasGraphic = true; if (g.RaycastTarget) return true; }
            if (c is IPointerDownHandler or IPointerClickHandler or IDragHandler) hasHandler = true;
        }
        return hasHandler && !hasGraphic;
    }

    /// <summary>
    /// Climbs from the hit object, itself included, to the nearest one with an enabled handler of
    /// this kind. A hit on a toggle's "Background" box therefore reaches the toggle on its parent.
    /// Interactable is not looked at, so a non-interactable widget still absorbs the press rather
    /// than passing it to a parent.
    /// </summary>
    static GameObject? FindHandlerObject<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    static void Send<T>(GameObject? obj, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        if (obj == null || obj.IsDestroyed) return;
        // Iterates over a copy because a handler may add or remove components. Enabled state is
        // checked at each turn, so a component disabled by an earlier handler is skipped, and a
        // throwing handler is reported without stopping the others.
        foreach (var c in obj.Components.ToArray())
        {
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try { call(handler, e); }
            catch (Exception ex) { c.ReportFailure(typeof(T).Name, ex); }
        }
    }

    // ---- pointers ----

    void ProcessMouse(InputFrame frame, KeyBindings bindings)
    {
        var pos = frame.MousePosition;
        int left = (int)MouseButton.Left;
        if (frame.MousePressed[left])
        {
            // With no game view binding, a press on empty space still goes through Press, which
            // ends the focused edit.
            if (Raycast(pos) != null || bindings.MouseOnGameView.Length == 0) Press(-1, pos);
            else
            {
                // PressNamed leaves focus alone, so the edit is ended here, as Press would do for
                // a click outside the field.
                Focused?.EndEdit();
                PressNamed(GameViewPointer, bindings.MouseOnGameView);
            }
        }
        if (frame.MouseHeld[left]) Drag(-1, pos);
        if (frame.MouseReleased[left])
        {
            // The id present in the table tells which route the press took. Press is handled above
            // release, so a button that went down and up within one frame still completes.
            if (pointers.ContainsKey(-1)) Release(-1, pos);
            if (pointers.ContainsKey(GameViewPointer)) ReleaseNamed(GameViewPointer);
        }
        // The other buttons only ever act on the game view, through their bindings.
        for (int b = left + 1; b < frame.MousePressed.Length; b++)
        {
            int pointer = GameViewPointer - b;
            if (frame.MousePressed[b] && bindings.MouseButtons.TryGetValue((MouseButton)b, out var names) && Raycast(pos) == null)
                PressNamed(pointer, names);
            // No hit test here: a press begun on the game view must end even if the button comes
            // up over UI.
            if (frame.MouseReleased[b] && pointers.ContainsKey(pointer)) ReleaseNamed(pointer);
        }
    }

    void ProcessTouches(InputFrame frame)
    {
        foreach (var t in frame.Touches)
        {
            // Negative ids belong to the mouse and the bindings.
            if (t.Id < 0) continue;
            bool known = pointers.ContainsKey(t.Id);
            if (t.Down)
            {
                if (!known) Press(t.Id, t.Position);
                else Drag(t.Id, t.Position);
            }
            else
            {
                // A touch first seen already lifted began and ended between two frames; it is
                // pressed and released here so that the tap still clicks.
                if (!known) Press(t.Id, t.Position);
                Release(t.Id, t.Position);
            }
        }
        // Fingers that vanished without a lift event are released where they were last seen.
        endedPointers.Clear();
        foreach (var (id, state) in pointers)
        {
            if (id < 0) continue;
            bool present = false;
            foreach (var t in frame.Touches) if (t.Id == id) { present = true; break; }
            // Ids are gathered first because Release changes the table and runs handlers that may
            // change it too.
            if (!present) endedPointers.Add(id);
        }
        foreach (int id in endedPointers) Release(id, pointers[id].Data.Position);
    }

    /// <summary>A pointer goes down at a screen point.</summary>
    void Press(int id, Vector2 pos)
    {
        // An id has at most one press in progress; a leftover one is released before the new one
        // starts.
        if (pointers.ContainsKey(id)) Release(id, pos);
        var hit = Raycast(pos);
        var state = new PointerState();
        var e = state.Data;
        e.PointerId = id;
        e.Position = e.PressPosition = pos;
        e.Delta = Vector2.Zero;
        state.DownObject = FindHandlerObject<IPointerDownHandler>(hit);
        state.ClickObject = FindHandlerObject<IPointerClickHandler>(hit);
        state.DragObject = FindHandlerObject<IDragHandler>(hit);
        e.PressedObject = state.DownObject ?? state.ClickObject;
        pointers[id] = state;
        // Pressing the focused field itself, or a child that leads to it, keeps the focus.
        // Otherwise the edit ends before the new target hears of its press.
        if (Focused != null && (state.DownObject == null || state.DownObject != Focused.GameObject)) Focused.EndEdit();
        Send<IPointerDownHandler>(state.DownObject, e, static (h, ev) => h.OnPointerDown(ev));
    }

    void Drag(int id, Vector2 pos)
    {
        if (!pointers.TryGetValue(id, out var state)) return;
        var e = state.Data;
        // A still pointer sends no drag. Delta is measured from the last stored position, so x
        // going 100, 104, 110 gives 4 and then 6.
        if (pos == e.Position) return;
        e.Delta = pos - e.Position;
        e.Position = pos;
        Send<IDragHandler>(state.DragObject, e, static (h, ev) => h.OnDrag(ev));
    }

    void Release(int id, Vector2 pos)
    {
        // Removed before any handler runs, so a handler that releases the same id again finds
        // nothing to do.
        if (!pointers.Remove(id, out var state)) return;
        var e = state.Data;
        e.Delta = pos - e.Position;
        e.Position = pos;
        Send<IPointerUpHandler>(state.DownObject ?? state.DragObject, e, static (h, ev) => h.OnPointerUp(ev));
        if (state.DragObject != null && state.DragObject != state.DownObject)
            Send<IPointerUpHandler>(state.DragObject, e, static (h, ev) => h.OnPointerUp(ev));
        // The click target is looked up afresh after the release has been delivered. Going down on
        // one child of a widget and up on another still clicks it, while a widget hidden by its
        // release handler gets no click.
        if (state.ClickObject != null && FindHandlerObject<IPointerClickHandler>(Raycast(pos)) == state.ClickObject)
            Send<IPointerClickHandler>(state.ClickObject, e, static (h, ev) => h.OnPointerClick(ev));
    }

    // ---- key and gamepad bindings ----

    void ProcessBindings(InputFrame frame, KeyBindings bindings)
    {
        foreach (var (key, names) in bindings.KeyTable)
        {
            int k = (int)key;
            // The unsigned cast turns a negative code into a huge one, so a single comparison
            // rejects both ends of the range.
            if ((uint)k >= InputFrame.KeyCount) continue;
            if (frame.KeysPressed[k]) PressNamed(KeyPointerBase - k, names);
            if (frame.KeysReleased[k]) ReleaseNamed(KeyPointerBase - k);
        }
        if (!frame.GamepadConnected) return;
        foreach (var (button, names) in bindings.PadTable)
        {
            int b = (int)button;
            if ((uint)b >= InputFrame.GamepadButtonCount) continue;
            if (frame.GamepadPressed[b]) PressNamed(PadPointerBase - b, names);
            if (frame.GamepadReleased[b]) ReleaseNamed(PadPointerBase - b);
        }
    }

    /// <summary>Presses the first active UI object of those names as a pointer would: down, then click at once.</summary>
    public bool PressNamed(int pointerId, IReadOnlyList<string> names)
    {
        if (pointers.ContainsKey(pointerId)) ReleaseNamed(pointerId);
        GameObject? target = null;
        foreach (var name in names)
        {
            // The first name with an active object wins, even if neither that object nor its
            // parents handle presses; later names are fallbacks for absent objects.
            target = FindActiveUIObject(name);
            if (target != null) break;
        }
        if (target == null) return false;
        var state = new PointerState();
        var e = state.Data;
        e.PointerId = pointerId;
        e.FromBinding = true;
        var rect = target.GetComponent<RectTransform>();
        // A key has no position, so the centre of the target's rectangle stands in, or zero when
        // it has none.
        e.Position = e.PressPosition = rect?.ScreenRect.Center ?? Vector2.Zero;
        state.DownObject = FindHandlerObject<IPointerDownHandler>(target);
        state.ClickObject = FindHandlerObject<IPointerClickHandler>(target);
        e.PressedObject = target;
        pointers[pointerId] = state;
        Send<IPointerDownHandler>(state.DownObject, e, static (h, ev) => h.OnPointerDown(ev));
        // Sent while the press is still held, unlike a pointer's click, which follows the release.
        // ReleaseNamed therefore sends only the release and no second click.
        Send<IPointerClickHandler>(state.ClickObject, e, static (h, ev) => h.OnPointerClick(ev));
        return true;
    }

    /// <summary>Releases a press made by <see cref="PressNamed"/>.</summary>
    public void ReleaseNamed(int pointerId)
    {
        if (!pointers.Remove(pointerId, out var state)) return;
        Send<IPointerUpHandler>(state.DownObject, state.Data, static (h, ev) => h.OnPointerUp(ev));
    }

    /// <summary>The first object of that name, active in the hierarchy, under an active root canvas (drawing order).</summary>
    public GameObject? FindActiveUIObject(string name)
    {
        foreach (var c in CanvasesInDrawOrder())
        {
            var found = FindActive(c.GameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    static GameObject? FindActive(GameObject obj, string name)
        => obj.ActiveInHierarchy && !obj.IsDestroyed ? obj.FindInActiveHierarchy(name) : null;

    // ---- joysticks ----

    void TickJoysticks(InputFrame frame, KeyBindings bindings, bool keyboardFree)
    {
        if (joysticks.Count == 0) return;
        var keyAxis = Vector2.Zero;
        if (keyboardFree)
        {
            // Opposite directions held together cancel to zero.
            if (AnyHeld(frame, bindings.StickRight)) keyAxis.X += 1f;
            if (AnyHeld(frame, bindings.StickLeft)) keyAxis.X -= 1f;
            if (AnyHeld(frame, bindings.StickUp)) keyAxis.Y += 1f;
            if (AnyHeld(frame, bindings.StickDown)) keyAxis.Y -= 1f;
        }
        var padAxis = Vector2.Zero;
        if (frame.GamepadConnected)
        {
            padAxis = new Vector2(frame.GamepadAxes[(int)GamepadAxis.LeftX], frame.GamepadAxes[(int)GamepadAxis.LeftY]);
            // The D-pad is read only when the stick rests inside the dead zone, so the two never
            // add up.
            if (padAxis.Length() < bindings.GamepadDeadZone) padAxis = Vector2.Zero;
            if (padAxis == Vector2.Zero)
            {
                if (frame.GamepadHeld[(int)GamepadButton.DPadRight]) padAxis.X += 1f;
                if (frame.GamepadHeld[(int)GamepadButton.DPadLeft]) padAxis.X -= 1f;
                if (frame.GamepadHeld[(int)GamepadButton.DPadUp]) padAxis.Y += 1f;
                if (frame.GamepadHeld[(int)GamepadButton.DPadDown]) padAxis.Y -= 1f;
            }
        }
        // Only lengths above 1 are scaled down: a diagonal (1, 1) becomes about (0.71, 0.71),
        // while a half-tilted (0.3, 0.4) keeps its length of 0.5.
        if (keyAxis.LengthSquared() > 1f) keyAxis = Vector2.Normalize(keyAxis);
        if (padAxis.LengthSquared() > 1f) padAxis = Vector2.Normalize(padAxis);
        joystickBuffer.Clear();
        // Works on a copy, so a Tick that leads to a joystick being added or removed does not
        // break the loop. Ticks are sent with zero axes too.
        joystickBuffer.AddRange(joysticks);
        foreach (var j in joystickBuffer) if (j.IsActiveAndEnabled) j.Tick(keyAxis, padAxis);
    }

    static bool AnyHeld(InputFrame frame, List<KeyCode> keys)
    {
        foreach (var k in keys) if ((uint)k < InputFrame.KeyCount && frame.KeysHeld[(int)k]) return true;
        return false;
    }
}
