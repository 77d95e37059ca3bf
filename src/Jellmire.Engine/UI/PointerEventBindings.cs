namespace Jellmire.Engine.UI;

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
