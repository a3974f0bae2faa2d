using System.Numerics;
using Clearway.Engine;
using MessagePack;
using MessagePack.Formatters;

/// <summary>Stores a three-component vector as the array of its components, in the order of its constructor (see <see cref="ComponentArray"/>).</summary>
internal sealed class Vector3Formatter : IMessagePackFormatter<Vector3>
{
    public void Serialize(ref MessagePackWriter writer, Vector3 value, MessagePackSerializerOptions options) => Write(ref writer, value);

    public Vector3 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => Read(ref reader);

    public static void Write(ref MessagePackWriter writer, Vector3 value)
    {
        writer.WriteArrayHeader(3);
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    public static Vector3 Read(ref MessagePackReader reader)
    {
        ComponentArray.Expect(ref reader, 3, "Vector3");
        return new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
    }
}
