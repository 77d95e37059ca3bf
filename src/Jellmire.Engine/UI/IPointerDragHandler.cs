namespace Jellmire.Engine.UI;

/// <summary>Receives every move of a pointer pressed on its element, also outside its rect.</summary>
public interface IPointerDragHandler
{
    void OnPointerDrag(PointerEventInfo e);
}
