/*
 * Uses reflection to learn which lifecycle and pointer methods a component class overrides, and to
 * find its methods by name. Instances come from a static cache keyed by type; the constructor
 * works out the flags, which are only read afterwards. Name lookups are cached per instance as
 * they are asked for.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Clearway.Engine.Core;

/// <summary>What the engine needs to know about a component class, found once per class.</summary>
internal sealed class ComponentTraits
{
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();
    private readonly ConcurrentDictionary<string, MethodInfo?> _methods = new(StringComparer.Ordinal);
    private readonly Type _type;

    public readonly bool HasUpdate, HasStart, HasPointer, HasPause, HasQuit;

    private ComponentTraits(Type t)
    {
        _type = t;
        HasUpdate = Overrides(t, nameof(Component.Update));
        HasStart = Overrides(t, nameof(Component.Start));
        HasPause = Overrides(t, nameof(Component.OnApplicationPause));
        HasQuit = Overrides(t, nameof(Component.OnApplicationQuit));
        HasPointer = Overrides(t, nameof(Component.OnPointerEnter)) || Overrides(t, nameof(Component.OnPointerExit))
            || Overrides(t, nameof(Component.OnPointerDown)) || Overrides(t, nameof(Component.OnPointerUpAsButton));
    }

    public static ComponentTraits Of(Type t) => Cache.GetOrAdd(t, static t => new ComponentTraits(t));

    /// <summary>
    /// Climbs from the class to just below Component, so an override inherited from a class in
    /// between counts too.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        for (var k = t; k != null && k != typeof(Component); k = k.BaseType)
        {
            var m = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // The base definition tells a true override from a method that only hides the name
            // with its own declaration.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }

    /// <summary>The parameterless instance method of that name, of any access level, declared by the class or a base.</summary>
    public MethodInfo? Method(string name) => _methods.GetOrAdd(name, n =>
    {
        // The most derived match wins. Each level is searched by itself because reflection on a
        // derived type leaves out its bases' private methods.
        for (var k = _type; k != null && k != typeof(object); k = k.BaseType)
        {
            var m = k.GetMethod(n, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        // The null is cached too, so later requests for a missing name skip the search.
        return null;
    });
}
