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
    /// resolvers (never the typeless ones). Untrusted-data security bounds the depth of registered types.
    /// </summary>
    internal static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(CompositeResolver.Create(
            new IMessagePackFormatter[] { new ColorFormatter(), new Color32Formatter(), new Vector2Formatter(), new Vector3Formatter() },
            new IFormatterResolver[] { ContractlessStandardResolver.Instance }))
        .WithSecurity(MessagePackSecurity.UntrustedData);

    private static readonly (string Tag, Func<SaveKind> Make)[] BuiltIn =
    {
        ("bool", () => new SaveKind<bool>("bool")),
        ("int", () => new SaveKind<int>("int")),
        ("long", () => new SaveKind<long>("long")),
        ("float", () => new SaveKind<float>("float")),
        ("double", () => new SaveKind<double>("double")),
        ("decimal", () => new SaveKind<decimal>("decimal")),
        ("string", () => new SaveKind<string>("string")),
        ("Color", () => new SaveKind<Color>("Color")),
        ("Color32", () => new SaveKind<Color32>("Color32")),
        ("Vector2", () => new SaveKind<Vector2>("Vector2")),
        ("Vector3", () => new SaveKind<Vector3>("Vector3")),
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

/// <summary>How one allow-listed value type is written to and read from the save file.</summary>
internal abstract class SaveKind
{
    protected SaveKind(string tag, Type valueType, Type recordType)
    {
        Tag = tag;
        ValueType = valueType;
        RecordType = recordType;
    }

    public string Tag { get; }
    public Type ValueType { get; }
    public Type RecordType { get; }

    public abstract void WriteValue(ref MessagePackWriter writer, ISaveItem record);
    public abstract ISaveItem ReadRecord(ref MessagePackReader reader, string key);
}

internal sealed class SaveKind<T> : SaveKind
{
    // Resolved once: a type the resolvers cannot format fails at registration, not at the first save.
    private readonly IMessagePackFormatter<T> formatter = SaveTypes.Options.Resolver.GetFormatterWithVerify<T>();

    public SaveKind(string tag) : base(tag, typeof(T), typeof(SaveItem<T>)) { }

    public override void WriteValue(ref MessagePackWriter writer, ISaveItem record) =>
        formatter.Serialize(ref writer, ((SaveItem<T>)record).item, SaveTypes.Options);

    public override ISaveItem ReadRecord(ref MessagePackReader reader, string key) =>
        new SaveItem<T>(key, formatter.Deserialize(ref reader, SaveTypes.Options));
}
