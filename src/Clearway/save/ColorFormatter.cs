using Clearway.Engine;
using MessagePack;
using MessagePack.Formatters;

/// <summary>Stores a colour (Color) as the array of its components, in the order of its constructor (see <see cref="ComponentArray"/>).</summary>
internal sealed class ColorFormatter : IMessagePackFormatter<Color>
{
    public void Serialize(ref MessagePackWriter writer, Color value, MessagePackSerializerOptions options) => Write(ref writer, value);

    public Color Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => Read(ref reader);

    public static void Write(ref MessagePackWriter writer, Color value)
    {
        writer.WriteArrayHeader(4);
        writer.Write(value.r);
        writer.Write(value.g);
        writer.Write(value.b);
        writer.Write(value.a);
    }

    public static Color Read(ref MessagePackReader reader)
    {
        ComponentArray.Expect(ref reader, 4, "Color");
        return new Color(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
    }
}
