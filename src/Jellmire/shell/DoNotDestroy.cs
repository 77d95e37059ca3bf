using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>Keeps the first background-music object alive across scene loads; later copies remove themselves.</summary>
public sealed class DoNotDestroy : Component
{
    protected override void OnCreate()
    {
        if (FindActiveWithTag(Tags.GameMusic).Count > 1) Destroy(Owner);
        SurviveSceneLoads(Owner);
    }
}
