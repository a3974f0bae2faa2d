using System.Runtime.InteropServices;

namespace Clearway.Files;

/// <summary>
/// The look at a path on Linux, macOS and the BSDs: the system's stat, through the .NET runtime's own native
/// helper, whose status record has one layout on every Unix the runtime runs on (flags, mode with the file-type
/// bits in the system's standard numbering, owner, group, size). Where the helper cannot be called the class
/// library's look serves.
/// </summary>
public sealed class UnixFileKinds : IFileKinds
{
    private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Directory = 0x4000,
        BlockDevice = 0x6000, Regular = 0x8000, Link = 0xA000, Socket = 0xC000;

    private volatile bool _unavailable;

    // Larger than the record has ever been, so a later runtime adding fields writes into spare room.
    [StructLayout(LayoutKind.Sequential, Size = 512)]
    private struct Status
    {
        public int Flags;
        public int Mode;
        public uint Uid;
        public uint Gid;
        public long Size;
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    private static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_LStat")]
    private static extern int LStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out Status status);

    public FileFacts Look(string path)
    {
        if (_unavailable) return ManagedFileKinds.Instance.Look(path);
        try
        {
            if (LStat(path, out var own) != 0) return FileFacts.Missing;
            if ((own.Mode & TypeMask) != Link) return new(Kind(own.Mode), own.Size);
            string target = LinkTarget(path);
            return Stat(path, out var end) != 0 ? FileFacts.Missing with { LinkTarget = target } : new(Kind(end.Mode), end.Size, target);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            return ManagedFileKinds.Instance.Look(path);
        }
    }

    private static FileKind Kind(int mode) => (mode & TypeMask) switch
    {
        Regular => FileKind.Regular,
        Directory => FileKind.Folder,
        Fifo => FileKind.Fifo,
        CharDevice => FileKind.CharacterDevice,
        BlockDevice => FileKind.BlockDevice,
        Socket => FileKind.Socket,
        _ => FileKind.Other,
    };

    private static string LinkTarget(string path)
    {
        try { return new FileInfo(path).LinkTarget ?? "?"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "?"; }
    }
}
