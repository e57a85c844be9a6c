using System.Numerics;

namespace Wendmire.Engine;

/// <summary>
/// One finger (or the mouse standing in for one) as a canvas control sees it. Positions are screen pixels. The
/// canvas reuses one event for every call, so a handler copies what it keeps rather than the event itself.
/// </summary>
public sealed class PointerEvent
{
    public PointerEvent(int pointerId, Vector2 position, Vector2 delta, Vector2 pressPosition) => Set(pointerId, position, delta, pressPosition);

    internal PointerEvent Set(int pointerId, Vector2 position, Vector2 delta, Vector2 pressPosition)
    {
        PointerId = pointerId;
        Position = position;
        Delta = delta;
        PressPosition = pressPosition;
        return this;
    }

    /// <summary>The finger's id as the input reports it; the mouse is 0 when it stands in for a finger.</summary>
    public int PointerId { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 Delta { get; private set; }

    public Vector2 PressPosition { get; private set; }

    /// <summary>The object the finger went down on (the hit element, before handlers were looked up).</summary>
    public GameObject? PressedObject { get; internal set; }
}

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

public interface IDragHandler
{
    void OnDrag(PointerEvent e);
}

public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Down and up on the same element, the finger still over it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>Listeners of a canvas control's event, called in the order they were added.</summary>
public sealed class CanvasEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(); }
            catch (Exception e) { Log.Error("Canvas", $"A listener failed: {e}"); }
        }
    }
}

/// <summary>Listeners that take the control's new value.</summary>
public sealed class CanvasEvent<T>
{
    private readonly List<Action<T>> listeners = new();

    public void AddListener(Action<T> listener) => listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int Count => listeners.Count;

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray())
        {
            try { l(value); }
            catch (Exception e) { Log.Error("Canvas", $"A listener failed: {e}"); }
        }
    }
}
