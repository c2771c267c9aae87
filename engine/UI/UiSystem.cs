/*
 * Process runs the frame in a fixed order: mouse, touches, Escape's drag cancel, then navigation.
 * Raycast sorts the canvases and fills a hit list whose first entry drives hover and the Press,
 * Move and Release steps. Those steps share one PointerState per pointer id: Press creates it and
 * picks the targets, and Move and Release do nothing for a pointer without one. Send and Bubble
 * find the enabled receivers, and exceptions from handlers are logged so that the rest of the
 * frame goes on. A version counter, raised by Changed, lets an idle mouse skip its ray-cast.
 */
using System.Numerics;
using Quarn.Engine.Input;
using Quarn.Engine.Platform;
using Quarn.Engine.Scenes;

namespace Quarn.Engine.UI;

/// <summary>
/// Routes pointer, keyboard and gamepad input to user-interface objects once per frame: raycasts, hover,
/// press, click (with counts), drag, scroll, the current selection and navigation between controls.
/// Events bubble: each goes to the nearest object, from the hit up through its parents, with a receiver.
/// </summary>
public sealed class UiSystem
{
    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = [];
    private readonly List<Selectable> _selectables = [];
    /// <summary>
    /// Scratch list shared by the mouse and the touches; its content holds only until the next
    /// Raycast into it.
    /// </summary>
    private readonly List<UiHit> _hits = [];
    /// <summary>
    /// The object under the mouse at the last cast and all its parents, deepest first.
    /// </summary>
    private readonly List<SceneObject> _hovered = [];
    private readonly List<SceneObject> _newHovered = [];
    /// <summary>
    /// Mouse buttons use ids -1 to -3 and keep their state between presses; ids from 0 up are
    /// dropped on release.
    /// </summary>
    private readonly Dictionary<int, PointerState> _pointers = [];
    /// <summary>
    /// One instance reused for hover, scroll and navigation, so a receiver that keeps it will see
    /// later values.
    /// </summary>
    private readonly PointerEvent _hoverEvent = new() { PointerId = -1 };
    private SceneObject? _selected;
    private Vector2 _stickBefore;
    private long _version;
    /// <summary>
    /// Starts below _version, so the first mouse frame cannot count as unchanged and does cast.
    /// </summary>
    private long _hitsVersion = -1;
    private Vector2 _hitsAt;
    private long _escapeTakenFrame = -1;

    internal UiSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>Clicks closer together than this (seconds) count up.</summary>
    public double MultiClickTime { get; set; } = 0.3;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    public IReadOnlyList<Selectable> Selectables => _selectables;

    /// <summary>The selected object, or null.</summary>
    public SceneObject? Selected => _selected is { IsDestroyed: false, ActiveInHierarchy: true } ? _selected : null;

    /// <summary>True while a text input has the selection, so key-driven features stay quiet.</summary>
    public bool IsTypingInput => Selected?.Get<InputField>() is { IsActiveAndEnabled: true };

    /// <summary>
    /// Marks this frame's Escape as used up (an input cancelled, a menu or a key capture closed by it), so a feature
    /// that acts on Escape later in the frame leaves it alone.
    /// </summary>
    public void TakeEscape() => _escapeTakenFrame = _runtime.Time.FrameCount;

    /// <summary>Whether something used this frame's Escape.</summary>
    public bool EscapeTaken => _escapeTakenFrame == _runtime.Time.FrameCount;

    /// <summary>Clears the selection, then selects <paramref name="obj"/> (which so always hears a fresh select).</summary>
    public void Select(SceneObject? obj)
    {
        // Selecting the object that is already selected therefore sends a deselect and then a
        // select.
        ClearSelection();
        if (obj == null)
        {
            return;
        }
        // Set before the receivers run, so that Selected already gives the new object inside
        // OnSelect.
        _selected = obj;
        for (int i = 0; i < obj.BehaviorCount; i++)
        {
            if (obj.GetBehavior(i) is ISelectionReceiver r and Behavior { IsActiveAndEnabled: true } b)
            {
                try
                {
                    r.OnSelect();
                }
                catch (Exception ex)
                {
                    Report(b, "select", ex);
                }
            }
        }
    }

