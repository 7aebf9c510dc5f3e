/*
 * Picks the method for a message among the cached methods of that name with at most one parameter,
 * preferring one that accepts the argument over a parameterless one.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace GameEngine;

/// <summary>Finds SendMessage receivers by name, caching the lookup per type and name.</summary>
internal static class MessageMethods
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Cache = new();

    public static MethodInfo? Find(Type type, string name, object? argument)
    {
        var candidates = Cache.GetOrAdd((type, name), static key =>
            key.Item1.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(m => m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                .ToArray());
        foreach (var m in candidates)
        {
            var p = m.GetParameters();
            // A null argument fits only a parameter that is not a value type. No numeric
            // conversion is tried: an int 5 does not match a float parameter, so the parameterless
            // loop decides.
            if (p.Length == 1 && (argument is null ? !p[0].ParameterType.IsValueType : p[0].ParameterType.IsInstanceOfType(argument)))
                return m;
        }
        foreach (var m in candidates)
        {
            if (m.GetParameters().Length == 0)
                return m;
        }
        return null;
    }
}
