using System.Numerics;
using Clearway.Engine;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

/// <summary>
/// The closed list of value types the save store keeps. Each has a stable tag that the save file stores in
/// place of a type name, so a file can only ever produce records of these types; the legacy JSON reader
/// resolves type names through the same list.
/// </summary>
internal static class SaveTypes
{
    private static readonly Dictionary<string, SaveKind> ByTag = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, SaveKind> ByValueType = new();
    private static readonly Dictionary<Type, SaveKind> ByRecordType = new();

    /// <summary>
    /// Formatters of the engine's colours and the vectors first; everything else from the standard
    /// resolvers (never the typeless ones). Untrusted-data security bounds the depth of what is read; the
    /// depth guard bounds what is written, so a value that refers to itself fails instead of recursing forever.
    /// Made on first use: setting up the resolvers builds a dynamic assembly and seeds a hash key from the system's
    /// cryptographic library, megabytes and milliseconds a start that reads only the store's own kinds never needs.
    /// </summary>
    internal static MessagePackSerializerOptions Options => Resolvers.Options;

    private static class Resolvers
    {
        internal static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
            .WithResolver(new DepthGuardResolver(CompositeResolver.Create(
                new IMessagePackFormatter[] { new ColorFormatter(), new Color32Formatter(), new Vector2Formatter(), new Vector3Formatter() },
                new IFormatterResolver[] { ContractlessStandardResolver.Instance })))
            .WithSecurity(MessagePackSecurity.UntrustedData);
    }

    // The scalars, colours and vectors go straight through the reader and writer, exactly as the formatters the
    // resolvers would pick write and read them (a test holds the two to the same bytes); decimal goes through them.
    private static readonly (string Tag, Func<SaveKind> Make)[] BuiltIn =
    {
        ("bool", () => new SaveKind<bool>("bool", new((ref MessagePackWriter w, bool v) => w.Write(v), (ref MessagePackReader r) => r.ReadBoolean()))),
        ("int", () => new SaveKind<int>("int", new((ref MessagePackWriter w, int v) => w.Write(v), (ref MessagePackReader r) => r.ReadInt32()))),
        ("long", () => new SaveKind<long>("long", new((ref MessagePackWriter w, long v) => w.Write(v), (ref MessagePackReader r) => r.ReadInt64()))),
        ("float", () => new SaveKind<float>("float", new((ref MessagePackWriter w, float v) => w.Write(v), (ref MessagePackReader r) => r.ReadSingle()))),
        ("double", () => new SaveKind<double>("double", new((ref MessagePackWriter w, double v) => w.Write(v), (ref MessagePackReader r) => r.ReadDouble()))),
        ("decimal", () => new SaveKind<decimal>("decimal", plain: null)),
        ("string", () => new SaveKind<string>("string", new((ref MessagePackWriter w, string v) => w.Write(v), (ref MessagePackReader r) => r.ReadString()!))),
        ("Color", () => new SaveKind<Color>("Color", new(ColorFormatter.Write, ColorFormatter.Read))),
        ("Color32", () => new SaveKind<Color32>("Color32", new(Color32Formatter.Write, Color32Formatter.Read))),
        ("Vector2", () => new SaveKind<Vector2>("Vector2", new(Vector2Formatter.Write, Vector2Formatter.Read))),
        ("Vector3", () => new SaveKind<Vector3>("Vector3", new(Vector3Formatter.Write, Vector3Formatter.Read))),
    };

    static SaveTypes() => Reset();

    /// <summary>Changes whenever the list changes, so tables derived from it know to rebuild.</summary>
    internal static int Version { get; private set; }

    internal static IEnumerable<SaveKind> All => ByTag.Values;

    internal static SaveKind? ForTag(string tag) => ByTag.GetValueOrDefault(tag);
    internal static SaveKind? ForValueType(Type t) => ByValueType.GetValueOrDefault(t);
    internal static SaveKind? ForRecord(ISaveItem record) => ByRecordType.GetValueOrDefault(record.GetType());

    /// <summary>The tag of a value type if it is on the list, else its plain name (for messages).</summary>
    internal static string Describe(Type valueType) => ForValueType(valueType)?.Tag ?? valueType.Name;

    internal static void Register<T>(string tag)
    {
        if (string.IsNullOrEmpty(tag)) throw new ArgumentException("A save type needs a non-empty tag.", nameof(tag));
        if (ByTag.TryGetValue(tag, out var existing))
        {
            if (existing.ValueType == typeof(T)) return;
            throw new ArgumentException($"The save tag '{tag}' already stands for {existing.ValueType}.", nameof(tag));
        }
        if (ByValueType.TryGetValue(typeof(T), out var other))
            throw new ArgumentException($"{typeof(T)} is already kept in saves under the tag '{other.Tag}'.", nameof(tag));
        Add(new SaveKind<T>(tag));
    }

    /// <summary>
    /// The types a value of <paramref name="root"/> can hold that the legacy text names: the type itself, the
    /// element and argument types of arrays and generic collections, and the public fields and properties of
    /// the game's own types, followed down. Framework types are not looked into, only named.
    /// </summary>
    internal static IEnumerable<Type> Reachable(Type root)
    {
        var seen = new HashSet<Type>();
        var todo = new Stack<Type>();
        todo.Push(root);
        while (todo.Count > 0)
        {
            var t = todo.Pop();
            if (!seen.Add(t)) continue;
            yield return t;
            if (t.IsArray) todo.Push(t.GetElementType()!);
            if (t.IsGenericType) foreach (var a in t.GetGenericArguments()) todo.Push(a);
            if (t.IsPrimitive || t.IsEnum || t == typeof(string) || IsFramework(t)) continue;
            const System.Reflection.BindingFlags instancePublic = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public;
            foreach (var f in t.GetFields(instancePublic)) todo.Push(f.FieldType);
            foreach (var p in t.GetProperties(instancePublic))
                if (p.GetMethod != null && p.GetIndexParameters().Length == 0) todo.Push(p.PropertyType);
        }
    }

    private static bool IsFramework(Type t) =>
        t.Assembly == typeof(object).Assembly || (t.Assembly.GetName().Name ?? "").StartsWith("System.", StringComparison.Ordinal);

    /// <summary>Back to the built-in list.</summary>
    internal static void Reset()
    {
        ByTag.Clear();
        ByValueType.Clear();
        ByRecordType.Clear();
        foreach (var (_, make) in BuiltIn) Add(make());
    }

    private static void Add(SaveKind kind)
    {
        ByTag.Add(kind.Tag, kind);
        ByValueType.Add(kind.ValueType, kind);
        ByRecordType.Add(kind.RecordType, kind);
        Version++;
    }
}
