/*
 * Turns a method name on a component into a reflected call. SceneEventBase resolves each binding
 * as it is made, so a bad name fails there, and Invoke then reuses the cached method.
 */
using System.Reflection;

namespace Jellmire.Engine.Core;

/// <summary>
/// A call that scene data binds: a public method of a component, with no argument, a constant
/// argument, or the value the event hands over.
/// </summary>
public sealed class PersistentCall
{
    private MethodInfo? method;

    public PersistentCall(Component target, string methodName, bool hasConstant, object? constant)
    {
        Target = target ?? throw new ArgumentNullException(nameof(target));
        MethodName = methodName;
        HasConstant = hasConstant;
        Constant = constant;
    }

    public Component Target { get; }
    public string MethodName { get; }
    public bool HasConstant { get; }
    public object? Constant { get; }

    internal MethodInfo Resolve(Type? dynamicArg)
    {
        // The first match is kept whatever dynamicArg later calls pass, so a binding belongs to
        // one event value type.
        if (method is not null) return method;
        var candidates = Target.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public)
            .Where(m => m.Name == MethodName).ToArray();
        // A fitting one-parameter method ends the search; a parameterless one is only a fallback,
        // and is not considered with a constant.
        MethodInfo? found = null;
        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (HasConstant)
            {
                // Null fits only reference or nullable parameters; other constants are not
                // converted, so int 5 does not match a float parameter.
                if (ps.Length == 1 && (Constant is null
                        ? !ps[0].ParameterType.IsValueType || Nullable.GetUnderlyingType(ps[0].ParameterType) is not null
                        : ps[0].ParameterType.IsInstanceOfType(Constant)))
                { found = m; break; }
            }
            else if (dynamicArg is not null && ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(dynamicArg)) { found = m; break; }
            else if (ps.Length == 0) found ??= m;
        }
        return method = found ?? throw new MissingMethodException(
            $"{Target.GetType().Name} has no public method '{MethodName}' that this binding can call.");
    }

    internal void Invoke(object? dynamicValue, Type? dynamicType)
    {
        if (Target.IsDestroyed) return;
        var m = Resolve(dynamicType);
        var ps = m.GetParameters();
        object?[]? args = ps.Length == 0 ? null : [HasConstant ? Constant : dynamicValue];
        try { m.Invoke(Target, args); }
        catch (TargetInvocationException tie) when (tie.InnerException is not null)
        {
            // Rethrows the method's own exception with its stack trace, not the reflection
            // wrapper.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(tie.InnerException).Throw();
        }
    }

    /// <summary>
    /// The copy starts unresolved, so its method is looked up at its first Invoke.
    /// </summary>
    internal PersistentCall CopyFor(Func<object?, object?> remap) =>
        new((Component)remap(Target)!, MethodName, HasConstant, Constant);
}
