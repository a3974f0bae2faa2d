using System.Numerics;
using Clearway.Engine;
using MessagePack;
using MessagePack.Formatters;

/// <summary>Stores a two-component vector as the array of its components, in the order of its constructor (see <see cref="ComponentArray"/>).</summary>
internal sealed class Vector2Formatter : IMessagePackFormatter<Vector2>
{
    public void Serialize(ref MessagePackWriter writer, Vector2 value, MessagePackSerializerOptions options) => Write(ref writer, value);

    public Vector2 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => Read(ref reader);

    public static void Write(ref MessagePackWriter writer, Vector2 value)
    {
        writer.WriteArrayHeader(2);
        writer.Write(value.X);
        writer.Write(value.Y);
    }

    public static Vector2 Read(ref MessagePackReader reader)
    {
        ComponentArray.Expect(ref reader, 2, "Vector2");
        return new Vector2(reader.ReadSingle(), reader.ReadSingle());
    }
}
