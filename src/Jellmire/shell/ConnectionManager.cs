using System.Collections;
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Shell;

/// <summary>
/// "Connecting to server" panel: shows its status line until told the connection is up, then
/// slides out to the right and reveals the main menu.
/// </summary>
public sealed class ConnectionManager : Component
{
    public RichTextLabel statusText = null!;
    public UiElement panelRect = null!;
    public SceneObject MainMenuPanel = null!;
    public SceneObject TransitionInternetPanel = null!;
    private bool isConnected;
    private bool isSlidingOut;
    private float timer;
    private float displayTime = 1.0f;
    private float slideSpeed = 10.0f;

    /// <summary>Starts one more status routine; there is no guard, so two calls run two.</summary>
    public void TransitionUpdateStatus() => StartRoutine(UpdateStatus());

    public void SetConnected(bool value) => isConnected = value;

    private IEnumerator UpdateStatus()
    {
        while (true)
        {
            if (!isConnected)
            {
                statusText.Text = "Connecting to server";
                timer += Time.FrameTime;
                if (timer > displayTime)
                {
                    statusText.Text = statusText.Text + "...";
                    timer = 0f;
                }
            }
            else if (!isSlidingOut)
            {
                SlideOut();
            }
            yield return Wait.NextFrame;
        }
    }

    private void SlideOut()
    {
        var target = new Vector2(panelRect.Width, 0);
        var next = VectorMath.MoveTowards(panelRect.AnchoredPosition, target, slideSpeed * Time.FrameTime);
        panelRect.AnchoredPosition = next;
        if ((next - target).LengthSquared() < 1e-10f)
        {
            MainMenuPanel.SetActive(true);
            TransitionInternetPanel.SetActive(false);
            isSlidingOut = true;
        }
    }
}
