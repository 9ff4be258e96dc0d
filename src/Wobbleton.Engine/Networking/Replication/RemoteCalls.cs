using System.Collections.Concurrent;
using System.Reflection;
using Wobbleton.Engine.Core;
using Wobbleton.Engine.Diagnostics;

namespace Wobbleton.Engine.Networking.Replication;

/// <summary>How delivering one remote call went.</summary>
public enum CallOutcome
{
    /// <summary>At least one handler ran (or threw, which is logged).</summary>
    Delivered,
    /// <summary>No component of the object has a callable method of that name.</summary>
    UnknownMethod,
    /// <summary>Methods of that name exist, but none takes these argument types.</summary>
    WrongArguments,
    /// <summary>The name is not one that may be called from the network.</summary>
    NotCallable,
}

/// <summary>
/// Runs a named remote call on the components of an object: every component with a public instance method of that
/// name whose parameters take the arguments (exactly: int, float, string, bool; null for a string) runs it. A handler
/// may declare fewer arguments' worth of trailing parameters if they have defaults, and a last parameter of type
/// <see cref="RemoteCallInfo"/> to learn the sender. Only names that begin with one of <see cref="CallablePrefixes"/>
/// can be called, so a peer can never reach an ordinary method of the object. Handlers that throw are logged;
/// nothing is thrown to the caller.
/// </summary>
public static class RemoteCalls
{
    static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Candidates = new();
    static IReadOnlyList<string> prefixes = [];

    /// <summary>Name prefixes of the methods peers may call (the game marks its handlers by their names). None by default.</summary>
    public static IReadOnlyList<string> CallablePrefixes
    {
        get => prefixes;
        set => prefixes = value.ToArray();
    }

    public static bool IsCallableName(string method)
    {
        foreach (var p in prefixes)
            if (p.Length > 0 && method.Length > p.Length && method.StartsWith(p, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Runs <paramref name="method"/> with <paramref name="args"/> on the components of <paramref name="target"/>.</summary>
    public static CallOutcome Invoke(GameObject target, string method, object?[] args, RemoteCallInfo info)
    {
        if (!IsCallableName(method)) return CallOutcome.NotCallable;
        bool named = false, ran = false;
        var components = target.Components;
        for (int c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component.IsDestroyed) continue;
            var found = Candidates.GetOrAdd((component.GetType(), method), static key => Find(key.Item1, key.Item2));
            if (found.Length == 0) continue;
            named = true;
            foreach (var m in found)
            {
                if (Bind(m, args, info) is not { } bound) continue;
                ran = true;
                try { m.Invoke(component, bound); }
                catch (TargetInvocationException e)
                {
                    Log.Error($"Remote call {method} on {component.GetType().Name} of '{target.Name}' failed: {e.InnerException ?? e}");
                }
                break;
            }
        }
        return ran ? CallOutcome.Delivered : named ? CallOutcome.WrongArguments : CallOutcome.UnknownMethod;
    }

    static MethodInfo[] Find(Type type, string name)
    {
        var list = new List<MethodInfo>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
            if (m.Name == name && !m.IsGenericMethodDefinition && !m.IsSpecialName) list.Add(m);
        return list.ToArray();
    }

    /// <summary>The argument array for <paramref name="m"/>, or null when the arguments do not fit its parameters.</summary>
    static object?[]? Bind(MethodInfo m, object?[] args, RemoteCallInfo info)
    {
        var parameters = m.GetParameters();
        int count = parameters.Length;
        bool wantsInfo = count > 0 && parameters[count - 1].ParameterType == typeof(RemoteCallInfo);
        int formal = wantsInfo ? count - 1 : count;
        if (args.Length > formal) return null;
        for (int i = 0; i < formal; i++)
        {
            var p = parameters[i];
            if (p.IsOut || p.ParameterType.IsByRef) return null;
            if (i >= args.Length) { if (!p.HasDefaultValue) return null; continue; }
            if (!Fits(args[i], p.ParameterType)) return null;
        }
        var bound = new object?[count];
        for (int i = 0; i < formal; i++) bound[i] = i < args.Length ? args[i] : parameters[i].DefaultValue;
        if (wantsInfo) bound[count - 1] = info;
        return bound;
    }

    static bool Fits(object? value, Type type) => value == null ? type == typeof(string) : value.GetType() == type;
}
