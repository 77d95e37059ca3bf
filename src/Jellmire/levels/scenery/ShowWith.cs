using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Scenery;

/// <summary>Shows and hides a graphic together with another (a caption on its picture).</summary>
internal sealed class ShowWith : Component
{
    public UiGraphic source = null!;

    protected override void OnStart() => Apply();
    protected override void OnLateFrame() => Apply();

    private void Apply()
    {
        if (source != null && Owner.Get<UiGraphic>() is { } g) g.Enabled = source.Enabled;
    }
}
