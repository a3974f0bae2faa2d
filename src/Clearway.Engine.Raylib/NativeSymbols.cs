using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Text;

namespace Clearway.Engine.Raylib;

/// <summary>
/// Reads function addresses from the symbol table of a shared library file: 64-bit little-endian ELF (Linux) and
/// 64-bit Mach-O (macOS), local symbols included. The window library links its windowing layer in without
/// exporting it; its table still names those functions, and an address relative to an exported one is where the
/// function sits once the library is loaded.
/// </summary>
internal static class NativeSymbols
{
    /// <summary>
    /// The file addresses of the functions among <paramref name="names"/> (C names, without Mach-O's leading
    /// underscore) that the file defines. A file of another format, or one cut short, yields what was found.
    /// </summary>
    public static Dictionary<string, ulong> Functions(ReadOnlySpan<byte> file, IReadOnlyCollection<string> names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        // Names are compared as bytes: a library names thousands of functions, and only a few are wanted.
        var wanted = new (string Name, byte[] Bytes)[names.Count];
        int k = 0;
        foreach (var n in names) wanted[k++] = (n, Encoding.ASCII.GetBytes(n));
        try
        {
            if (file.Length >= 64 && file[0] == 0x7f && file[1] == (byte)'E' && file[2] == (byte)'L' && file[3] == (byte)'F')
                ReadElf(file, wanted, found);
            else if (file.Length >= 32 && BinaryPrimitives.ReadUInt32LittleEndian(file) == 0xfeedfacf)
                ReadMachO(file, wanted, found);
        }
        // Offsets that point past the end: a damaged file; keep what was read.
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException) { }
        return found;
    }

    /// <summary>The same for a file on disk, mapped rather than read: only the tables' pages are touched.</summary>
    public static unsafe Dictionary<string, ulong> Functions(string path, IReadOnlyCollection<string> names)
    {
        long length = new FileInfo(path).Length;
        if (length == 0 || length > int.MaxValue) return new Dictionary<string, ulong>();
        using var map = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        using var view = map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read);
        byte* start = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
        try { return Functions(new ReadOnlySpan<byte>(start + view.PointerOffset, (int)length), names); }
        finally { view.SafeMemoryMappedViewHandle.ReleasePointer(); }
    }

    // ELF: the header's class and data encoding, the section types of the symbol tables, a function's symbol type.
    private const int ElfClass64 = 2, LittleEndian = 1, SymTab = 2, DynSym = 11, FunctionType = 2;
    // Mach-O: the symbol table's load command, and the type bits of a symbol (debugging entries, defined in a section).
    private const uint SymTabCommand = 0x2;
    private const byte DebugMask = 0xe0, TypeMask = 0x0e, InSection = 0x0e;

    private static void ReadElf(ReadOnlySpan<byte> f, (string Name, byte[] Bytes)[] names, Dictionary<string, ulong> found)
    {
        if (f[4] != ElfClass64 || f[5] != LittleEndian) return;
        long shoff = (long)U64(f, 0x28);
        int shentsize = U16(f, 0x3a), shnum = U16(f, 0x3c);
        for (int pass = 0; pass < 2; pass++)
        {
            // The full table first; the exported one only holds what the full one would also hold.
            int wanted = pass == 0 ? SymTab : DynSym;
            for (int i = 0; i < shnum; i++)
            {
                var sh = f.Slice(checked((int)(shoff + (long)i * shentsize)), 64);
                if (U32(sh, 4) != wanted) continue;
                long off = (long)U64(sh, 0x18), size = (long)U64(sh, 0x20), entsize = (long)U64(sh, 0x38);
                var strings = f.Slice(checked((int)(shoff + (long)U32(sh, 0x28) * shentsize)), 64);
                var strtab = f.Slice(checked((int)U64(strings, 0x18)), checked((int)U64(strings, 0x20)));
                if (entsize < 24) continue;
                for (long s = off; s + 24 <= off + size; s += entsize)
                {
                    var sym = f.Slice(checked((int)s), 24);
                    ulong value = U64(sym, 8);
                    if ((sym[4] & 0xf) != FunctionType || value == 0 || U16(sym, 6) == 0) continue;
                    Match(Name(strtab, U32(sym, 0)), value, names, found);
                }
            }
            if (found.Count == names.Length) return;
        }
    }

    private static void ReadMachO(ReadOnlySpan<byte> f, (string Name, byte[] Bytes)[] names, Dictionary<string, ulong> found)
    {
        int ncmds = (int)U32(f, 16), at = 32;
        for (int c = 0; c < ncmds; c++)
        {
            uint cmd = U32(f, at), size = U32(f, at + 4);
            if (cmd == SymTabCommand)
            {
                int symoff = (int)U32(f, at + 8), nsyms = (int)U32(f, at + 12);
                var strtab = f.Slice((int)U32(f, at + 16), (int)U32(f, at + 20));
                for (int i = 0; i < nsyms; i++)
                {
                    var n = f.Slice(symoff + 16 * i, 16);
                    if ((n[4] & DebugMask) != 0 || (n[4] & TypeMask) != InSection) continue;
                    var name = Name(strtab, U32(n, 0));
                    if (name.Length > 0 && name[0] == (byte)'_') Match(name[1..], U64(n, 8), names, found);
                }
            }
            if (size == 0) return;
            at += (int)size;
        }
    }

    private static void Match(ReadOnlySpan<byte> name, ulong value, (string Name, byte[] Bytes)[] names, Dictionary<string, ulong> found)
    {
        foreach (var (text, bytes) in names)
            if (name.SequenceEqual(bytes)) found.TryAdd(text, value);
    }

    private static ReadOnlySpan<byte> Name(ReadOnlySpan<byte> strtab, uint offset)
    {
        if (offset >= strtab.Length) return default;
        var s = strtab[(int)offset..];
        int end = s.IndexOf((byte)0);
        return end < 0 ? s : s[..end];
    }

    private static ushort U16(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt16LittleEndian(f[at..]);
    private static uint U32(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt32LittleEndian(f[at..]);
    private static ulong U64(ReadOnlySpan<byte> f, int at) => BinaryPrimitives.ReadUInt64LittleEndian(f[at..]);
}