    public void ClearSelection()
    {
        var old = _selected;
        _selected = null;
        if (old is { IsDestroyed: false })
        {
            for (int i = 0; i < old.BehaviorCount; i++)
            {
                // Unlike in Select there is no enabled check, so a receiver that was disabled
                // while selected still hears the deselect.
                if (old.GetBehavior(i) is ISelectionReceiver r and Behavior b)
                {
                    try
                    {
                        r.OnDeselect();
                    }
                    catch (Exception ex)
                    {
                        Report(b, "deselect", ex);
                    }
                }
            }
        }
    }

    internal void AddCanvas(Canvas c)
    {
        // A canvas listed twice would be laid out twice and would report its hits twice.
        if (!_canvases.Contains(c))
        {
            _canvases.Add(c);
            Changed();
        }
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (_canvases.Remove(c))
        {
            Changed();
        }
    }

    /// <summary>
    /// Something that decides what lies under a point may have changed (a rectangle placed or moved, an element
    /// shown, hidden, reordered or made a target or not), so the pointer's hits are found again.
    /// </summary>
    internal void Changed() => _version++;

    /// <summary>How many times the mouse's hits were found by a ray-cast (for tests and benchmarks).</summary>
    public int MouseRaycasts { get; private set; }

    internal void AddSelectable(Selectable s)
    {
        if (!_selectables.Contains(s))
        {
            _selectables.Add(s);
        }
    }

    internal void RemoveSelectable(Selectable s) => _selectables.Remove(s);

