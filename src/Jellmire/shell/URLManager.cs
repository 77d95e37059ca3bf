using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>Opens the link a button passes in the system browser.</summary>
public sealed class URLManager : Component
{
    public void OpenURL(string? url)
    {
        if (url is null)
        {
            Log.Info("The Url Is Null");
            return;
        }
        Engine.Device.OpenUrl(url);
    }
}
