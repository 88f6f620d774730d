using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Squirmet.Platform.Engine;

/// <summary>
/// Methods reached by name (scheduled calls, clip events), looked up once per (type, name) and
/// compiled to delegates so that a call costs no reflection.
/// </summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Parameterless = new();
    private static readonly ConcurrentDictionary<(Type, string), Action<Component, string>?> WithString = new();
    private const BindingFlags AnyInstance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>The parameterless method <paramref name="name"/> of <paramref name="type"/> (any visibility, inherited too).</summary>
    /// <exception cref="ArgumentException">No such method.</exception>
    public static Action<Component> GetParameterless(Type type, string name) =>
        Parameterless.GetOrAdd((type, name), static key =>
        {
            var method = FindMethod(key.Item1, key.Item2, Type.EmptyTypes)
                ?? throw new ArgumentException($"{key.Item1.Name} has no parameterless method named '{key.Item2}'.", "methodName");
            var target = Expression.Parameter(typeof(Component), "c");
            var body = Expression.Call(Expression.Convert(target, key.Item1), method);
            return Expression.Lambda<Action<Component>>(body, target).Compile();
        });

    /// <summary>The method <paramref name="name"/>(string) of <paramref name="type"/>, or null when it has none.</summary>
    public static Action<Component, string>? GetWithString(Type type, string name) =>
        WithString.GetOrAdd((type, name), static key =>
        {
            var method = FindMethod(key.Item1, key.Item2, new[] { typeof(string) });
            if (method == null) return null;
            var target = Expression.Parameter(typeof(Component), "c");
            var arg = Expression.Parameter(typeof(string), "s");
            var body = Expression.Call(Expression.Convert(target, key.Item1), method, arg);
            return Expression.Lambda<Action<Component, string>>(body, target, arg).Compile();
        });

    private static MethodInfo? FindMethod(Type type, string name, Type[] parameters)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, AnyInstance, null, parameters, null);
            if (m != null && !m.IsGenericMethodDefinition) return m;
        }
        return null;
    }
}
