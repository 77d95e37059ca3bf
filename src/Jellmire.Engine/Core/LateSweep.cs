namespace Jellmire.Engine.Core;

/// <summary>
/// Lists of components that keep their destroyed ones until those make up an eighth of the list,
/// then drop them all in one order-keeping sweep: a destroy costs a share of a sweep, not a walk
/// of the whole list. Whatever reads such a list skips destroyed components.
/// </summary>
internal static class LateSweep
{
    public static bool Due(int gone, int count) => gone > 0 && gone * 8 >= count;

    public static void Drop<T>(List<T> list) where T : Component => list.RemoveAll(static c => c.destroyed);
}
