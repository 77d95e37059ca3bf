using Jellmire.Engine;

namespace Jellmire.Account.Shop;

/// <summary>Asks for the owned-first order once at scene start.</summary>
public sealed class OrderSlimes : Component
{
    public SlimeOrderManager slimeOrderManager = null!;
    public SceneObject slimeGroup = null!;

    protected override void OnStart() => slimeOrderManager.ReorderSlimesBasedOnOwnership(slimeGroup);
}
