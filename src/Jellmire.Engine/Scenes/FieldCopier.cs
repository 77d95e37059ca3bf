using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Jellmire.Engine;

/// <summary>
/// The fields of a component that scene data may set and that a template copy carries:
/// every public instance field, and non-public ones marked [SceneField].
/// </summary>
public static class SceneFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => Cache.GetOrAdd(type, Collect);

    private static FieldInfo[] Collect(Type type)
    {
        var list = new List<FieldInfo>();
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(LiveRef); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute), inherit: false)) list.Add(f);
            }
        }
        return list.ToArray();
    }

    /// <summary>
    /// Sets a field the way scene data does; refuses fields the scene may not touch so a
    /// builder cannot reach into a component's private state by mistake.
    /// </summary>
    public static void Set(Component component, string fieldName, object? value)
    {
        var f = Of(component.GetType()).FirstOrDefault(x => x.Name == fieldName)
                ?? throw new ArgumentException($"{component.GetType().Name} has no scene-settable field '{fieldName}'.", nameof(fieldName));
        f.SetValue(component, value);
        if (component is Body2D or Shape2D) component.SettingChanged();
    }

    public static object? Get(Component component, string fieldName)
    {
        var f = component.GetType().GetField(fieldName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                ?? throw new ArgumentException($"{component.GetType().Name} has no field '{fieldName}'.", nameof(fieldName));
        return f.GetValue(component);
    }

    /// <summary>Copies a field value for a template copy, pointing references inside the template into the copy.</summary>
    internal static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null: return null;
            case LiveRef r: return remap(r);
            case string: return value;
            case ICopyableValue c: return c.CopyFor(remap);
            case Array a:
            {
                var copy = Array.CreateInstance(a.GetType().GetElementType()!, a.Length);
                for (var i = 0; i < a.Length; i++) copy.SetValue(CopyValue(a.GetValue(i), remap), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CopyValue(item, remap));
                return copy;
            }
            default: return value; // numbers, colours, vectors, shared assets
        }
    }
}
