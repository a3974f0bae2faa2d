using Clearway.Engine;
using Newtonsoft.Json;

/// <summary>
/// What the four write-only converters share (<see cref="ColorConverter"/>, <see cref="Color32Converter"/>,
/// <see cref="Vector2Converter"/>, <see cref="Vector3Converter"/>): they give colours and vectors a compact form in the
/// legacy save text, one object of named components without type-name or reference-id members. Reading registers no
/// converters (the serializer fills the fields by name, case-insensitively), so they never read: CanRead is false,
/// and a direct ReadJson consumes nothing and gives no value.
/// </summary>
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
