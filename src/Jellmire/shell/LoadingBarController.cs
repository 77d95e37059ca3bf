using System.Collections;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Shell;

/// <summary>
/// The main menu's start-up bar: fills by a fixed step per frame with staged texts, then starts
/// the curtain to the login panel. It measures no real work; its pace is one step per frame.
/// </summary>
public sealed class LoadingBarController : Component
{
    public SceneTransition sceneTransition = null!;
    public UiElement panelRect = null!;
    public SceneObject TransitionInternetPanel = null!;
    public UiSlider loadingBar = null!;
    public RichTextLabel loadingText = null!;
    private float smoothSpeed = 0.01f;

    protected override void OnStart()
    {
        TransitionInternetPanel.SetActive(true);
        StartRoutine(IncrementLoadingProgress());
        panelRect.AnchoredPosition = new System.Numerics.Vector2(-panelRect.Width, 0);
    }

    private IEnumerator IncrementLoadingProgress()
    {
        // 32-bit sums on purpose: 100 additions of 0.01f stay below 1, so the bar takes 101.
        var progress = 0f;
        do
        {
            progress += smoothSpeed;
            loadingBar.Value = progress;
            loadingText.Text = GetLoadingText(progress);
            yield return Wait.NextFrame;
        } while (progress < 1f);

        loadingText.Text = "Done!";
        TransitionInternetPanel.SetActive(true);
        sceneTransition.TriggerTransition();
    }

    private static string GetLoadingText(float progress)
    {
        if (progress < 0.2f) return "Connecting to Jellmire...";
        if (progress < 0.4f) return "Preparing game...";
        if (progress < 0.6f) return "Almost there...";
        if (progress < 0.8f) return "Loading assets...";
        return "Finishing up...";
    }
}
