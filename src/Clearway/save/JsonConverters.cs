using System.Numerics;
using Clearway.Engine;
using Newtonsoft.Json;

// Write-only converters that give colours and vectors a compact form in the legacy save text: one object of
// named components, without type-name or reference-id members. Reading registers no converters (the
// serializer fills the fields by name, case-insensitively), so they never read: CanRead is false, and a
// direct ReadJson consumes nothing and gives no value.

/// <summary>What the four converters share: the handled type, the object around the components, no reading.</summary>
public abstract class ComponentsConverter<T> : JsonConverter
{
    private readonly Type type;

    protected ComponentsConverter(Type type) => this.type = type;

    public override bool CanConvert(Type objectType) => objectType == type;
    public override bool CanRead => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        writer.WriteStartObject();
        WriteComponents(writer, (T)value!);
        writer.WriteEndObject();
    }

    /// <summary>Each component as a member, in order, written directly (not through the serializer).</summary>
    protected abstract void WriteComponents(JsonWriter writer, T value);

    protected static void Member(JsonWriter writer, string name, float value)
    {
        writer.WritePropertyName(name);
        writer.WriteValue(value);
    }

    protected static void Member(JsonWriter writer, string name, int value)
    {
        writer.WritePropertyName(name);
        writer.WriteValue(value);
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) => null;
}

public sealed class ColorConverter : ComponentsConverter<Color>
{
    public ColorConverter(Type type) : base(type) { }

    protected override void WriteComponents(JsonWriter writer, Color c)
    {
        Member(writer, "R", c.r);
        Member(writer, "G", c.g);
        Member(writer, "B", c.b);
        Member(writer, "A", c.a);
    }
}

public sealed class Color32Converter : ComponentsConverter<Color32>
{
    public Color32Converter(Type type) : base(type) { }

    // Bytes as integers 0 to 255, not scaled to the float colour's range.
    protected override void WriteComponents(JsonWriter writer, Color32 c)
    {
        Member(writer, "R", c.r);
        Member(writer, "G", c.g);
        Member(writer, "B", c.b);
        Member(writer, "A", c.a);
    }
}

public sealed class Vector2Converter : ComponentsConverter<Vector2>
{
    public Vector2Converter(Type type) : base(type) { }

    protected override void WriteComponents(JsonWriter writer, Vector2 v)
    {
        Member(writer, "X", v.X);
        Member(writer, "Y", v.Y);
    }
}

public sealed class Vector3Converter : ComponentsConverter<Vector3>
{
    public Vector3Converter(Type type) : base(type) { }

    protected override void WriteComponents(JsonWriter writer, Vector3 v)
    {
        Member(writer, "X", v.X);
        Member(writer, "Y", v.Y);
        Member(writer, "Z", v.Z);
    }
}
