using MessagePack;

/// <summary>
/// The save file's form of colours and vectors: a fixed-length array of their components, in the order of their
/// constructors. A header of another length is a foreign form and refused.
/// </summary>
internal static class ComponentArray
{
    public static void Expect(ref MessagePackReader reader, int count, string what)
    {
        int n = reader.ReadArrayHeader();
        if (n != count) throw new MessagePackSerializationException($"{what} has {n} components, expected {count}.");
    }
}
