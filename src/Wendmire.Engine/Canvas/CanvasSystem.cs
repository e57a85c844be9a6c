using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// The runtime's canvases: before the frame's updates it hands each finger's down, drag and up to the canvas
/// element under it, and after the GUI pass it lays every canvas out and leaves the drawing in
/// <see cref="DrawList"/> for the backend, which draws it over the scene and under the immediate-mode GUI.
/// </summary>
/// <remarks>
/// A finger belongs to the element it went down on until it lifts: its drags and its lift go there even after it
/// has left the element. Each event goes to the nearest object, from the hit element up, that has a handler for it.
/// </remarks>
public sealed class CanvasSystem : IComponentWatcher
{
    private readonly EngineRuntime runtime;
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, Press> presses = new();
    private readonly List<Node> nodes = new();
    private readonly List<int> ended = new();
    private readonly Dictionary<int, GameObject> lifted = new();

    internal CanvasSystem(EngineRuntime runtime) => this.runtime = runtime;

    public CanvasDrawList DrawList { get; } = new();

    /// <summary>The text box that has the keyboard, if any.</summary>
    public CanvasTextInput? FocusedInput { get; private set; }

    /// <summary>Elements laid out in the last draw (for figures and tests).</summary>
    public int ElementCount { get; private set; }

    /// <summary>The finger went down on a canvas element and has not lifted: it is the canvas's, not the world's.</summary>
    public bool IsPointerOnCanvas(int pointerId) => presses.ContainsKey(pointerId);

    /// <summary>
    /// The element a finger went down on, while it is down and in the frame it lifted (so a tap on a button is not
    /// also a tap on the world behind it); null for a finger the canvas did not catch.
    /// </summary>
    public GameObject? PressedObject(int pointerId) =>
        presses.TryGetValue(pointerId, out var press) ? press.Hit : lifted.GetValueOrDefault(pointerId);

    /// <summary>The topmost canvas element that would catch a finger at a screen point, or null.</summary>
    public GameObject? HitTest(Vector2 screen)
    {
        Collect();
        return Hit(screen)?.Object;
    }

    public void Focus(CanvasTextInput? input)
    {
        if (ReferenceEquals(FocusedInput, input)) return;
        var old = FocusedInput;
        FocusedInput = input;
        old?.Blurred();
    }

    void IComponentWatcher.ComponentAdded(Component c)
    {
        if (c is Canvas canvas) canvases.Add(canvas);
    }

    void IComponentWatcher.ComponentRemoved(Component c)
    {
        if (c is Canvas canvas) canvases.Remove(canvas);
        if (ReferenceEquals(c, FocusedInput)) FocusedInput = null;
    }

    // ---- pointers --------------------------------------------------------------------------------------------

