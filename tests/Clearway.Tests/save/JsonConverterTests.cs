/*
 * Checks the four JSON converters for colours and vectors, which serve writing only. One group of
 * cases compares the exact text written, another the types a converter accepts, and the last shows
 * that reading through one yields null and leaves the reader where it was. Make builds the
 * converter under test from its name, so that the theory rows can stay plain data.
 */
using System.Numerics;
using Clearway.Engine;
using Newtonsoft.Json;

public sealed class JsonConverterTests
{
    /// <summary>
    /// Any name not listed falls to Vector3Converter, so a new converter needs its own arm here or
    /// its rows would test the wrong one.
    /// </summary>
    private static JsonConverter Make(string name, Type type) => name switch
    {
        nameof(ColorConverter) => new ColorConverter(type),
        nameof(Color32Converter) => new Color32Converter(type),
        nameof(Vector2Converter) => new Vector2Converter(type),
        _ => new Vector3Converter(type),
    };

    /// <summary>
    /// The second colour lies outside 0 to 1 on purpose: components are written as they are, not
    /// clamped.
    /// </summary>
    public static TheoryData<string, object, string> Written => new()
    {
        { nameof(ColorConverter), new Color(1f, 0.5f, 0f, 1f), "{\"R\":1.0,\"G\":0.5,\"B\":0.0,\"A\":1.0}" },
        { nameof(ColorConverter), new Color(-0.25f, 2f, 0.1f, 0f), "{\"R\":-0.25,\"G\":2.0,\"B\":0.1,\"A\":0.0}" },
        { nameof(Color32Converter), new Color32(255, 128, 0, 255), "{\"R\":255,\"G\":128,\"B\":0,\"A\":255}" },
        { nameof(Vector2Converter), new Vector2(1f, 2f), "{\"X\":1.0,\"Y\":2.0}" },
        { nameof(Vector3Converter), new Vector3(1f, 2f, 3f), "{\"X\":1.0,\"Y\":2.0,\"Z\":3.0}" },
    };

    [Theory]
    [MemberData(nameof(Written))]
    public void A_value_is_written_as_its_named_components_in_order_without_metadata(string converter, object value, string expected)
    {
        // Even with type names and references asked for on every object, the converter's form stays bare.
        var settings = new JsonSerializerSettings
        {
            TypeNameHandling = TypeNameHandling.All,
            PreserveReferencesHandling = PreserveReferencesHandling.All,
            Converters = { Make(converter, value.GetType()) },
        };
        Assert.Equal(expected, JsonConvert.SerializeObject(value, settings));
    }

    [Theory]
    [InlineData(nameof(ColorConverter), typeof(Color), typeof(Color32))]
    [InlineData(nameof(Color32Converter), typeof(Color32), typeof(Color))]
    [InlineData(nameof(Vector2Converter), typeof(Vector2), typeof(Vector3))]
    [InlineData(nameof(Vector3Converter), typeof(Vector3), typeof(Vector2))]
    public void A_converter_claims_exactly_its_own_type(string converter, Type own, Type other)
    {
        var c = Make(converter, own);
        Assert.True(c.CanConvert(own));
        Assert.False(c.CanConvert(other));
        // The nullable form and object are refused too, so the match is on the exact type and not
        // on assignability.
        Assert.False(c.CanConvert(typeof(Nullable<>).MakeGenericType(own)));
        Assert.False(c.CanConvert(typeof(object)));
    }

    [Theory]
    [InlineData(nameof(ColorConverter), typeof(Color))]
    [InlineData(nameof(Color32Converter), typeof(Color32))]
    [InlineData(nameof(Vector2Converter), typeof(Vector2))]
    [InlineData(nameof(Vector3Converter), typeof(Vector3))]
    public void Reading_through_a_converter_gives_no_value_and_consumes_nothing(string converter, Type type)
    {
        var c = Make(converter, type);
        using var reader = new JsonTextReader(new StringReader("{\"R\":1,\"X\":2}"));
        // Moves onto the opening brace, the position from which a serializer calls ReadJson.
        Assert.True(reader.Read());

        Assert.Null(c.ReadJson(reader, type, null, JsonSerializer.CreateDefault()));
        // Still on the brace, and the next token is the first property name: ReadJson has not
        // advanced the reader.
        Assert.Equal(JsonToken.StartObject, reader.TokenType);
        Assert.True(reader.Read());
        Assert.Equal("R", reader.Value);
        // The store reads without converters; one registered by mistake must not swallow the object.
        Assert.False(c.CanRead);
    }
}
