using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tovarix.Game;

/// <summary>
/// Calls a public action by name on every component of the listener's object that has one, as buttons bind
/// actions by name. A text argument fills a text, enumeration or integer parameter; any other argument must
/// fit the parameter's type. An action that nobody receives is logged as an error.
/// </summary>
public static class ActionDispatcher
{
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Cache = new();

    [UnconditionalSuppressMessage("Trimming", "IL2072",
        Justification = "Component is annotated to keep its public methods; this assembly's analyser does not see that annotation.")]
    public static void Send(Component listener, string action, object? argument = null)
    {
        var received = false;
        foreach (var component in listener.GameObject.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var key = (component.GetType(), action, argument is not null);
            if (!Cache.TryGetValue(key, out var method)) method = Cache[key] = Find(component.GetType(), action, argument is not null);
            if (method is null) continue;
            received = true;
            // Unwrapped, so the log names the action's own exception (a clock-tamper stop depends on it).
            var args = argument is null ? null : new[] { Convert(argument, method.GetParameters()[0].ParameterType) };
            method.Invoke(component, BindingFlags.DoNotWrapExceptions, null, args, null);
        }
        if (!received)
            listener.Runtime.Log.Error($"ActionDispatcher: {listener.GameObject.Name} has no receiver for {action}.");
    }

    private static MethodInfo? Find([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name, bool withArgument)
    {
        foreach (var m in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (m.Name == name && m.GetParameters().Length == (withArgument ? 1 : 0)) return m;
        return null;
    }

    private static object? Convert(object argument, Type target)
    {
        if (target.IsInstanceOfType(argument)) return argument;
        if (argument is string text)
        {
            if (target.IsEnum) return Enum.Parse(target, text, ignoreCase: false);
            if (target == typeof(int)) return int.Parse(text, Extensions.Numbers);
            if (target == typeof(float)) return float.Parse(text, Extensions.Numbers);
            if (target == typeof(bool)) return bool.Parse(text);
        }
        throw new ArgumentException($"Cannot pass {argument.GetType().Name} as {target.Name}.");
    }
}
