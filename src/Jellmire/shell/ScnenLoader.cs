using System.Collections;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Shell;

/// <summary>The splash: fades a picture in and out, then loads the scene named in loadLevel.</summary>
public sealed class ScnenLoader : Component
{
    public UiImage splashImage = null!;
    public string loadLevel = "";

    protected override void OnStart() => StartRoutine(Run());

    private IEnumerator Run()
    {
        splashImage.CrossFadeAlpha(0f, 0f);
        FadeIn();
        yield return Wait.Seconds(2.0f);
        FadeOut();
        yield return Wait.Seconds(1.0f);
        Scenes.Load(loadLevel);
    }

    private void FadeIn() => splashImage.CrossFadeAlpha(1f, 1.5f);

    private void FadeOut() => splashImage.CrossFadeAlpha(0f, 2.5f);
}
