using System.Collections.Concurrent;
using System.Reflection;

/// <summary>
/// What injection needs to know about a class, found once per class: its marked fields and the complete list of
/// the interfaces it implements. Every scene load injects the whole world, so reflecting each time would dominate.
/// </summary>
internal static class InjectionCache
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Marked = new();
    private static readonly ConcurrentDictionary<Type, Type[]> InterfaceLists = new();

    /// <summary>
    /// Marked instance fields of any access level of the class and its bases, except fields a base declares
    /// private; statics never. Declared by the class itself first, then by each base in turn.
    /// </summary>
    public static FieldInfo[] MarkedFields(Type type) => Marked.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        var found = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(flags))
            {
                if (k != t && f.IsPrivate) continue;
                if (IsMarked(f)) found.Add(f);
            }
        }
        return found.ToArray();
    });

    /// <summary>Every interface the type implements, inherited ones included.</summary>
    public static Type[] Interfaces(Type type) => InterfaceLists.GetOrAdd(type, static t => t.GetInterfaces());

    public static bool Implements(Type type, Type iface)
    {
        foreach (var i in Interfaces(type))
            if (i == iface) return true;
        return false;
    }

    private static bool IsMarked(FieldInfo f)
    {
        foreach (var a in f.GetCustomAttributes(inherit: false))
            if (a.GetType() == typeof(InjectAttribute)) return true;
        return false;
    }
}
