using Clearway.Engine;
using MessagePack;
using MessagePack.Formatters;

/// <summary>Stores a 32-bit colour (Color32) as the array of its components, in the order of its constructor (see <see cref="ComponentArray"/>).</summary>
internal sealed class Color32Formatter : IMessagePackFormatter<Color32>
{
    public void Serialize(ref MessagePackWriter writer, Color32 value, MessagePackSerializerOptions options) => Write(ref writer, value);

    public Color32 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => Read(ref reader);

    public static void Write(ref MessagePackWriter writer, Color32 value)
    {
        writer.WriteArrayHeader(4);
        writer.Write(value.r);
        writer.Write(value.g);
        writer.Write(value.b);
        writer.Write(value.a);
    }

    public static Color32 Read(ref MessagePackReader reader)
    {
        ComponentArray.Expect(ref reader, 4, "Color32");
        return new Color32(reader.ReadByte(), reader.ReadByte(), reader.ReadByte(), reader.ReadByte());
    }
}
