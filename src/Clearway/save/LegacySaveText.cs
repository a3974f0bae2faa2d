using System.Numerics;
using System.Text;
using Clearway.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

/// <summary>
/// The older form of the store: the whole map as JSON with embedded type names and reference ids. Type
/// names are resolved only through the save store's allow-list (<see cref="SaveTypes"/>): a text that
/// names any other type is refused, whatever that type is.
/// </summary>
internal static class LegacySaveText
{
    private static readonly AllowListBinder Binder = new();

    private static readonly JsonSerializer Writer = JsonSerializer.Create(new JsonSerializerSettings
    {
        TypeNameHandling = TypeNameHandling.All,
        // Ids on every object. Not on arrays: the reader cannot keep a reference to an array, so an array with
        // an id would make the whole text unreadable.
        PreserveReferencesHandling = PreserveReferencesHandling.Objects,
        SerializationBinder = Binder,
        Converters =
        {
            new ColorConverter(typeof(Color)),
            new Color32Converter(typeof(Color32)),
            new Vector2Converter(typeof(Vector2)),
            new Vector3Converter(typeof(Vector3)),
        },
    });

    // A serializer per read: each read needs reference ids of its own (see StrictReferences).
    private static readonly JsonSerializerSettings ReaderSettings = new()
    {
        TypeNameHandling = TypeNameHandling.All,
        PreserveReferencesHandling = PreserveReferencesHandling.All,
        // "$type" and "$id" lead their object, as this writer and the serializer always put them. Reading
        // ahead to find them later would parse every number as a double first, which loses decimals
        // (1.10 becomes 1.1, the largest ones 0); a text with them elsewhere is refused, not misread.
        MetadataPropertyHandling = MetadataPropertyHandling.Default,
        MissingMemberHandling = MissingMemberHandling.Error,
        SerializationBinder = Binder,
        CheckAdditionalContent = true,
        MaxDepth = 32,
        DateParseHandling = DateParseHandling.None,
        ReferenceResolverProvider = () => new StrictReferences(),
    };

    internal static string Write(Dictionary<string, ISaveItem> items)
    {
        var sb = new StringBuilder(256);
        using (var sw = new StringWriter(sb, System.Globalization.CultureInfo.InvariantCulture))
            Writer.Serialize(sw, items, typeof(Dictionary<string, ISaveItem>));
        return sb.ToString();
    }

    /// <summary>The map of the text, or null for a text that holds no map (JSON null). Throws on anything else.</summary>
    internal static Dictionary<string, ISaveItem>? Read(string text)
    {
        Dictionary<string, ISaveItem>? parsed;
        try
        {
            using var jr = new JsonTextReader(new StringReader(text));
            parsed = JsonSerializer.Create(ReaderSettings).Deserialize<Dictionary<string, ISaveItem>>(jr);
        }
        catch (Exception e) when (e is not JsonException)
        {
            // The serializer trips over some malformed metadata (a "$type" that is an object, for one) with
            // a null dereference of its own; to the store that is just another unreadable text.
            throw new JsonSerializationException("The text is not a readable save text: " + e.Message, e);
        }
        if (parsed == null) return null;
        var items = new Dictionary<string, ISaveItem>(parsed.Count, StringComparer.Ordinal);
        foreach (var (key, record) in parsed)
        {
            if (record == null) throw new JsonSerializationException($"The entry '{key}' holds no record.");
            if (record.Key != key) throw new JsonSerializationException($"The record under '{key}' names the key '{record.Key}'.");
            if (SaveTypes.ForRecord(record) == null) throw new JsonSerializationException($"The record under '{key}' is not a save type.");
            items.Add(key, record);
        }
        return items;
    }

    /// <summary>
    /// Writes names in the serializer's usual simple form (full type name and the assembly's short name,
    /// generic arguments in brackets) and reads back only the names of the store's own types. Assembly
    /// names are ignored when reading: the list is closed, so they add no safety, and a type that moves
    /// between assemblies (or a text written with versioned names) still reads.
    /// </summary>
    private sealed class AllowListBinder : ISerializationBinder
    {
        // One reference holding the table with the list version it was built from, so readers on several
        // threads (the fuzzers) never see one without the other.
        private (int Version, Dictionary<string, Type> Names)? allowed;

