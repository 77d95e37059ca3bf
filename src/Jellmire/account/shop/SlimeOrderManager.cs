using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Account.Shop;

/// <summary>Moves the shop's owned slimes to the front of the slime group.</summary>
public sealed class SlimeOrderManager : Component
{
    private static readonly PerEngine<SlimeOrderManager> Slot = new();

    /// <summary>The manager created last.</summary>
    public static SlimeOrderManager? Instance
    {
        get => Slot.Value;
        private set => Slot.Value = value;
    }

    protected override void OnCreate() => Instance = this;

    /// <summary>Sends the record's read; the group is reordered when it is answered.</summary>
    public void ReorderSlimesBasedOnOwnership(SceneObject slimeGroup) =>
        Engine.Services.Get<BackendClient>().GetUserData(new UserDataRequest(), result =>
        {
            if (result?.Data is null || !result.Data.TryGetValue(SlimeInventoryRecord.Key, out var entry)) return;
            Reorder(slimeGroup, SlimeInventoryRecord.Split(entry.Value));
        }, OnPlayFabError);

    /// <summary>One pass: each owned child, visited in order, moves to the front (so the owned block comes out reversed).</summary>
    internal static void Reorder(SceneObject slimeGroup, IReadOnlyList<string> pieces)
    {
        for (var i = 0; i < slimeGroup.ChildCount; i++)
        {
            var child = slimeGroup.GetChild(i);
            if (SlimeInventoryRecord.Contains(pieces, child.Name)) child.MoveToFirst();
        }
    }

    private void OnPlayFabError(BackendError error) => BackendLog.OneLine(Log, error.ErrorMessage);
}
