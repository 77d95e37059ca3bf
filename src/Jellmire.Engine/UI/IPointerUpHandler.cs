namespace Jellmire.Engine.UI;

/// <summary>Receives the release of a pointer that was pressed on its element, wherever it is released.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventInfo e);
}
