using System.Numerics;
using Clearway.Engine;
using Newtonsoft.Json;

/// <summary>Writes a two-component vector as one object of its named components (see <see cref="ComponentsConverter{T}"/>).</summary>
public sealed class Vector2Converter : ComponentsConverter<Vector2>
{
    public Vector2Converter(Type type) : base(type) { }

    protected override void WriteComponents(JsonWriter writer, Vector2 v)
    {
        Member(writer, "X", v.X);
        Member(writer, "Y", v.Y);
    }
}
