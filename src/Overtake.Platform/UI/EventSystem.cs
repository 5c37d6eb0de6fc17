/*
 * Turns registered canvases into a flat list of nodes in drawing order, then resolves pointer
 * input against that list. Each frame runs layout, input and a visual refresh in that order,
 * because hit tests need current rectangles and input can change what is hovered. Visit fills the
 * list from parent to child, Raycast reads it backwards, and FindObject climbs from the hit
 * graphic to an object with a suitable handler, which Send then calls. Press and drag state lives
 * in one PointerEventData per pointer id and carries over between frames. The injection methods
 * lay out again and then share Move, Down and Up with the frame path.
 */
using System.Numerics;
using Overtake.Platform.Core;

namespace Overtake.Platform.UI;

/// <summary>
/// The UI service: lays out every active canvas into a drawing list, hit-tests pointers against it (topmost
/// raycast target, honouring canvas groups, masks and sort order), delivers presses, clicks, drags and the
/// wheel, and keeps the keyboard focus for text input. Pointers come from <see cref="Feed"/> each frame, or
/// from the injection methods (tests).
/// </summary>
public sealed class EventSystem : IEngineService, IFrameStartHook
{
    /// <summary>Pixels a press must move before a list starts to drag instead of clicking.</summary>
    public const float DragThreshold = 10f;

    /// <summary>
    /// Holds enabled canvases, nested ones included; SortCanvases reorders the list in place at
    /// each layout.
    /// </summary>
    private readonly List<Canvas> canvases = new();
    private readonly List<UiNode> nodes = new(256);
    private readonly List<PointerEventData> pointers = new(4);
    private readonly UiInputFrame frame = new();
    private readonly PointerEventData scrollData = new();
    /// <summary>
    /// Next registration number. It only grows, so a canvas that is disabled and enabled again goes
    /// behind its equals in the list and draws over them.
    /// </summary>
    private int registrations;

    public EventSystem()
    {
        // The input service latches the devices at frame start: it must exist before this service so its
        // hook runs first.
        Engine.Service<Input.InputSystem>();
    }

