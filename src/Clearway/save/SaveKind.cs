using Clearway.Engine;
using MessagePack;
using MessagePack.Resolvers;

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
