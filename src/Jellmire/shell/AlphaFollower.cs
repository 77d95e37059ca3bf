using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>Keeps a label's opacity in step with an image's rendered alpha (the splash title fades with its picture).</summary>
internal sealed class AlphaFollower : Component
{
    public Engine.UI.UiImage source = null!;
    public Engine.UI.UiGraphic target = null!;

    protected override void OnLateFrame() => Apply();
    protected override void OnStart() => Apply();

    private void Apply()
    {
        var c = target.Color;
        target.Color = c with { A = source.RenderedAlpha };
    }
}
