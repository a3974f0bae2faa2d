using Clearway.Engine;
using MessagePack;
using MessagePack.Resolvers;

/// <summary>One value written and read straight with the MessagePack writer and reader, needing no resolver.</summary>
internal sealed record PlainCodec<T>(PlainCodec<T>.WriteValue Write, PlainCodec<T>.ReadValue Read)
{
    public delegate void WriteValue(ref MessagePackWriter writer, T value);
    public delegate T ReadValue(ref MessagePackReader reader);
}
