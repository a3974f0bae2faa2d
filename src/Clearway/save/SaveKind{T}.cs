using Clearway.Engine;
using MessagePack;
using MessagePack.Formatters;

/// <summary>The kind of values of type <typeparamref name="T"/>: written by a plain codec where it has one, else by the formatter the resolvers give.</summary>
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
