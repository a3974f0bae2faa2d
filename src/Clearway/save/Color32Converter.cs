using Clearway.Engine;
using Newtonsoft.Json;

/// <summary>Writes a 32-bit colour as one object of its named components (see <see cref="ComponentsConverter{T}"/>).</summary>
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
