using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>Receives the mouse wheel over its element.</summary>
public interface IPointerScrollHandler
{
    void OnPointerScroll(Vector2 amount, PointerEventInfo e);
}
