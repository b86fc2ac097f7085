using System.Numerics;
using Brickwork.Engine.Input;
using Brickwork.Engine.Scenes;

namespace Brickwork.Engine.Ui;

/// <summary>
/// The canvases of a world, their draw order, and the routing of the pointer to UI elements (frame
/// phase 4, before the collider pointer events; the two are independent).
/// <list type="bullet">
/// <item>A press goes to the topmost raycast target under the pointer: the last one drawn of the
/// highest canvas. From that element the event goes up the hierarchy to the nearest object with an
/// <see cref="IPointerDownHandler"/>; every such handler on that object gets it, in component order.
/// That object (or, when none takes presses, the nearest with an <see cref="IPointerClickHandler"/>)
/// is the pressed object of this press.</item>
/// <item>While the pointer is held after the press and has moved since the last frame, the nearest
/// object with an <see cref="IDragHandler"/> above the pressed element gets
/// <see cref="IDragHandler.OnDrag"/> with the movement in <see cref="PointerEventData.Delta"/> (not
/// in the press frame, not in the release frame), wherever the pointer is.</item>
/// <item>On the release, the pressed object's <see cref="IPointerUpHandler"/>s get
/// <see cref="IPointerUpHandler.OnPointerUp"/>; then, if the element under the pointer leads to the
/// pressed object as its nearest click handler, it gets
/// <see cref="IPointerClickHandler.OnPointerClick"/> (a <see cref="Button"/> clicks).</item>
/// </list>
/// Components that are not active and enabled, and selectables that are not interactable, get
/// nothing and are passed over when looking for a handler. Handlers may show, hide or destroy
/// anything, load scenes, or throw (logged): every handler gets each event at most once, and only
/// while it is still live.
/// </summary>
public sealed class UiSystem
{
    private enum Kind
    {
        Down,
        Drag,
        Up,
        Click,
    }

    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<Selectable> selectables = new(128); // room for a level's screens
    private readonly List<KeyHold> keyHolds = new(16);
    private readonly List<Component> dispatch = new(64);
    private readonly PointerEventData eventData = new();
    private bool drawOrderDirty = true;
    private int canvasSequence;

    // The press in progress, from the frame it went down to the frame it went up.
    private bool pressActive;
    private GameObject? pressed;
    private GameObject? dragTarget;

    /// <summary>Bumped when rectangles or canvases come and go, so rectangles look for their parents again.</summary>
    internal int structureVersion;

    internal UiSystem(World world) => this.world = world;

    internal World World => world;

