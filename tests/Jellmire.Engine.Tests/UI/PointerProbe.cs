/*
 * Keeps a log of pointer events for the tests: the handlers append to Events and Infos in step, so
 * equal indexes mean the same event until one list is cleared alone.
 */
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

/// <summary>Records what pointer events reach it.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    public readonly List<string> Events = [];
    public readonly List<PointerEventInfo> Infos = [];

    public void OnPointerDown(PointerEventInfo e) { Events.Add($"down{e.PointerId}"); Infos.Add(e); }
    public void OnPointerDrag(PointerEventInfo e) { Events.Add($"drag{e.PointerId}"); Infos.Add(e); }
    public void OnPointerUp(PointerEventInfo e) { Events.Add($"up{e.PointerId}"); Infos.Add(e); }
}
