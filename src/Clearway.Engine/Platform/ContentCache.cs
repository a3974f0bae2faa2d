using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Clearway.Engine.Core;
using Clearway.Files;

namespace Clearway.Engine.Platform;

/// <summary>
/// Content the game makes at start-up and can make again (painted sprites, synthesized clips), kept one file per
/// entry in the cache folder. An entry is found by name and trusted only when its key (a text naming everything
/// that produced it: code version and parameters) and its payload's length and checksum all match; anything else
/// (missing, stale, truncated, garbage, from another version) reads as absent, so the caller makes the content
/// again and writes it back. A folder that cannot be made or written costs one information line and nothing
/// else: the content is then made at every start, as without a cache.
/// </summary>
public sealed class ContentCache
{
    /// <summary>"CWCACHE" and the layout's version.</summary>
    private static ReadOnlySpan<byte> Magic => "CWCACHE1"u8;
    /// <summary>Magic, key hash (16 bytes), payload length (8), payload checksum (8).</summary>
    public const int HeaderSize = 8 + 16 + 8 + 8;
    private const string Extension = ".bin";

    private readonly object _gate = new();
    private bool _writable;

    private ContentCache(string? folder)
    {
        Folder = folder;
        _writable = folder != null;
    }

    /// <summary>A cache that holds nothing and keeps nothing (tests, a folder that could not be had).</summary>
    public static ContentCache None { get; } = new(null);

    /// <summary>The cache in <paramref name="folder"/>, made if missing; <see cref="None"/> with one information line when it cannot be.</summary>
    public static ContentCache Open(string folder)
    {
        try
        {
            // What the game makes is the player's business alone: the folder is the user's own (0700) where the system has modes.
            PrivateFolder.Create(folder);
            RemoveLeftovers(folder);
            return new ContentCache(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info($"Cache folder '{folder}' cannot be made ({e.Message}); art and sound are made at every start.");
            return None;
        }
    }

    /// <summary>Half-written entries of a run that was stopped while writing (a crash, a kill), once they are an hour old.</summary>
    private static void RemoveLeftovers(string folder)
    {
        try
        {
            foreach (var temp in Directory.EnumerateFiles(folder, "*" + Extension + ".*.tmp"))
                if (DateTime.UtcNow - File.GetLastWriteTimeUtc(temp) > TimeSpan.FromHours(1)) File.Delete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>No entry of the game's is near this size; a larger one is not read (a file is data, never a reason to take all memory).</summary>
    private const long MaxPayload = 64L << 20;

    public string? Folder { get; }
    /// <summary>True while entries can be written (until the first write that fails).</summary>
    public bool Writable { get { lock (_gate) return _writable; } }

    /// <summary>Fills <paramref name="payload"/> from the entry; false (and the span's contents undefined) unless the entry is whole, of this key and of exactly this length.</summary>
    public bool TryRead(string name, string key, Span<byte> payload)
    {
        using var file = OpenEntry(name, key, out long length, out ulong checksum);
        if (file == null || length != payload.Length) return false;
        return ReadPayload(file, payload, checksum);
    }

    /// <summary>
    /// True when an entry of this key and payload length is there; its payload is not read, so a damaged payload is
    /// only found when it is read.
    /// </summary>
    public bool Holds(string name, string key, long length)
    {
        using var file = OpenEntry(name, key, out long kept, out _);
        return file != null && kept == length;
    }

    /// <summary>The entry's payload as an array of <typeparamref name="T"/>, or null unless it is whole and of this key.</summary>
    public T[]? Read<T>(string name, string key) where T : unmanaged
    {
        using var file = OpenEntry(name, key, out long length, out ulong checksum);
        int size = Marshal.SizeOf<T>();
        if (file == null || length % size != 0 || length / size > Array.MaxLength) return null;
        var items = new T[length / size];
        return ReadPayload(file, MemoryMarshal.AsBytes(items.AsSpan()), checksum) ? items : null;
    }

    /// <summary>Keeps <paramref name="payload"/> under <paramref name="name"/> for <paramref name="key"/>; a write that fails stops all further writes with one information line.</summary>
    public void Write(string name, string key, ReadOnlySpan<byte> payload)
    {
        if (!Writable) return;
        // A name nobody can foresee, made only if nothing is there: a link planted at it is never written through.
        string path = PathOf(name), temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        Span<byte> header = stackalloc byte[HeaderSize];
        Header(key, payload, header);
        if (FileCheck.Look(path).Kind == FileKind.Folder) return;
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.None))
            {
                f.Write(header);
                f.Write(payload);
            }
            // A reader sees the old entry or the new one whole, never a half-written file.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            lock (_gate)
            {
                if (!_writable) return;
                _writable = false;
            }
            Log.Info($"Cache folder '{Folder}' cannot be written ({e.Message}); art and sound are made at every start.");
        }
    }