    /// <summary>The live canvases, back to front (see <see cref="Canvas"/> for the order).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            EnsureDrawOrder();
            return canvases;
        }
    }

    /// <summary>Whether a raycast target is under the pointer now.</summary>
    public bool IsPointerOverUi => Raycast(world.Pointer.Position) != null;

    /// <summary>The topmost drawn raycast target at a screen point, or null.</summary>
    public UiGraphic? Raycast(Vector2 screen)
    {
        EnsureDrawOrder();
        for (int c = canvases.Count - 1; c >= 0; c--)
        {
            var list = canvases[c].graphics;
            for (int i = list.Count - 1; i >= 0; i--)
            {
                var g = list[i];
                if (!g.RaycastTarget || !g.IsActiveAndEnabled) continue;
                var r = g.Rect;
                if (r != null && r.ContainsScreenPoint(screen)) return g;
            }
        }
        return null;
    }

    /// <summary>Frame phase 4: UI press, drag, release and click, and the looks of selectables.</summary>
    internal void StepPointer()
    {
        ForgetDestroyed();

        var pointer = world.Pointer;
        var hit = Raycast(pointer.Position);
        UpdateHover(hit);

        eventData.Position = pointer.Position;
        eventData.Delta = pointer.Delta;

        if (pointer.PressedThisFrame)
        {
            // The hold key presses its screen wherever the mouse is.
            if (pointer.PressedByKey) BeginPress(KeyHoldTarget, KeyHoldTarget?.GameObject);
            else BeginPress(hit, hit?.GameObject);
        }
        else if (pressActive && pointer.Held && pointer.Delta != Vector2.Zero && !pointer.PressedByKey)
        {
            if (dragTarget != null) Dispatch(dragTarget, Kind.Drag);
        }

        if (pointer.ReleasedThisFrame && pressActive)
        {
            pressActive = false;
            var target = pressed;
            if (target != null)
            {
                Dispatch(target, Kind.Up);
                var over = pointer.PressedByKey ? target : hit?.GameObject;
                if (FindHandler(over, Kind.Click) == target) Dispatch(target, Kind.Click);
            }
            EndPress();
        }
    }

    private void BeginPress(Component? hit, GameObject? from)
    {
        EndPress();
        pressActive = true;
        eventData.PressPosition = eventData.Position;
        eventData.PressTarget = hit as UiGraphic;
        var down = FindHandler(from, Kind.Down);
        pressed = down ?? FindHandler(from, Kind.Click);
        dragTarget = FindHandler(from, Kind.Drag);
        if (down != null) Dispatch(down, Kind.Down);
    }

    private void EndPress()
    {
        pressed = dragTarget = null;
        eventData.PressTarget = null;
        for (int i = 0; i < selectables.Count; i++) selectables[i].pointerDown = false;
    }

    // A scene load destroys what a press was heading for; keep nothing of it reachable.
    private void ForgetDestroyed()
    {
        if (pressed != null && pressed.IsDestroyed) pressed = null;
        if (dragTarget != null && dragTarget.IsDestroyed) dragTarget = null;
        if (eventData.PressTarget != null && eventData.PressTarget.GameObject.IsDestroyed) eventData.PressTarget = null;
    }

    private void UpdateHover(UiGraphic? hit)
    {
        for (int i = 0; i < selectables.Count; i++) selectables[i].pointerInside = false;
        for (var go = hit?.GameObject; go != null; go = go.Parent)
        {
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Selectable s && s.IsActiveAndEnabled) s.pointerInside = true;
            }
        }
    }

    private static bool Handles(Component c, Kind kind) => kind switch
    {
        Kind.Down => c is IPointerDownHandler,
        Kind.Drag => c is IDragHandler,
        Kind.Up => c is IPointerUpHandler,
        _ => c is IPointerClickHandler,
    };

    private static bool Eligible(Component c) => c.IsActiveAndEnabled && !(c is Selectable s && !s.Interactable);

    /// <summary>The nearest object from <paramref name="from"/> up that has a live handler of the kind.</summary>
    private static GameObject? FindHandler(GameObject? from, Kind kind)
    {
        for (var go = from; go != null; go = go.Parent)
        {
            var comps = go.components;
            for (int k = 0; k < comps.Count; k++)
            {
                var c = comps[k];
                if (Handles(c, kind) && Eligible(c)) return go;
            }
        }
        return null;
    }

    private void Dispatch(GameObject target, Kind kind)
    {
        // Handlers may add components or hide the object: call the ones there now, while they are live.
        int start = dispatch.Count;
        var comps = target.components;
        for (int k = 0; k < comps.Count; k++)
        {
            if (Handles(comps[k], kind)) dispatch.Add(comps[k]);
        }
        for (int i = start; i < dispatch.Count; i++)
        {
            var c = dispatch[i];
            if (!Eligible(c)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(eventData); break;
                    case Kind.Drag: ((IDragHandler)c).OnDrag(eventData); break;
                    case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(eventData); break;
                    default: ((IPointerClickHandler)c).OnPointerClick(eventData); break;
                }
            }
            catch (Exception e)
            {
                world.Log.Exception(e, c, kind switch
                {
                    Kind.Down => "OnPointerDown",
                    Kind.Drag => "OnDrag",
                    Kind.Up => "OnPointerUp",
                    _ => "OnPointerClick",
                });
            }
        }
        dispatch.RemoveRange(start, dispatch.Count - start);
    }

    // ---- keys ----------------------------------------------------------------------------------

    /// <summary>The screen the hold key presses now: the newest live <see cref="KeyHold"/>, or null.</summary>
    public KeyHold? KeyHoldTarget => keyHolds.Count > 0 ? keyHolds[^1] : null;

    /// <summary>
    /// The default control that Space or Enter, pressed this frame, clicks: the newest reachable
    /// <see cref="Button.IsDefault"/> button, or null (no such key, or none within reach).
    /// </summary>
    internal Button? FindKeyTarget(KeyboardState keys)
    {
        if (!keys.PressedThisFrame(KeyCode.Space) && !keys.PressedThisFrame(KeyCode.Enter)) return null;
        for (int i = selectables.Count - 1; i >= 0; i--)
        {
            if (selectables[i] is not Button b || !b.IsDefault || !Eligible(b)) continue;
            var rect = b.GetComponent<UiRect>();
            if (rect == null) continue;
            var at = Raycast(rect.LocalToScreenPoint(rect.Rect.Center));
            if (FindHandler(at?.GameObject, Kind.Click) == b.GameObject) return b;
        }
        return null;
    }

    /// <summary>Frame phase 4, before the pointer: the key's click on a default control.</summary>
    internal void PressDefault(Button b)
    {
        if (!Eligible(b)) return;
        eventData.Position = eventData.PressPosition = world.Pointer.Position;
        eventData.Delta = System.Numerics.Vector2.Zero;
        Dispatch(b.GameObject, Kind.Click);
    }

    /// <summary>Whether a press at <paramref name="screen"/> lands on the hold screen (<see cref="KeyHoldTarget"/> or one of its children).</summary>
    internal bool LeadsToKeyHold(Vector2 screen)
    {
        var target = KeyHoldTarget;
        if (target == null) return false;
        for (var go = Raycast(screen)?.GameObject; go != null; go = go.Parent)
        {
            if (go == target.GameObject) return true;
        }
        return false;
    }

    /// <summary>
    /// The next control from <paramref name="from"/> in <paramref name="direction"/> (the d-pad's step):
    /// the centre of the nearest live control a press there would reach, within 60 degrees either side of
    /// the direction, nearness weighing the sideways distance twice. False when there is none that way.
    /// </summary>
    internal bool FocusStep(Vector2 from, Vector2 direction, out Vector2 to)
    {
        to = from;
        if (direction == Vector2.Zero) return false;
        var dir = Vector2.Normalize(direction);
        float best = float.MaxValue;
        for (int i = 0; i < selectables.Count; i++)
        {
            var s = selectables[i];
            if (!Eligible(s)) continue;
            var rect = s.GetComponent<UiRect>();
            if (rect == null) continue;
            var centre = rect.LocalToScreenPoint(rect.Rect.Center);
            var at = Raycast(centre);
            if (FindHandler(at?.GameObject, Kind.Down) != s.GameObject && FindHandler(at?.GameObject, Kind.Click) != s.GameObject) continue;
            var d = centre - from;
            float along = Vector2.Dot(d, dir);
            if (along < 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (side > along * 1.7320508f) continue;
            float score = along + 2f * side;
            if (score >= best) continue;
            best = score;
            to = centre;
        }
        return best < float.MaxValue;
    }

    internal void AddKeyHold(KeyHold k) => keyHolds.Add(k);

    internal void RemoveKeyHold(KeyHold k) => keyHolds.Remove(k);

    // ---- registration and draw order --------------------------------------------------------

    internal void MarkDrawOrderDirty() => drawOrderDirty = true;

    internal void AddCanvas(Canvas c)
    {
        if (c.registered) return;
        c.registered = true;
        c.enableSequence = ++canvasSequence;
        canvases.Add(c);
        structureVersion++;
        drawOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas c)
    {
        if (!c.registered) return;
        c.registered = false;
        canvases.Remove(c);
        c.graphics.Clear();
        structureVersion++;
        drawOrderDirty = true;
    }

    internal void AddSelectable(Selectable s)
    {
        if (s.registered) return;
        s.registered = true;
        selectables.Add(s);
    }

    internal void RemoveSelectable(Selectable s)
    {
        if (!s.registered) return;
        s.registered = false;
        selectables.Remove(s);
    }

    /// <summary>
    /// Makes the draw lists anew when something they hang on changed since: a graphic, a rectangle or a
    /// canvas came or went (shown, hidden, enabled, disabled, destroyed), an object changed parents, or a
    /// canvas its order. A frame that changes none of those keeps the lists it had.
    /// </summary>
    internal void EnsureDrawOrder()
    {
        if (!drawOrderDirty) return;
        drawOrderDirty = false;
        // Insertion sort: stable, allocation-free, and the list is nearly always in order already.
        InsertionSort.By(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(canvases), default(CanvasOrder));
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            c.graphics.Clear();
            Collect(c.GameObject, c.graphics, root: true);
        }
    }

    private static bool After(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder > b.SortOrder : a.enableSequence > b.enableSequence;

    private readonly struct CanvasOrder : IComparer<Canvas>
    {
        public int Compare(Canvas? a, Canvas? b) => After(a!, b!) ? 1 : After(b!, a!) ? -1 : 0;
    }

    private static void Collect(GameObject go, List<UiGraphic> into, bool root)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.components;
        if (!root)
        {
            for (int k = 0; k < comps.Count; k++)
            {
                if (comps[k] is Canvas nested && nested.Enabled) return; // it draws as a canvas of its own
            }
        }
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is UiGraphic g && g.IsActiveAndEnabled && g.CheckRect()) into.Add(g);
        }
        var t = go.Transform;
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i).GameObject, into, root: false);
    }
}
