/*
 * Uses reflection to find which of three per-frame callbacks a behaviour's class overrides, and
 * lists a class's ancestry below Behaviour. OverridesOf takes the runtime type, checks each
 * callback through Overridden and joins the answers as flags. Both results are cached per type in
 * static concurrent dictionaries, so later queries skip the reflection.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Palisade.Engine;

/// <summary>Which per-frame callbacks a behaviour class overrides, so the world only calls those.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    EveryFrame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
}

internal static class BehaviourTypeInfo
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Overrides = new();
    /// <summary>
    /// Callers receive the cached array itself, so they must not modify it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Type[]> Lineages = new();

    public static BehaviourCallbacks OverridesOf(Behaviour behaviour) => OverridesOf(behaviour.GetType());

    private static BehaviourCallbacks OverridesOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
    {
        if (Overrides.TryGetValue(type, out var known)) return known;
        var result = BehaviourCallbacks.None;
        if (Overridden(type, nameof(Behaviour.OnEveryFrame))) result |= BehaviourCallbacks.EveryFrame;
        if (Overridden(type, nameof(Behaviour.OnPhysicsStep))) result |= BehaviourCallbacks.PhysicsStep;
        if (Overridden(type, nameof(Behaviour.OnLateFrame))) result |= BehaviourCallbacks.LateFrame;
        return Overrides.GetOrAdd(type, result);
    }

    /// <summary>The class and its base classes up to, not including, <see cref="Behaviour"/>.</summary>
    public static Type[] LineageOf(Type type) => Lineages.GetOrAdd(type, static t =>
    {
        var list = new List<Type>();
        // With C deriving from B and B from Behaviour, this gives [C, B]; Behaviour itself gives
        // an empty array.
        for (var c = t; c is not null && c != typeof(Behaviour); c = c.BaseType) list.Add(c);
        return list.ToArray();
    });

    private static bool Overridden([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // An override inherited from an intermediate class counts; a method that hides the
        // callback with new does not, because its base definition is itself.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
