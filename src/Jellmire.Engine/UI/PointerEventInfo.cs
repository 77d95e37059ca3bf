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
