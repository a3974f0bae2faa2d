using System.Numerics;
using Clearway.Engine;
using Newtonsoft.Json;

/// <summary>Writes a three-component vector as one object of its named components (see <see cref="ComponentsConverter{T}"/>).</summary>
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