    internal string PathOf(string name) => Path.Combine(Folder!, name + Extension);

    /// <summary>
    /// Takes away the entries of <paramref name="names"/>: content an earlier version made and this one never reads,
    /// which would otherwise stay in the player's cache for good. Only regular files are removed (a link is left
    /// where it is, and what it points to is never touched); one that cannot be removed is left for the next start.
    /// </summary>
    public void Remove(IEnumerable<string> names)
    {
        if (Folder == null) return;
        foreach (string name in names)
        {
            string path = PathOf(name);
            var facts = FileCheck.Look(path);
            if (facts.Kind != FileKind.Regular || facts.IsLink) continue;
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    internal static void Header(string key, ReadOnlySpan<byte> payload, Span<byte> header)
    {
        Magic.CopyTo(header);
        KeyHash(key, header.Slice(8, 16));
        BinaryPrimitives.WriteInt64LittleEndian(header.Slice(24, 8), payload.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header.Slice(32, 8), XxHash3.HashToUInt64(payload));
    }

    private static void KeyHash(string key, Span<byte> into) => XxHash128.Hash(Encoding.UTF8.GetBytes(key), into);

    /// <summary>The entry's file positioned at its payload when its header is whole and names this key; null otherwise.</summary>
    private FileStream? OpenEntry(string name, string key, out long length, out ulong checksum)
    {
        length = -1;
        checksum = 0;
        if (Folder == null) return null;
        FileStream? file = null;
        string path = PathOf(name);
        // Only a regular file is opened: a pipe would wait for ever, a device stream without end. Anything else
        // reads as absent, and the entry made again takes its place.
        var facts = FileCheck.Look(path);
        if (facts.Kind != FileKind.Regular)
        {
            if (facts.Kind != FileKind.Missing || facts.IsLink)
                FileCheck.Refuse(path, FileCheck.Problem(path, facts, missingIsFine: false)!, "a cache entry", "it is made again and put in its place");
            return null;
        }
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            Span<byte> header = stackalloc byte[HeaderSize];
            Span<byte> expected = stackalloc byte[16];
            KeyHash(key, expected);
            if (file.ReadAtLeast(header, HeaderSize, throwOnEndOfStream: false) != HeaderSize || !header[..8].SequenceEqual(Magic) || !header.Slice(8, 16).SequenceEqual(expected))
            {
                file.Dispose();
                return null;
            }
            length = BinaryPrimitives.ReadInt64LittleEndian(header.Slice(24, 8));
            if (length < 0 || length > MaxPayload || length != file.Length - HeaderSize)
            {
                file.Dispose();
                return null;
            }
            checksum = BinaryPrimitives.ReadUInt64LittleEndian(header.Slice(32, 8));
            return file;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file?.Dispose();
            return null;
        }
    }

    private static bool ReadPayload(FileStream file, Span<byte> payload, ulong checksum)
    {
        try
        {
            if (file.ReadAtLeast(payload, payload.Length, throwOnEndOfStream: false) != payload.Length) return false;
        }
        catch (IOException) { return false; }
        return XxHash3.HashToUInt64(payload) == checksum;
    }
}
