namespace Jellmire.Engine.UI;

/// <summary>Receives the press of a pointer that went down on its element (or on something under it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventInfo e);
}
