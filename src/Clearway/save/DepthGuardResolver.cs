using Clearway.Engine;
using MessagePack;
using MessagePack.Formatters;

/// <summary>
/// Wraps every formatter of a composite type so that writing counts how deep it goes: a value that refers to
/// itself, or nests deeper than any reader takes, fails with an exception instead of overflowing the stack.
/// </summary>
internal sealed class DepthGuardResolver : IFormatterResolver
{
    /// <summary>Deeper than the legacy text's reader goes, far below what a thread's stack holds.</summary>
    public const int MaxDepth = 64;

    private readonly IFormatterResolver inner;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object?> wrapped = new();

    public DepthGuardResolver(IFormatterResolver inner) => this.inner = inner;

    public IMessagePackFormatter<T>? GetFormatter<T>() =>
        (IMessagePackFormatter<T>?)wrapped.GetOrAdd(typeof(T), static (t, self) =>
        {
            var f = self.inner.GetFormatter<T>();
            if (f == null || t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return f;
            return new Guarded<T>(f);
        }, this);

    private sealed class Guarded<T> : IMessagePackFormatter<T>
    {
        private readonly IMessagePackFormatter<T> inner;

        public Guarded(IMessagePackFormatter<T> inner) => this.inner = inner;

        public void Serialize(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options)
        {
            if (++Depth.Now > MaxDepth)
            {
                Depth.Now = 0;
                throw new MessagePackSerializationException($"the value refers to itself, or nests deeper than {MaxDepth} levels");
            }
            try { inner.Serialize(ref writer, value, options); }
            finally { if (Depth.Now > 0) Depth.Now--; }
        }

        public T Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options) => inner.Deserialize(ref reader, options);
    }

    private static class Depth
    {
        [ThreadStatic] public static int Now;
    }
}