    /// <summary>Replaces the input service as the pointer and keyboard source (tools, multi-touch tests).</summary>
    public static Action<UiInputFrame>? Feed { get; set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>The graphics of the last layout, in drawing order.</summary>
    public IReadOnlyList<UiNode> Nodes => nodes;

    public TextInput? FocusedInput { get; private set; }

    /// <summary>The object under the mouse at the last pointer update.</summary>
    public GameObject? Hovered { get; private set; }

    public void OnFrameStart()
    {
        UpdateLayout();
        frame.Clear();
        (Feed ?? UiInputFromDevices.Fill)(frame);
        Apply(frame);

        UpdateVisuals();
    }

    /// <summary>Lays every canvas out (rectangles, list layouts, dirty labels) into <see cref="Nodes"/>.</summary>
    public void UpdateLayout()
    {
        nodes.Clear();
        SortCanvases();
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            // A nested canvas is reached through its root's children; visiting it here as well
            // would list its graphics twice.
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas)
            {
                continue;
            }

            float f = c.ScaleFactor;
            // The root covers the whole screen in pixels. On a 1280×720 screen with the 1920×1080
            // reference the factor is about 0.667, so 300 canvas units become 200 pixels.
            Visit(c.GameObject, Canvas.ScreenRect, new Vector2(f, f), new State { Alpha = 1f, Interactable = true, Blocks = true }, true);
        }
    }

    /// <summary>The topmost raycast target at a screen point, or null.</summary>
    public GameObject? Raycast(Vector2 screen)
    {
        // Later nodes draw on top, so the search runs from the end and the first match is the
        // topmost.
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            UiNode n = nodes[i];
            if (!n.BlocksRaycasts || !n.Graphic.RaycastTarget || !n.Rect.Contains(screen))
            {
                continue;
            }

            // Clip holds a meaningful rectangle only when Clipped is set; outside a mask it is the
            // default.
            if (n.Clipped && !n.Clip.Contains(screen))
            {
                continue;
            }

            return n.Graphic.GameObject;
        }

        return null;
    }

    /// <summary>Whether a pointer is over a raycast target (a camera drag should then leave it to the UI).</summary>
    public bool IsPointerOverUi(int pointerId = 0)
    {
        // Uses the pointer's last known position against the last layout; an id that was never
        // tracked gives false.
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].PointerId == pointerId)
            {
                return Raycast(pointers[i].Position) != null;
            }
        }

        return false;
    }

    public void SetFocus(TextInput? input)
    {
        if (FocusedInput == input)
        {
            return;
        }

        // The focus moves before the old input's EndEdit runs, so code reached from there already
        // sees the new focus.
        TextInput? old = FocusedInput;
        FocusedInput = input;
        old?.EndEdit();
    }

    // ---------------- injection (tests, tools) ----------------

    public void PointerDown(Vector2 screen, int id = 0)
    {
        EnsureLayout();
        PointerEventData p = Track(id);
        // Move comes first because Down takes the press position and its hit test from p.Position.
        Move(p, screen);
        Down(p);
        UpdateVisuals();
    }

    public void PointerMove(Vector2 screen, int id = 0)
    {
        EnsureLayout();
        Move(Track(id), screen);
        UpdateVisuals();
    }

    public void PointerUp(Vector2 screen, int id = 0)
    {
        EnsureLayout();
        PointerEventData p = Track(id);
        Move(p, screen);
        Up(p);
        UpdateVisuals();
    }

    public void Scroll(Vector2 screen, Vector2 delta)
    {
        EnsureLayout();
        // The wheel goes to the nearest ancestor that handles scrolling, so a list scrolls even
        // with the pointer over one of its items. It has its own event data, which leaves the
        // press and drag state of real pointers untouched.
        GameObject? target = FindObject(Raycast(screen), static c => c is IScrollHandler);
        if (target != null)
        {
            scrollData.Position = screen;
            scrollData.ScrollDelta = delta;
            Send<IScrollHandler>(target, scrollData, static (h, e) => h.OnScroll(e));
        }
    }

    public void TypeText(string text)
    {
        // Borrows the frame's text buffer, which is cleared first so that text from the last
        // device read is not typed again.
        frame.Clear();
        frame.TypedText.Append(text);
        FocusedInput?.ProcessKeyboard(frame.TypedText, UiKey.None);
    }

    public void PressKey(UiKey keys)
    {
        frame.Clear();
        FocusedInput?.ProcessKeyboard(frame.TypedText, keys);
    }

    // ---------------- registration ----------------

    internal void Register(Canvas c)
    {
        if (!canvases.Contains(c))
        {
            c.registration = registrations++;
            canvases.Add(c);
        }
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    // ---------------- input ----------------

    private void Apply(UiInputFrame input)
    {
        // Devices report only whether a pointer is held; comparing that with the stored p.held
        // turns it into single presses and releases. Moving first means both happen at the new
        // position.
        for (int i = 0; i < input.Pointers.Count; i++)
        {
            PointerState s = input.Pointers[i];
            PointerEventData p = Track(s.Id);
            Move(p, s.Position);
            if (s.Held && !p.held)
            {
                Down(p);
            }
            else if (!s.Held && p.held)
            {
                Up(p);
            }
        }

        // A touch that vanished from the report was lifted where it was last seen.
        for (int i = 0; i < pointers.Count; i++)
        {
            PointerEventData p = pointers[i];
            if (p.held && !Reported(input, p.PointerId))
            {
                Up(p);
            }
        }

        // The wheel has no position of its own and acts at the first reported pointer.
        if (input.ScrollDelta != Vector2.Zero && input.Pointers.Count > 0)
        {
            Scroll(input.Pointers[0].Position, input.ScrollDelta);
        }

        if (FocusedInput != null && (input.TypedText.Length > 0 || input.Keys != UiKey.None))
        {
            // The focus can outlive its input. One that was destroyed or disabled is dropped here
            // directly, without EndEdit, and the keys go nowhere.
            if (!EngineObject.Alive(FocusedInput) || !FocusedInput.IsActiveAndEnabled)
            {
                FocusedInput = null;
            }
            else
            {
                FocusedInput.ProcessKeyboard(input.TypedText, input.Keys);
            }
        }
    }

    private static bool Reported(UiInputFrame input, int id)
    {
        for (int i = 0; i < input.Pointers.Count; i++)
        {
            if (input.Pointers[i].Id == id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Finds the pointer's data or creates it on first sight. The entry stays in the list, so the
    /// next call for the same id finds its position and press state.
    /// </summary>
    private PointerEventData Track(int id)
    {
        for (int i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].PointerId == id)
            {
                return pointers[i];
            }
        }

        var p = new PointerEventData { PointerId = id };
        pointers.Add(p);
        return p;
    }

    private void Move(PointerEventData p, Vector2 screen)
    {
        p.Delta = screen - p.Position;
        p.Position = screen;
        // Hover follows pointer 0 even when it is up, but other pointers only while held.
        if (p.PointerId == 0 || p.held)
        {
            Hovered = Raycast(screen);
        }

        if (!p.held || p.Delta == Vector2.Zero)
        {
            return;
        }

        GameObject? dragObject = p.PointerDrag;
        if (dragObject == null || !EngineObject.Alive(dragObject))
        {
            return;
        }

        if (!p.Dragging)
        {
            // An object that handles both press and drag starts dragging on the first movement.
            // Otherwise the distance from the press point must reach 10 pixels: after a press at
            // (100, 100), a move to (106, 100) does nothing and one to (100, 112) starts the drag.
            bool immediate = dragObject == p.PointerPress;
            if (!immediate && Vector2.Distance(p.Position, p.PressPosition) < DragThreshold)
            {
                return;
            }

            p.Dragging = true;

            // Dragging a list cancels the click on the item where the press began.
            if (p.PointerPress != null && p.PointerPress != dragObject)
            {
                // The pressed item gets its release now, and clearing PointerPress keeps Up from
                // sending a second one.
                Send<IPointerUpHandler>(p.PointerPress, p, static (h, e) => h.OnPointerUp(e));
                p.eligibleForClick = false;
                p.PointerPress = null;
            }

            Send<IBeginDragHandler>(dragObject, p, static (h, e) => h.OnBeginDrag(e));
        }

        // The move that starts a drag sends both OnBeginDrag and OnDrag, so its movement is not
        // lost.
        Send<IDragHandler>(dragObject, p, static (h, e) => h.OnDrag(e));
    }

    private void Down(PointerEventData p)
    {
        p.held = true;
        p.PressPosition = p.Position;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.eligibleForClick = true;
        GameObject? hit = Raycast(p.Position);
        p.pressHit = hit;

        // The press goes to the nearest object that handles a press or a click.
        GameObject? press = FindObject(hit, static c => c is IPointerDownHandler or IPointerClickHandler);
        p.PointerPress = press;
        // Searched from the hit object, not from the press target, so pressing a button inside a
        // list can still drag the list.
        p.PointerDrag = FindObject(hit, static c => c is IDragHandler);
        // Any press that is not on the focused input clears the focus. This comes before
        // OnPointerDown is sent, so an input that takes the focus in that handler keeps it.
        if (press?.GetComponent<TextInput>() is not { } input || input != FocusedInput)
        {
            SetFocus(null);
        }

        if (press != null)
        {
            Send<IPointerDownHandler>(press, p, static (h, e) => h.OnPointerDown(e));
        }
    }

    private void Up(PointerEventData p)
    {
        p.held = false;
        GameObject? press = p.PointerPress;
        if (press != null && EngineObject.Alive(press))
        {
            Send<IPointerUpHandler>(press, p, static (h, e) => h.OnPointerUp(e));
            // A click needs the release to resolve to the same object as the press. Pressing a
            // button's label and releasing on its background counts, since both climb to the
            // button.
            GameObject? now = FindObject(Raycast(p.Position), static c => c is IPointerDownHandler or IPointerClickHandler);
            if (p.eligibleForClick && now == press)
            {
                Send<IPointerClickHandler>(press, p, static (h, e) => h.OnPointerClick(e));
            }
        }

        // An object that was both pressed and dragged stays eligible for a click, and then
        // receives the click before OnEndDrag.
        if (p.Dragging && p.PointerDrag != null && EngineObject.Alive(p.PointerDrag))
        {
            Send<IEndDragHandler>(p.PointerDrag, p, static (h, e) => h.OnEndDrag(e));
        }

        p.Dragging = false;
        p.PointerPress = null;
        p.PointerDrag = null;
        p.eligibleForClick = false;
    }

    private static GameObject? FindObject(GameObject? start, Func<Component, bool> match)
    {
        // Climbs from the start object through its parents and returns the first with a usable
        // matching component; a null start gives null.
        for (Transform? t = start?.Transform; t != null; t = t.Parent)
        {
            IReadOnlyList<Component> cs = t.GameObject.Components;
            for (int i = 0; i < cs.Count; i++)
            {
                if (Usable(cs[i]) && match(cs[i]))
                {
                    return t.GameObject;
                }
            }
        }

        return null;
    }

    /// <summary>Delivers an event to every usable component of the object that handles it, in component order.</summary>
    private static void Send<T>(GameObject target, PointerEventData e, Action<T, PointerEventData> call)
        where T : class
    {
        IReadOnlyList<Component> cs = target.Components;
        for (int i = 0; i < cs.Count; i++)
        {
            if (cs[i] is T handler && Usable(cs[i]))
            {
                // A failing handler is logged and skipped, so the remaining components still get
                // the event and the caller finishes its state changes.
                try
                {
                    call(handler, e);
                }
                catch (Exception ex)
                {
                    Log.Error($"Exception in a UI handler of {cs[i]}: {ex}");
                }
            }
        }
    }

    /// <summary>
    /// Components that are not Behaviours have no enabled state and count until destroyed.
    /// </summary>
    private static bool Usable(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    // Injected events may follow changes made since the frame's layout: lay out again first.
    private void EnsureLayout() => UpdateLayout();

    private void UpdateVisuals()
    {
        // Selectables were tinted during layout; refresh them for pointer changes since.
        for (int i = 0; i < nodes.Count; i++)
        {
            UiNode n = nodes[i];
            if (n.Graphic.GetComponent<Selectable>() is { } s)
            {
                s.UpdateVisual(n.Interactable, Hovered == s.GameObject);
            }
        }
    }

    // ---------------- layout ----------------

    private void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is nearly always sorted already.
        for (int i = 1; i < canvases.Count; i++)
        {
            Canvas c = canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, canvases[j]))
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Equal sort orders fall back to registration: of numbers 3 and 5, number 3 comes first and 5
    /// draws over it.
    /// </summary>
    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.registration < b.registration);

    /// <summary>
    /// Settings inherited down the tree. Being a struct it is copied on each Visit call, so an
    /// object's changes reach its subtree but not its siblings.
    /// </summary>
    private struct State
    {
        public float Alpha;
        public bool Interactable;
        public bool Blocks;
        public Rect Clip;
        public bool Clipped;
        public float Rotation;
    }

    private void Visit(GameObject go, Rect parentRect, Vector2 parentScale, State state, bool isRoot)
    {
        RectTransform? rt = go.GetComponent<RectTransform>();
        Rect rect;
        Vector2 scale;
        // An object without a RectTransform passes its parent's rectangle and scale on to its
        // children.
        if (isRoot || rt == null)
        {
            rect = parentRect;
            scale = parentScale;
        }
        else
        {
            rect = rt.Compute(parentRect, parentScale, out scale);
        }

        if (go.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            // Nested groups multiply: alpha 0.5 inside 0.5 gives 0.25. With IgnoreParentGroups the
            // inner group's own 0.5 replaces the inherited value, and both flags likewise.
            if (group.IgnoreParentGroups)
            {
                state.Alpha = group.Alpha;
                state.Interactable = group.Interactable;
                state.Blocks = group.BlocksRaycasts;
            }
            else
            {
                state.Alpha *= group.Alpha;
                state.Interactable &= group.Interactable;
                state.Blocks &= group.BlocksRaycasts;
            }
        }

        if (!isRoot)
        {
            if (!go.Transform.LocalRotation.IsIdentity)
            {
                state.Rotation += go.Transform.LocalEulerAngles.Z;
            }
        }

        if (rt != null && go.GetComponent<LayoutGroup>() is { Enabled: true } layout)
        {
            // Must run before the children are visited, because their rectangles are computed
            // later in this same pass.
            layout.Apply(rt);
        }

        if (go.GetComponent<Graphic>() is { } graphic && graphic.IsActiveAndEnabled)
        {
            if (graphic is Label label)
            {
                // Converts pixels back to canvas units: 400 pixels at scale 2 are 200 units. The
                // lower bound avoids dividing by a zero scale.
                label.EnsureLayout(rect.Width / MathF.Max(1e-6f, scale.X), rect.Height / MathF.Max(1e-6f, scale.Y));
            }

            if (go.GetComponent<Selectable>() is { } sel)
            {
                sel.UpdateVisual(state.Interactable, Hovered == go);
            }

            // The pivot is a fraction of the rectangle, the centre by default; X 100, width 200
            // and pivot 0.5 put PivotPoint at 200.
            Vector2 pivot = rt?.Pivot ?? new Vector2(0.5f, 0.5f);
            nodes.Add(new UiNode
            {
                Graphic = graphic,
                Rect = rect,
                Scale = scale,
                Alpha = state.Alpha * graphic.toggleAlpha,
                Interactable = state.Interactable,
                BlocksRaycasts = state.Blocks,
                Clip = state.Clip,
                Clipped = state.Clipped,
                Rotation = state.Rotation,
                PivotPoint = new Vector2(rect.X + (rect.Width * pivot.X), rect.Y + (rect.Height * pivot.Y)),
            });
        }
        else if (go.GetComponent<Selectable>() is { } bare)
        {
            // Without an active graphic there is no node, so UpdateVisuals cannot reach this
            // widget and it is refreshed only here.
            bare.UpdateVisual(state.Interactable, Hovered == go);
        }

        if (go.GetComponent<RectMask>() is { Enabled: true })
        {
            // Set after the object's own node was added, so a mask clips its children but not its
            // own graphic. Nested masks narrow the clip to their overlap.
            state.Clip = state.Clipped ? state.Clip.Intersect(rect) : rect;
            state.Clipped = true;
        }

        IReadOnlyList<Transform> children = go.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            if (child.ActiveInHierarchy)
            {
                Visit(child, rect, scale, state, false);
            }
        }
    }
}
