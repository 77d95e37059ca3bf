/*
 * Finds by reflection which repeating steps a type overrides and caches the answer per type, so
 * Engine.OnComponentAdded lists a component only for the passes it needs.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Jellmire.Engine.Core;

/// <summary>Which of the repeating steps a component type overrides (bodies, shapes and UI parts override none).</summary>
internal static class StepOverrides
{
    private static readonly ConcurrentDictionary<Type, StepKinds> Cache = new();

    public static StepKinds Of(Type type) => Cache.GetOrAdd(type, Find);

    private static StepKinds Find(Type type)
    {
        // Overriding OnPhysicsStep and OnLateFrame gives 1 | 4 = 5.
        var kinds = StepKinds.None;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) kinds |= StepKinds.Physics;
        if (Overrides(type, nameof(Component.OnFrame))) kinds |= StepKinds.Frame;
        if (Overrides(type, nameof(Component.OnLateFrame))) kinds |= StepKinds.Late;
        if (Overrides(type, nameof(Component.OnGui))) kinds |= StepKinds.Gui;
        return kinds;
    }

    private static bool Overrides(Type type, string name)
    {
        // Stops before Component, whose own declarations must not count; an override inherited
        // from a class in between does.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                                null, Type.EmptyTypes, null);
            // The base definition must lead back to Component, so a method that hides the step
            // with "new" is not counted.
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
