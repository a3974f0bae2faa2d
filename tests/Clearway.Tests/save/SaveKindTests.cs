/*
 * Holds the store's own value kinds to the behaviour of MessagePack's formatters under
 * SaveTypes.Options. The first test compares the written bytes, then reads those bytes back
 * through the kind; the second gives both readers handmade bytes and compares whether they succeed
 * and what they return. Kinds are looked up by tag and their records handled by reflection, since
 * the value type is known only at run time.
 */
using System.Buffers;
using System.Numerics;
using Clearway.Engine;
using MessagePack;

/// <summary>The store's own kinds, written and read without the resolvers, against what the resolvers' formatters do.</summary>
public sealed class SaveKindTests
{
    /// <summary>
    /// Several values sit where MessagePack changes its encoding: 127 is the last one-byte positive
    /// integer and 128 needs a longer form, -33 is just below the one-byte negatives, 4,294,967,296
    /// is one past 32 bits, and 70,000 characters exceed a 16-bit length.
    /// </summary>
    public static TheoryData<string, object?> Values => new()
    {
        { "bool", true }, { "bool", false },
        { "int", 0 }, { "int", -1 }, { "int", 127 }, { "int", 128 }, { "int", -33 }, { "int", int.MinValue }, { "int", int.MaxValue },
        { "long", 0L }, { "long", long.MinValue }, { "long", long.MaxValue }, { "long", 4_294_967_296L },
        { "float", 0f }, { "float", -0f }, { "float", float.NaN }, { "float", float.PositiveInfinity }, { "float", 1.5e-40f },
        { "double", double.Epsilon }, { "double", double.NegativeInfinity }, { "double", 1 / 3.0 },
        { "decimal", 79228162514264337593543950335m }, { "decimal", -0.0001m },
        { "string", "" }, { "string", "Région 2 ★" }, { "string", new string('x', 70_000) }, { "string", null },
        { "Color", new Color(0.1f, 1, -2, 0) },
        { "Color32", new Color32(0, 128, 255, 7) },
        { "Vector2", new Vector2(-1, float.MaxValue) },
        { "Vector3", new Vector3(1, 2, 3) },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void A_value_of_the_stores_own_kinds_is_written_and_read_as_the_resolvers_formatter_does(string tag, object? value)
    {
        var kind = SaveTypes.ForTag(tag)!;
        var record = (ISaveItem)Activator.CreateInstance(kind.RecordType, "k", value)!;

        var buffer = new ArrayBufferWriter<byte>();
        var w = new MessagePackWriter(buffer);
        kind.WriteValue(ref w, record);
        // The writer buffers, so without this flush the written bytes would be missing from the
        // buffer.
        w.Flush();
        byte[] resolved = MessagePackSerializer.Serialize(kind.ValueType, value, SaveTypes.Options);
        Assert.Equal(resolved, buffer.WrittenSpan.ToArray());

        var r = new MessagePackReader(resolved);
        var back = kind.ReadRecord(ref r, "k");
        Assert.True(r.End);
        Assert.Equal(value, kind.RecordType.GetField("item")!.GetValue(back));
    }

    [Theory]
    [InlineData("int", new byte[] { 0xcc, 0xff })]             // any integer encoding in range is read
    [InlineData("long", new byte[] { 0xd0, 0x80 })]
    [InlineData("double", new byte[] { 0xca, 0x3f, 0xc0, 0x00, 0x00 })] // a float32 read as double
    [InlineData("int", new byte[] { 0xcf, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff, 0xff })] // out of range
    [InlineData("bool", new byte[] { 0x01 })]
    [InlineData("string", new byte[] { 0xa3, 0x61 })]          // cut short
    [InlineData("Vector2", new byte[] { 0x93, 0x00, 0x00, 0x00 })] // three components
    public void Foreign_bytes_are_read_or_refused_as_the_resolvers_formatter_does(string tag, byte[] bytes)
    {
        var kind = SaveTypes.ForTag(tag)!;
        object? expected = null;
        Exception? expectedFailure = null;
        // Deserialize wraps a formatter's failure in this exception, while ReadRecord is called
        // directly and may throw another type. So only the fact of failure is compared, and both
        // values stay null when both fail.
        try { expected = MessagePackSerializer.Deserialize(kind.ValueType, bytes, SaveTypes.Options); }
        catch (MessagePackSerializationException e) { expectedFailure = e; }

        object? got = null;
        Exception? failure = null;
        try
        {
            var r = new MessagePackReader(bytes);
            got = kind.RecordType.GetField("item")!.GetValue(kind.ReadRecord(ref r, "k"));
        }
        catch (Exception e) { failure = e; }

        Assert.Equal(expectedFailure == null, failure == null);
        Assert.Equal(expected, got);
    }
}
