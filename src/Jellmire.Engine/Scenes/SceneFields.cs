using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Jellmire.Engine.Scenes;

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

    /// <summary>Copies every scene field of a template's component onto its copy (same type).</summary>
    internal static void CopyAll(Component from, Component to, Func<object?, object?> remap) =>
        Copiers.GetOrAdd(from.GetType(), static t => new Copier(Of(t))).Copy(from, to, remap);

    private static readonly ConcurrentDictionary<Type, Copier> Copiers = new();

    private static readonly MethodInfo CopyValueMethod =
        typeof(SceneFields).GetMethod(nameof(CopyValue), BindingFlags.Static | BindingFlags.NonPublic)!;

    /// <summary>
    /// One type's field copy. A type copied often (list entries, shots) gets a compiled copy,
    /// since reading and writing each field by reflection costs microseconds per component;
    /// types copied a few times stay on reflection, so start-up compiles nothing for them.
    /// </summary>
    private sealed class Copier(IReadOnlyList<FieldInfo> fields)
    {
        private const int CompileAfter = 32;
        private int copies;
        private Action<Component, Component, Func<object?, object?>>? compiled;

        public void Copy(Component from, Component to, Func<object?, object?> remap)
        {
            if (compiled is null && Interlocked.Increment(ref copies) == CompileAfter) compiled = Compile(from.GetType());
            if (compiled is { } c)
            {
                c(from, to, remap);
                return;
            }
            foreach (var f in fields) f.SetValue(to, CopyValue(f.GetValue(from), remap));
        }

        private Action<Component, Component, Func<object?, object?>> Compile(Type type)
        {
            var a = Expression.Parameter(typeof(Component), "from");
            var b = Expression.Parameter(typeof(Component), "to");
            var remap = Expression.Parameter(typeof(Func<object?, object?>), "remap");
            var src = Expression.Variable(type, "src");
            var dst = Expression.Variable(type, "dst");
            var body = new List<Expression> { Expression.Assign(src, Expression.Convert(a, type)), Expression.Assign(dst, Expression.Convert(b, type)) };
            foreach (var f in fields)
            {
                Expression value = Expression.Field(src, f);
                // Plain values are copied as they are; anything that may hold a reference into the template goes through CopyValue.
                var plain = f.FieldType == typeof(string) || (f.FieldType.IsValueType && !typeof(ICopyableValue).IsAssignableFrom(f.FieldType));
                if (!plain)
                    value = Expression.Convert(Expression.Call(CopyValueMethod, Expression.Convert(value, typeof(object)), remap), f.FieldType);
                body.Add(Expression.Assign(Expression.Field(dst, f), value));
            }
            return Expression.Lambda<Action<Component, Component, Func<object?, object?>>>(
                Expression.Block([src, dst], body), a, b, remap).Compile();
        }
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
