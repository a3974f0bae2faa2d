using System.Buffers;
using MessagePack;

/// <summary>
/// The save file: one MessagePack map from key to record, each record an array [tag, key, value]. The tag
/// comes from <see cref="SaveTypes"/>; a file never names a type, so it can only produce records of the
/// allow-listed value types.
/// </summary>
internal static class SaveFileFormat
{
    /// <summary>Far beyond any real store; a bigger file is not ours and is not read into memory.</summary>
    internal const long MaxFileBytes = 64L * 1024 * 1024;

    private const int RecordFields = 3;

    // Reused between saves: a committed change should not allocate a fresh buffer each time.
    private static readonly ArrayBufferWriter<byte> Buffer = new(4096);

    /// <summary>Encodes the whole map. The result is valid until the next call.</summary>
    internal static ReadOnlyMemory<byte> Write(Dictionary<string, ISaveItem> items)
    {
        Buffer.ResetWrittenCount();
        var w = new MessagePackWriter(Buffer);
        w.WriteMapHeader(items.Count);
        foreach (var (key, record) in items)
        {
            var kind = SaveTypes.ForRecord(record)
                ?? throw new InvalidOperationException($"The item under '{key}' is a {record.GetType()}, which the save file does not keep.");
            w.Write(key);
            w.WriteArrayHeader(RecordFields);
            w.Write(kind.Tag);
            w.Write(record.Key);
            kind.WriteValue(ref w, record);
        }
        w.Flush();
        return Buffer.WrittenMemory;
    }

    /// <summary>Decodes a whole file; throws on anything that is not exactly one well-formed map of allow-listed records.</summary>
    internal static Dictionary<string, ISaveItem> Read(ReadOnlyMemory<byte> data)
    {
        if (data.IsEmpty) throw new MessagePackSerializationException("The file is empty.");
        var r = new MessagePackReader(data);
        int count = r.ReadMapHeader();
        // The header's count is the file's word: bound it by what is left before sizing anything by it.
        var items = new Dictionary<string, ISaveItem>(Math.Min(count, data.Length / 4), StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadString() ?? throw new MessagePackSerializationException($"Entry {i} has no key.");
            int fields = r.ReadArrayHeader();
            if (fields != RecordFields)
                throw new MessagePackSerializationException($"The record under '{key}' has {fields} fields, expected {RecordFields}.");
            string tag = r.ReadString() ?? throw new MessagePackSerializationException($"The record under '{key}' has no type tag.");
            var kind = SaveTypes.ForTag(tag)
                ?? throw new MessagePackSerializationException($"The record under '{key}' has the type tag '{tag}', which is not a save type.");
            string? recordKey = r.ReadString();
            if (recordKey != key)
                throw new MessagePackSerializationException($"The record under '{key}' names the key '{recordKey}'.");
            var record = kind.ReadRecord(ref r, key);
            if (!items.TryAdd(key, record))
                throw new MessagePackSerializationException($"The key '{key}' appears twice.");
        }
        if (!r.End) throw new MessagePackSerializationException($"{data.Length - r.Consumed} bytes follow the end of the store.");
        return items;
    }
}
