/*
 * Walks from a type up through its bases to the nearest void instance method without parameters,
 * and keeps the answer.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wobbleton.Engine.Core;

/// <summary>Finds methods by name for timed calls, once per type and name.</summary>
static class ReflectionCache
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    public static MethodInfo? FindParameterless(Type type, string name) => Methods.GetOrAdd((type, name), static key =>
    {
        for (var t = key.Item1; t != null; t = t.BaseType)
        {
            // DeclaredOnly searches one level at a time, so a base class's private methods, which
            // a lookup on the derived type omits, are found too.
            var m = t.GetMethod(key.Item2, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void)) return m;
        }
        // The null is cached as well, so a missing name is not searched for again.
        return null;
    });
}
