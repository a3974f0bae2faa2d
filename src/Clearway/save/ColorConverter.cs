using Clearway.Engine;
using Newtonsoft.Json;

/// <summary>Writes a colour as one object of its named components (see <see cref="ComponentsConverter{T}"/>).</summary>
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
