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
            const System.Reflection.BindingFlags Public = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public;
            foreach (var f in t.GetFields(Public)) todo.Push(f.FieldType);
            foreach (var p in t.GetProperties(Public))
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

/// <summary>How one allow-listed value type is written to and read from the save file.</summary>
internal abstract class SaveKind
{
    protected SaveKind(string tag, Type valueType, Type recordType, bool builtIn)
    {
        Tag = tag;
        ValueType = valueType;
        RecordType = recordType;
        IsBuiltIn = builtIn;
    }

    public string Tag { get; }
    /// <summary>One of the store's own kinds, which both forms always read back; registered kinds are checked at each set.</summary>
    public bool IsBuiltIn { get; }
    public Type ValueType { get; }
    public Type RecordType { get; }

    public abstract void WriteValue(ref MessagePackWriter writer, ISaveItem record);
    public abstract ISaveItem ReadRecord(ref MessagePackReader reader, string key);
}

/// <summary>One value written and read straight with the MessagePack writer and reader, needing no resolver.</summary>
internal sealed record PlainCodec<T>(PlainCodec<T>.WriteValue Write, PlainCodec<T>.ReadValue Read)
{
    public delegate void WriteValue(ref MessagePackWriter writer, T value);
    public delegate T ReadValue(ref MessagePackReader reader);
}

internal sealed class SaveKind<T> : SaveKind
{
    private readonly PlainCodec<T>? plain;
    private IMessagePackFormatter<T>? formatter;

    /// <summary>A registered kind: its formatter is resolved now, so a type the resolvers cannot format fails at registration, not at the first save.</summary>
    public SaveKind(string tag) : base(tag, typeof(T), typeof(SaveItem<T>), builtIn: false) => formatter = Resolve();

    /// <summary>One of the store's own kinds: <paramref name="plain"/>, or the resolvers' formatter once first needed.</summary>
    public SaveKind(string tag, PlainCodec<T>? plain) : base(tag, typeof(T), typeof(SaveItem<T>), builtIn: true) => this.plain = plain;

    private static IMessagePackFormatter<T> Resolve() => SaveTypes.Options.Resolver.GetFormatterWithVerify<T>();

    /// <summary>
    /// Throws when the save file or the legacy text could not give <paramref name="value"/> back: both are
    /// written for this one record and read again, as the next start would.
    /// </summary>
    /// <exception cref="ArgumentException">The value cannot be kept, with the reason.</exception>
    public void CheckReadable(string key, T value)
    {
        if (IsBuiltIn) return;
        var one = new Dictionary<string, ISaveItem>(StringComparer.Ordinal) { [key] = new SaveItem<T>(key, value) };
        string form = "the save file";
        try
        {
            SaveFileFormat.Read(SaveFileFormat.Write(one));
            form = "the legacy save text";
            LegacySaveText.Read(LegacySaveText.Write(one));
        }
        catch (Exception e)
        {
            throw new ArgumentException($"The value for '{key}' ({typeof(T)}) cannot be saved: {form} could not read it back ({e.Message}).", nameof(value), e);
        }
    }

    public override void WriteValue(ref MessagePackWriter writer, ISaveItem record)
    {
        var value = ((SaveItem<T>)record).item;
        if (plain != null) plain.Write(ref writer, value);
        else (formatter ??= Resolve()).Serialize(ref writer, value, SaveTypes.Options);
    }

    public override ISaveItem ReadRecord(ref MessagePackReader reader, string key) =>
        new SaveItem<T>(key, plain != null ? plain.Read(ref reader) : (formatter ??= Resolve()).Deserialize(ref reader, SaveTypes.Options));
}

/// <summary>
/// Wraps every formatter of a composite type so that writing counts how deep it goes: a value that refers to
/// itself, or nests deeper than any reader takes, fails with an exception instead of overflowing the stack.
/// </summary>
internal sealed class DepthGuardResolver : IFormatterResolver
{
    /// <summary>Deeper than the legacy text's reader goes, far below what a thread's stack holds.</summary>
    public const int MaxDepth = 64;

    private readonly IFormatterResolver inner;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object?> wrapped = new();

    public DepthGuardResolver(IFormatterResolver inner) => this.inner = inner;

    public IMessagePackFormatter<T>? GetFormatter<T>() =>
        (IMessagePackFormatter<T>?)wrapped.GetOrAdd(typeof(T), static (t, self) =>
        {
            var f = self.inner.GetFormatter<T>();
            if (f == null || t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return f;
            return new Guarded<T>(f);
        }, this);

    private sealed class Guarded<T> : IMessagePackFormatter<T>
    {
        private readonly IMessagePackFormatter<T> inner;

        public Guarded(IMessagePackFormatter<T> inner) => this.inner = inner;

        public void Serialize(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options)
        {
            if (++Depth.Now > MaxDepth)
            {
                Depth.Now = 0;
                throw new MessagePackSerializationException($"the value refers to itself, or nests deeper than {MaxDepth} levels");
            }
            try { inner.Serialize(ref writer, value, options); }
            finally { if (Depth.Now > 0) Depth.Now--; }
        }

        public T Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => inner.Deserialize(ref reader, options);
    }

    private static class Depth
    {
        [ThreadStatic] public static int Now;
    }
}
