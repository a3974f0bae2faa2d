using System.Numerics;
using Clearway.Engine;
using Newtonsoft.Json;

// Write-only converters that give colours and vectors a compact form in the legacy save text: one object of
// named components, without type-name or reference-id members. Reading registers no converters (the
// serializer fills the fields by name, case-insensitively), so they never read: CanRead is false, and a
// direct ReadJson consumes nothing and gives no value.

public sealed class ColorConverter : JsonConverter
{
    private readonly Type type;

    public ColorConverter(Type type) => this.type = type;

    public override bool CanConvert(Type objectType) => objectType == type;
    public override bool CanRead => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        var c = (Color)value!;
        writer.WriteStartObject();
        writer.WritePropertyName("R"); writer.WriteValue(c.r);
        writer.WritePropertyName("G"); writer.WriteValue(c.g);
        writer.WritePropertyName("B"); writer.WriteValue(c.b);
        writer.WritePropertyName("A"); writer.WriteValue(c.a);
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) => null;
}

public sealed class Color32Converter : JsonConverter
{
    private readonly Type type;

    public Color32Converter(Type type) => this.type = type;

    public override bool CanConvert(Type objectType) => objectType == type;
    public override bool CanRead => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        var c = (Color32)value!;
        // Bytes as integers 0 to 255, not scaled to the float colour's range.
        writer.WriteStartObject();
        writer.WritePropertyName("R"); writer.WriteValue((int)c.r);
        writer.WritePropertyName("G"); writer.WriteValue((int)c.g);
        writer.WritePropertyName("B"); writer.WriteValue((int)c.b);
        writer.WritePropertyName("A"); writer.WriteValue((int)c.a);
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) => null;
}

public sealed class Vector2Converter : JsonConverter
{
    private readonly Type type;

    public Vector2Converter(Type type) => this.type = type;

    public override bool CanConvert(Type objectType) => objectType == type;
    public override bool CanRead => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        var v = (Vector2)value!;
        writer.WriteStartObject();
        writer.WritePropertyName("X"); writer.WriteValue(v.X);
        writer.WritePropertyName("Y"); writer.WriteValue(v.Y);
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) => null;
}

public sealed class Vector3Converter : JsonConverter
{
    private readonly Type type;

    public Vector3Converter(Type type) => this.type = type;

    public override bool CanConvert(Type objectType) => objectType == type;
    public override bool CanRead => false;

    public override void WriteJson(JsonWriter writer, object? value, JsonSerializer serializer)
    {
        var v = (Vector3)value!;
        writer.WriteStartObject();
        writer.WritePropertyName("X"); writer.WriteValue(v.X);
        writer.WritePropertyName("Y"); writer.WriteValue(v.Y);
        writer.WritePropertyName("Z"); writer.WriteValue(v.Z);
        writer.WriteEndObject();
    }

    public override object? ReadJson(JsonReader reader, Type objectType, object? existingValue, JsonSerializer serializer) => null;
}
