namespace Clearway.Files;

/// <summary>
/// What the class library alone can tell: missing, folder, symbolic link, size. Pipes, devices and sockets read as
/// regular files here, so this is only the fallback of a system without a better look (on Windows, where named
/// pipes do not live among files, it is all there is to tell).
/// </summary>
public sealed class ManagedFileKinds : IFileKinds
{
    public static ManagedFileKinds Instance { get; } = new();

    public FileFacts Look(string path)
    {
        try
        {
            var info = new FileInfo(path);
            string? link = info.LinkTarget;
            if (link != null)
            {
                // The end comes back as a file's info whatever it is; a folder there is asked for as a folder.
                var end = info.ResolveLinkTarget(returnFinalTarget: true);
                if (end != null && Directory.Exists(end.FullName)) return new(FileKind.Folder, 0, link);
                if (end is not FileInfo { Exists: true } f) return FileFacts.Missing with { LinkTarget = link };
                return new(Device(f) ? FileKind.CharacterDevice : FileKind.Regular, f.Length, link);
            }
            if (info.Exists) return new(Device(info) ? FileKind.CharacterDevice : FileKind.Regular, info.Length);
            return Directory.Exists(path) ? new(FileKind.Folder, 0) : FileFacts.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileFacts.Missing;
        }
    }

    private static bool Device(FileInfo f) => (f.Attributes & FileAttributes.Device) != 0;
}
