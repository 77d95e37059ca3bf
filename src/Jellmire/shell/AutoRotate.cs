using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>Once per scene start, asks for portrait or landscape-left, whichever is nearer 16:9.</summary>
public sealed class AutoRotate : Component
{
    protected override void OnStart() => SetBestOrientation();

    private void SetBestOrientation()
    {
        float w = Screen.Width, h = Screen.Height;
        var a = MathF.Abs(16f / 9f - h / w);
        var b = MathF.Abs(16f / 9f - w / h);
        Engine.Device.RequestOrientation(a < b ? ScreenOrientation.Portrait : ScreenOrientation.LandscapeLeft);
    }
}