        public void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = serializedType.Assembly.GetName().Name;
            typeName = Name(serializedType, withAssemblies: true);
        }

        public Type BindToType(string? assemblyName, string typeName)
        {
            if (Allowed().TryGetValue(StripAssemblies(typeName), out var t)) return t;
            string shown = assemblyName == null ? typeName : typeName + ", " + assemblyName;
            throw new JsonSerializationException($"The type '{shown}' is not a save type.");
        }

        private Dictionary<string, Type> Allowed()
        {
            var current = allowed;
            if (current is { } c && c.Version == SaveTypes.Version) return c.Names;
            int version = SaveTypes.Version;
            var map = new Dictionary<string, Type>(StringComparer.Ordinal);
            void Allow(Type t) => map[Name(t, withAssemblies: false)] = t;
            Allow(typeof(Dictionary<string, ISaveItem>));
            foreach (var kind in SaveTypes.All)
            {
                Allow(kind.RecordType);
                // With the collections and nested objects its members hold, which the text names too.
                foreach (var t in SaveTypes.Reachable(kind.ValueType)) Allow(t);
            }
            allowed = (version, map);
            return map;
        }

        private static string Name(Type t, bool withAssemblies)
        {
            if (t.IsArray && t.GetArrayRank() == 1) return Name(t.GetElementType()!, withAssemblies) + "[]";
            if (t.IsGenericType && !t.IsGenericTypeDefinition)
                return t.GetGenericTypeDefinition().FullName + "[" + string.Join(",", t.GetGenericArguments().Select(a =>
                    "[" + Name(a, withAssemblies) + (withAssemblies ? ", " + a.Assembly.GetName().Name : "") + "]")) + "]";
            return t.FullName ?? t.Name;
        }

        /// <summary>
        /// "A`1[[B, AsmB, Version=1.0.0.0],[C, AsmC]]" to "A`1[[B],[C]]": an assembly part starts at a comma
        /// directly inside a generic argument's own bracket (an even bracket depth) and runs to its close.
        /// </summary>
        private static string StripAssemblies(string typeName)
        {
            var sb = new StringBuilder(typeName.Length);
            int depth = 0;
            for (int i = 0; i < typeName.Length; i++)
            {
                char c = typeName[i];
                if (c == ',' && depth >= 2 && depth % 2 == 0)
                {
                    while (i + 1 < typeName.Length && typeName[i + 1] != ']') i++;
                    continue;
                }
                if (c == '[') depth++;
                else if (c == ']') depth--;
                sb.Append(c);
            }
            return sb.ToString().Trim();
        }
    }

    /// <summary>
    /// Reference ids of one read. An id met twice, or a "$ref" to an id no object carries, is refused: the
    /// serializer's own table would read the unknown one as null and a later value would silently go missing.
    /// </summary>
    private sealed class StrictReferences : IReferenceResolver
    {
        private readonly Dictionary<string, object> byId = new(StringComparer.Ordinal);
        private readonly Dictionary<object, string> byValue = new(ReferenceEqualityComparer.Instance);

        public object ResolveReference(object context, string reference) =>
            byId.TryGetValue(reference, out var value) ? value
                : throw new JsonSerializationException($"The text refers to the id '{reference}', which no object carries.");

        public void AddReference(object context, string reference, object value)
        {
            if (!byId.TryAdd(reference, value)) throw new JsonSerializationException($"The id '{reference}' is given to two objects.");
            byValue.TryAdd(value, reference);
        }

        public string GetReference(object context, object value)
        {
            if (!byValue.TryGetValue(value, out var id))
            {
                id = (byValue.Count + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
                byValue[value] = id;
                byId[id] = value;
            }
            return id;
        }

        public bool IsReferenced(object context, object value) => byValue.ContainsKey(value);
    }
}