    /// <summary>Lays out every canvas that changed.</summary>
    public void LayoutAll()
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].Layout();
        }
    }

    /// <summary>Every element under a screen point, topmost first: higher canvases first, then reverse draw order.</summary>
    public void Raycast(Vector2 screen, List<UiHit> into)
    {
        into.Clear();
        // Hit tests read the laid-out rectangles, so layout has to come first.
        LayoutAll();
        _ordered.Clear();
        // Sorts a copy, because the order in _canvases decides between canvases of equal sort
        // order.
        _ordered.AddRange(_canvases);
        // Highest sort order first (it is drawn last, so it is on top); stable for equal orders, later first.
        for (int i = 1; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            int j = i - 1;
            // Insertion sort; the <= moves equal orders back, so the later canvas goes in front.
            // A(0), B(5), C(0) becomes B, A, C and then B, C, A.
            while (j >= 0 && _ordered[j].SortOrder <= c.SortOrder)
            {
                _ordered[j + 1] = _ordered[j];
                j--;
            }
            _ordered[j + 1] = c;
        }
        for (int i = 0; i < _ordered.Count; i++)
        {
            // The index is the place in the sorted list, so 0 is the topmost canvas, and each
            // canvas appends below the hits of those before it.
            UiDrawing.Raycast(_ordered[i], screen, into, i);
        }
    }

    private readonly List<Canvas> _ordered = [];

    /// <summary>Runs once per frame, after input is read and before the update pass.</summary>
    internal void Process()
    {
        if (_canvases.Count == 0)
        {
            return;
        }
        var input = _runtime.Input;
        if (input.MousePresent)
        {
            ProcessMouse(input);
        }
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            Raycast(t.Position, _hits);
            var top = _hits.Count > 0 ? _hits[0].Object : null;
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Press(t.Id, t.Position, top);
                    break;
                case TouchPhase.Ended:
                    // The last stretch of travel is applied before the release. A finger that
                    // passes the drag threshold only on its final sample thus ends as a drag, not
                    // a click.
                    Move(t.Id, t.Position, top);
                    Release(t.Id, t.Position, top);
                    break;
                default:
                    Move(t.Id, t.Position, top);
                    break;
            }
        }
        // Comes after the pointers have moved, so a drag that began in this same frame is
        // cancelled too.
        if (input.GetKeyDown(KeyCode.Escape))
        {
            CancelDrags();
        }
        Navigate(input);
    }

    private void ProcessMouse(InputState input)
    {
        Vector2 p = input.MousePosition;
        // Runs before the version check, because a layout that moves a rectangle can raise
        // _version and so call for a new cast.
        LayoutAll();
        // A still pointer over an unchanged interface is over what it was over: no cast, and its hover stands.
        bool still = p == _hitsAt && _version == _hitsVersion && !AnyButton(input) && input.Wheel == Vector2.Zero;
        if (still)
        {
            // A held, pressed or released button or a turned wheel rules this exit out, so clicks
            // and scrolling work under a pointer that does not move.
            return;
        }
        Raycast(p, _hits);
        MouseRaycasts++;
        // Whatever the hover and press handlers change is seen by the next frame's comparison.
        _hitsAt = p;
        _hitsVersion = _version;
        var top = _hits.Count > 0 ? _hits[0].Object : null;
        UpdateHover(top, p);
        for (int b = 0; b < 3; b++)
        {
            // Left, right and middle or whatever the values 0 to 2 select map to -1, -2 and -3,
            // below the ids that Release forgets.
            int id = -1 - b;
            var button = (MouseButton)b;
            if (input.GetMouseButtonDown(button))
            {
                Press(id, p, top);
            }
            else if (input.GetMouseButton(button))
            {
                Move(id, p, top);
            }
            // Not part of the else chain: a button that goes down and up within one frame still
            // gets Press, Move and Release, and so can click.
            if (input.GetMouseButtonUp(button))
            {
                Move(id, p, top);
                Release(id, p, top);
            }
        }
        if (input.Wheel != Vector2.Zero && top != null)
        {
            var e = _hoverEvent;
            e.Position = p;
            e.ScrollDelta = input.Wheel;
            e.Hovered = top;
            var receiver = Bubble<IScrollReceiver>(top);
            try
            {
                receiver?.OnScroll(e);
            }
            catch (Exception ex)
            {
                // Only a receiver that was called can throw, so it is not null here, and Bubble
                // returns only objects that are also Behaviors, so the cast holds.
                Report((Behavior)receiver!, "scroll", ex);
            }
        }
    }

    private static bool AnyButton(InputState input)
    {
        for (int b = 0; b < 3; b++)
        {
            var button = (MouseButton)b;
            if (input.GetMouseButton(button) || input.GetMouseButtonDown(button) || input.GetMouseButtonUp(button))
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Compares the old and new parent chains so that shared parents hear nothing. Going from
    /// button A to button B in one panel sends an exit to A and an enter to B, but none to the
    /// panel. Exits run from the deepest object up, enters from the outermost down. A null top
    /// empties the chain, so every hovered object that still exists gets its exit.
    /// </summary>
    private void UpdateHover(SceneObject? top, Vector2 p)
    {
        _newHovered.Clear();
        for (var o = top; o != null; o = o.Parent)
        {
            _newHovered.Add(o);
        }
        var e = _hoverEvent;
        e.Position = p;
        e.Hovered = top;
        for (int i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (!_newHovered.Contains(o) && !o.IsDestroyed)
            {
                Send<IPointerHover>(o, static (r, ev) => r.OnPointerExit(ev), e);
            }
        }
        for (int i = _newHovered.Count - 1; i >= 0; i--)
        {
            var o = _newHovered[i];
            if (!_hovered.Contains(o))
            {
                Send<IPointerHover>(o, static (r, ev) => r.OnPointerEnter(ev), e);
            }
        }
        _hovered.Clear();
        _hovered.AddRange(_newHovered);
    }

    /// <summary>
    /// Called by Press alone, which is why Move and Release look the id up themselves and ignore
    /// one that was never pressed.
    /// </summary>
    private PointerState State(int id)
    {
        if (!_pointers.TryGetValue(id, out var s))
        {
            s = new PointerState(id);
            _pointers[id] = s;
        }
        return s;
    }

    private void Press(int id, Vector2 p, SceneObject? top)
    {
        var s = State(id);
        var e = s.Event;
        e.Position = p;
        e.PressPosition = p;
        e.Delta = Vector2.Zero;
        e.Hovered = top;
        e.Dragging = false;
        e.Used = false;
        // The three targets are searched separately and may differ: on a button inside a draggable
        // list, the click can belong to the button and the drag to the list.
        s.Press = top != null ? BubbleObject<IPointerPress>(top) : null;
        s.Click = top != null ? BubbleObject<IPointerClick>(top) : null;
        s.Drag = top != null ? BubbleObject<IDragReceiver>(top) : null;
        e.PressTarget = s.Press ?? s.Click;
        e.DragTarget = s.Drag;
        if (e.IsLeft)
        {
            var selectable = top != null ? BubbleObject<Selectable>(top) : null;
            // A press on empty space, or on something with no enabled Selectable above it, drops
            // the selection.
            if (selectable == null)
            {
                ClearSelection();
            }
            else if (selectable != Selected)
            {
                Select(selectable);
            }
        }
        if (s.Press != null)
        {
            Send<IPointerPress>(s.Press, static (r, ev) => r.OnPointerDown(ev), e);
        }
    }

    private void Move(int id, Vector2 p, SceneObject? top)
    {
        if (!_pointers.TryGetValue(id, out var s) || (s.Press == null && s.Click == null && s.Drag == null))
        {
            return;
        }
        var e = s.Event;
        // Must be read before Position is overwritten, since it is the step from the previous
        // event.
        e.Delta = p - e.Position;
        e.Position = p;
        e.Hovered = top;
        if (s.Drag == null)
        {
            return;
        }
        if (s.Drag.IsDestroyed || !s.Drag.ActiveInHierarchy)
        {
            if (e.Dragging)
            {
                Cancel(s);
            }
            // With no drag under way only the drag is dropped, so the press can still end in a
            // click; Cancel would rule that out.
            s.Drag = null;
            return;
        }
        // Measured in a straight line from the press point: with the default 10, a move of (6, 8)
        // is just enough.
        if (!e.Dragging && Vector2.Distance(p, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            Send<IDragReceiver>(s.Drag, static (r, ev) => r.OnBeginDrag(ev), e);
        }
        // The first OnDrag can follow OnBeginDrag in the same frame. Its Delta covers the latest
        // step, not the whole way from the press.
        if (e.Dragging && e.Delta != Vector2.Zero && s.Drag != null)
        {
            Send<IDragReceiver>(s.Drag, static (r, ev) => r.OnDrag(ev), e);
        }
    }

    private void Release(int id, Vector2 p, SceneObject? top)
    {
        if (!_pointers.TryGetValue(id, out var s))
        {
            return;
        }
        var e = s.Event;
        e.Position = p;
        e.Hovered = top;
        if (s.Press is { IsDestroyed: false })
        {
            Send<IPointerPress>(s.Press, static (r, ev) => r.OnPointerUp(ev), e);
        }
        var clickNow = top != null ? BubbleObject<IPointerClick>(top) : null;
        // A click needs the release to find the same click object as the press, with no drag in
        // between.
        if (s.Click != null && clickNow == s.Click && !e.Dragging)
        {
            double now = _runtime.Time.UnscaledTime;
            // The gap is taken from the previous click on the same object. With the default 0.3,
            // clicks at 1.0, 1.25 and 1.7 seconds count 1, 2 and 1.
            e.ClickCount = s.LastClick == s.Click && now - s.LastClickTime <= MultiClickTime ? e.ClickCount + 1 : 1;
            s.LastClick = s.Click;
            s.LastClickTime = now;
            Send<IPointerClick>(s.Click, static (r, ev) => r.OnPointerClick(ev), e);
        }
        if (e.Dragging && s.Drag is { IsDestroyed: false })
        {
            Send<IDragReceiver>(s.Drag, static (r, ev) => r.OnEndDrag(ev), e);
        }
        e.Dragging = false;
        // With all targets cleared, Move ignores this pointer until the next press.
        s.Press = s.Click = s.Drag = null;
        e.PressTarget = e.DragTarget = null;
        if (id >= 0)
        {
            // The click history goes with the state, so a count carries over only for the mouse
            // buttons.
            _pointers.Remove(id);
        }
    }

    private void CancelDrags()
    {
        foreach (var s in _pointers.Values)
        {
            if (s.Event.Dragging)
            {
                Cancel(s);
            }
        }
    }

    private static void Cancel(PointerState s)
    {
        var e = s.Event;
        // Cleared first, so the later Release sends no OnEndDrag. Press is left alone, so
        // OnPointerUp still arrives.
        e.Dragging = false;
        if (s.Drag is { IsDestroyed: false })
        {
            Send<IDragReceiver>(s.Drag, static (r, ev) => r.OnCancelDrag(ev), e);
        }
        s.Drag = null;
        // A cancelled drag does not end in a click.
        s.Click = null;
    }

    private void Navigate(InputState input)
    {
        // Read once: a submit or cancel in this frame goes to this object even if the move below
        // changes the selection.
        var sel = Selected;
        Vector2 stick = input.Gamepad.LeftStick;
        // True only on crossing the half-way mark: 0.3 to 0.7 counts, 0.7 to 0.9 does not, so a
        // held stick moves once. Down and left pass negated values.
        bool Edge(float now, float before) => now > 0.5f && before <= 0.5f;
        MoveDirection? dir = null;
        if (!IsTypingInput)
        {
            // The else chain yields one direction per frame, with vertical ahead of horizontal.
            if (input.GetKeyDown(KeyCode.ArrowUp) || input.GetGamepadButtonDown(Input.GamepadButtons.DpadUp) || Edge(stick.Y, _stickBefore.Y))
            {
                dir = MoveDirection.Up;
            }
            else if (input.GetKeyDown(KeyCode.ArrowDown) || input.GetGamepadButtonDown(Input.GamepadButtons.DpadDown) || Edge(-stick.Y, -_stickBefore.Y))
            {
                dir = MoveDirection.Down;
            }
            else if (input.GetKeyDown(KeyCode.ArrowLeft) || input.GetGamepadButtonDown(Input.GamepadButtons.DpadLeft) || Edge(-stick.X, -_stickBefore.X))
            {
                dir = MoveDirection.Left;
            }
            else if (input.GetKeyDown(KeyCode.ArrowRight) || input.GetGamepadButtonDown(Input.GamepadButtons.DpadRight) || Edge(stick.X, _stickBefore.X))
            {
                dir = MoveDirection.Right;
            }
        }
        // Stored even while typing or with nothing selected, so a stick already held does not
        // count as a fresh push later.
        _stickBefore = stick;
        if (sel == null)
        {
            return;
        }
        if (dir.HasValue)
        {
            SendMove(sel, dir.Value);
        }
        // Typing mutes the keyboard keys but not the gamepad buttons. IsTypingInput is asked again
        // after the move, so landing on a text input already mutes Enter.
        bool submit = (!IsTypingInput && (input.GetKeyDown(KeyCode.Enter) || input.GetKeyDown(KeyCode.KeypadEnter))) || input.GetGamepadButtonDown(Input.GamepadButtons.South);
        bool cancel = (!IsTypingInput && input.GetKeyDown(KeyCode.Escape)) || input.GetGamepadButtonDown(Input.GamepadButtons.East);
        if (submit)
        {
            Send<INavigationReceiver>(sel, static (r, _) => r.OnSubmit(), _hoverEvent);
        }
        if (cancel)
        {
            Send<INavigationReceiver>(sel, static (r, _) => r.OnCancel(), _hoverEvent);
        }
    }

    // Kept apart so that the closure is only made when there is a move (a captured local would cost every frame).
    private void SendMove(SceneObject sel, MoveDirection d) => Send<INavigationReceiver>(sel, (r, _) => r.OnMove(d), _hoverEvent);

    /// <summary>The nearest object from <paramref name="from"/> up with an enabled receiver of type T.</summary>
    public static SceneObject? BubbleObject<T>(SceneObject from) where T : class
    {
        // Disabled receivers are passed over, so an event can reach a parent when the nearer
        // receiver is switched off.
        for (var o = from; o != null; o = o.Parent)
        {
            for (int i = 0; i < o.BehaviorCount; i++)
            {
                if (o.GetBehavior(i) is T and Behavior { IsActiveAndEnabled: true })
                {
                    return o;
                }
            }
        }
        return null;
    }

    public static T? Bubble<T>(SceneObject from) where T : class
    {
        var o = BubbleObject<T>(from);
        if (o == null)
        {
            return null;
        }
        // Gives only the first enabled match on that object, whereas Send calls all of them.
        for (int i = 0; i < o.BehaviorCount; i++)
        {
            if (o.GetBehavior(i) is T t and Behavior { IsActiveAndEnabled: true })
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// Calls every enabled receiver on this one object without going up to parents; callers find
    /// the object first. Each call has its own try, so one failing receiver does not stop the next.
    /// </summary>
    private static void Send<T>(SceneObject o, Action<T, PointerEvent> call, PointerEvent e) where T : class
    {
        for (int i = 0; i < o.BehaviorCount; i++)
        {
            if (o.GetBehavior(i) is T t and Behavior { IsActiveAndEnabled: true } b)
            {
                try
                {
                    call(t, e);
                }
                catch (Exception ex)
                {
                    b.Runtime.Log.Error($"{typeof(T).Name} on '{o.Name}' failed: {ex}");
                }
            }
        }
    }

    private static void Report(Behavior b, string what, Exception ex) =>
        b.Runtime.Log.Error($"{what} on '{b.Object?.Name}' failed: {ex}");

    private sealed class PointerState(int id)
    {
        public readonly PointerEvent Event = new() { PointerId = id };
        /// <summary>
        /// Targets chosen at press time and kept until release or cancel, wherever the pointer goes
        /// meanwhile.
        /// </summary>
        public SceneObject? Press;
        public SceneObject? Click;
        public SceneObject? Drag;
        public SceneObject? LastClick;
        public double LastClickTime = double.NegativeInfinity;
    }
}
