using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>What a pointer event tells its handler.</summary>
public sealed class PointerEventInfo
{
    /// <summary>0 is the mouse; touches have their own ids.</summary>
    public int PointerId { get; init; }

    /// <summary>Where the pointer is, in screen pixels (origin bottom-left, y up).</summary>
    public Vector2 Position { get; init; }

    /// <summary>Movement since the last event of this press.</summary>
    public Vector2 Delta { get; init; }

    /// <summary>Where the press started.</summary>
    public Vector2 PressPosition { get; init; }

    /// <summary>The camera of the press: null for screen-space canvases.</summary>
    public WorldCamera? PressCamera { get; init; }

    /// <summary>The object that was hit when the press began (the handler may sit above it).</summary>
    public SceneObject? PressedObject { get; init; }

    /// <summary>The object under the pointer now (null when nothing is).</summary>
    public SceneObject? ObjectUnderPointer { get; init; }

    /// <summary>Whether the pointer is over the handler's own object (or something under it) now.</summary>
    public bool IsOver(SceneObject obj)
    {
        for (var o = ObjectUnderPointer; o is not null; o = o.Parent)
            if (ReferenceEquals(o, obj)) return true;
        return false;
    }
}

/// <summary>Receives the press of a pointer that went down on its element (or on something under it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventInfo e);
}

/// <summary>Receives every move of a pointer pressed on its element, also outside its rect.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEventInfo e);
}

/// <summary>Receives the release of a pointer that was pressed on its element, wherever it is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventInfo e);
}

/// <summary>Receives the mouse wheel over its element.</summary>
public interface IPointerScrollHandler
{
    void OnPointerScroll(Vector2 amount, PointerEventInfo e);
}

/// <summary>
/// Binds pointer down and up on its element to public methods through scene data (on-screen
/// move buttons that press and release).
/// </summary>
public sealed class PointerEventBindings : Component, IPointerDownHandler, IPointerUpHandler
{
    public SceneEvent Down = new();
    public SceneEvent Up = new();

    public void OnPointerDown(PointerEventInfo e) => Down.Invoke();
    public void OnPointerUp(PointerEventInfo e) => Up.Invoke();
}