    /// <summary>Sends this frame's finger events; the runtime calls it once per frame before the updates.</summary>
    internal void DispatchPointers()
    {
        var input = runtime.Input;
        lifted.Clear();
        if (FocusedInput is { } focused)
        {
            if (!focused.IsActiveAndEnabled) Focus(null);
            else if (input.InputString.Length > 0) focused.Type(input.InputString);
        }
        if (input.TouchCount == 0 && presses.Count == 0) return;

        bool collected = false;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            presses.TryGetValue(t.FingerId, out var press);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    if (press is not null) Lift(t.FingerId, press, t.Position, canceled: true);
                    if (!collected)
                    {
                        Collect();
                        collected = true;
                    }
                    Down(t);
                    break;
                case TouchPhase.Moved when press is not null:
                    var drag = Event(t.FingerId, t.Position, t.Position - press.Last, press.Start, press.Hit);
                    press.Last = t.Position;
                    Send(press.Drag, Kind.Drag, drag);
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled when press is not null:
                    if (!collected && t.Phase == TouchPhase.Ended)
                    {
                        Collect();
                        collected = true;
                    }
                    Lift(t.FingerId, press, t.Position, t.Phase == TouchPhase.Canceled);
                    break;
            }
        }
        // A finger that vanished without an end (the input was reset) lifts too.
        ended.Clear();
        if (presses.Count == 0) return;
        foreach (var id in presses.Keys)
        {
            bool there = false;
            for (int i = 0; i < input.TouchCount && !there; i++) there = input.GetTouch(i).FingerId == id;
            if (!there) ended.Add(id);
        }
        foreach (var id in ended) Lift(id, presses[id], presses[id].Last, canceled: true);
    }

    private void Down(Touch t)
    {
        // A window or control of the immediate-mode GUI lies over the canvas: the finger is the GUI's.
        if (runtime.Gui.IsOverControl(t.Position)) return;
        var node = Hit(t.Position);
        if (FocusedInput is { } focused && (node is null || !Within(node.Value.Object, focused.GameObject))) Focus(null);
        if (node is not { } hit || !hit.Interactable)
        {
            if (node is not null) presses[t.FingerId] = new Press(hit: node.Value.Object, t.Position); // caught, inert
            return;
        }
        var press = new Press(hit.Object, t.Position)
        {
            Down = Handler<IPointerDownHandler>(hit.Object),
            Drag = Handler<IDragHandler>(hit.Object),
            Up = Handler<IPointerUpHandler>(hit.Object),
            Click = Handler<IPointerClickHandler>(hit.Object),
        };
        presses[t.FingerId] = press;
        Send(press.Down, Kind.Down, Event(t.FingerId, t.Position, Vector2.Zero, t.Position, hit.Object));
    }

    private void Lift(int id, Press press, Vector2 position, bool canceled)
    {
        presses.Remove(id);
        lifted[id] = press.Hit;
        Send(press.Up, Kind.Up, Event(id, position, position - press.Last, press.Start, press.Hit));
        if (canceled || press.Click is null) return;
        if (Hit(position) is { } over && Within(over.Object, press.Click))
            Send(press.Click, Kind.Click, Event(id, position, position - press.Last, press.Start, press.Hit));
    }

    private static bool Within(GameObject hit, GameObject ancestor)
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, ancestor)) return true;
        return false;
    }

    /// <summary>The nearest object from <paramref name="hit"/> up (below the canvas) with a live handler of the kind.</summary>
    private static GameObject? Handler<T>(GameObject hit) where T : class
    {
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t.GetComponent<Canvas>() is not null) return null;
            foreach (var c in t.GameObject.Components)
                if (c is T && Live(c)) return t.GameObject;
        }
        return null;
    }

    private static bool Live(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled);

    private enum Kind { Down, Drag, Up, Click }

    private readonly PointerEvent shared = new(0, Vector2.Zero, Vector2.Zero, Vector2.Zero);

    private PointerEvent Event(int id, Vector2 position, Vector2 delta, Vector2 start, GameObject hit)
    {
        shared.Set(id, position, delta, start).PressedObject = hit;
        return shared;
    }

    private static void Send(GameObject? target, Kind kind, PointerEvent e)
    {
        if (target is null || target.IsDestroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!Live(c)) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down when c is IPointerDownHandler h: h.OnPointerDown(e); break;
                    case Kind.Drag when c is IDragHandler h: h.OnDrag(e); break;
                    case Kind.Up when c is IPointerUpHandler h: h.OnPointerUp(e); break;
                    case Kind.Click when c is IPointerClickHandler h: h.OnPointerClick(e); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error("Canvas", $"{c.GetType().Name} on {target.Name} failed on a pointer event: {ex}");
            }
            if (target.IsDestroyed) return;
        }
    }

    private Node? Hit(Vector2 screen)
    {
        // Nodes are in draw order, so the last that contains the point is on top.
        for (int i = nodes.Count - 1; i >= 0; i--)
        {
            var n = nodes[i];
            if (n.Raycast && n.Blocks && n.Screen.Contains(screen)) return n;
        }
        return null;
    }

    private sealed class Press(GameObject hit, Vector2 start)
    {
        public GameObject Hit { get; } = hit;
        public Vector2 Start { get; } = start;
        public Vector2 Last { get; set; } = start;
        public GameObject? Down, Drag, Up, Click;
    }

    // ---- layout and drawing ----------------------------------------------------------------------------------

    private readonly record struct Node(GameObject Object, Rect Screen, float Alpha, bool Interactable, bool Blocks, bool Raycast);

    /// <summary>Lays every canvas out and draws it; the runtime calls it after the GUI pass.</summary>
    internal void Draw()
    {
        DrawList.Clear();
        Walk(draw: true);
    }

    private void Collect() => Walk(draw: false);

    private Canvas[] ordered = [];

    private void Walk(bool draw)
    {
        nodes.Clear();
        if (canvases.Count == 0)
        {
            if (draw) ElementCount = 0;
            return;
        }
        if (ordered.Length != canvases.Count) ordered = new Canvas[canvases.Count];
        canvases.CopyTo(ordered);
        // Stable by sort order: canvases of equal order keep the order they were made in.
        for (int i = 1; i < ordered.Length; i++)
        {
            var c = ordered[i];
            int j = i - 1;
            while (j >= 0 && ordered[j].SortOrder > c.SortOrder) ordered[j + 1] = ordered[j--];
            ordered[j + 1] = c;
        }
        foreach (var canvas in ordered)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            var frame = new RectElement.Frame(canvas.ScreenRect, canvas.ScaleFactor);
            var root = canvas.Transform;
            for (int i = 0; i < root.ChildCount; i++) Visit(root.GetChild(i), frame, 1f, true, true, draw);
        }
        if (draw) ElementCount = nodes.Count;
    }

    private void Visit(Transform t, RectElement.Frame parent, float alpha, bool interactable, bool blocks, bool draw)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || go.IsPendingDestroy) return;
        var frame = parent;
        RectElement? rect = null;
        bool raycast = false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case RectElement r: rect = r; break;
                case CanvasGroup g:
                    alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                    interactable &= g.Interactable;
                    blocks &= g.BlocksPointer;
                    break;
            }
        }
        if (rect is not null) frame = parent.Enter(rect);
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not CanvasGraphic g || !g.Enabled) continue;
            raycast |= g.RaycastTarget;
            if (draw && alpha > 0f) g.Draw(DrawList, frame.Screen, frame.PixelsPerUnit, alpha);
        }
        if (rect is not null) nodes.Add(new Node(go, frame.Screen, alpha, interactable, blocks, raycast));
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), frame, alpha, interactable, blocks, draw);
    }
}
