/*
 * Gives colours and vectors a compact binary form for MessagePack. In each formatter the interface
 * methods forward to its static Write and Read, which can also be called directly with a writer or
 * reader at hand. Write emits an array header and then the bare components; Read has
 * Components.Expect consume and check that header before it takes the components. No component
 * names are stored, so the header count, the write order and the read order must change together.
 */
using System.Numerics;
using Clearway.Engine;
using MessagePack;
using MessagePack.Formatters;

// Colours and vectors are stored as fixed-length arrays of their components, in the order of their
// constructors. A header of another length is a foreign form and refused.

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
        Components.Expect(ref reader, 4, "Color");
        // C# evaluates arguments from left to right, so the four reads meet r, g, b and a in the
        // order Write put them.
        return new Color(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
    }
}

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
        Components.Expect(ref reader, 4, "Color32");
        // The channels are whole numbers, so 200 comes back as 200; an integer above 255 makes
        // ReadByte throw instead of wrapping.
        return new Color32(reader.ReadByte(), reader.ReadByte(), reader.ReadByte(), reader.ReadByte());
    }
}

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
        Components.Expect(ref reader, 2, "Vector2");
        return new Vector2(reader.ReadSingle(), reader.ReadSingle());
    }
}

internal sealed class Vector3Formatter : IMessagePackFormatter<Vector3>
{
    public void Serialize(ref MessagePackWriter writer, Vector3 value, MessagePackSerializerOptions options) => Write(ref writer, value);

    public Vector3 Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => Read(ref reader);

    public static void Write(ref MessagePackWriter writer, Vector3 value)
    {
        // The count must match the writes below, or a reader would take the next value in the
        // stream for part of this one.
        writer.WriteArrayHeader(3);
        writer.Write(value.X);
        writer.Write(value.Y);
        writer.Write(value.Z);
    }

    public static Vector3 Read(ref MessagePackReader reader)
    {
        Components.Expect(ref reader, 3, "Vector3");
        return new Vector3(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());
    }
}

file static class Components
{
    /// <summary>
    /// Moves the reader past the array header, so it must run once, before the first component is
    /// read; a value that is not an array, nil included, already fails there.
    /// </summary>
    public static void Expect(ref MessagePackReader reader, int count, string what)
    {
        int n = reader.ReadArrayHeader();
        // Without this check, four components read as a Vector3 would leave one unread, and the
        // next read would start on that leftover.
        if (n != count) throw new MessagePackSerializationException($"{what} has {n} components, expected {count}.");
    }
}
