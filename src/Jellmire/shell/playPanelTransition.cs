using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Shell;

/// <summary>A panel that starts at zero scale and pops open and shut.</summary>
public sealed class playPanelTransition : Component
{
    protected override void OnStart() => Owner.LocalScale = Vector3.Zero;

    public void Open() => Tweens.Scale(Owner, new Vector3(1, 1, 0), 0.8f, Ease.Linear);

    public void Close() => Tweens.Scale(Owner, Vector3.Zero, 1.0f, Ease.BackIn);
}
