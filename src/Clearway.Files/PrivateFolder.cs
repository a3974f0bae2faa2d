namespace Clearway.Files;

/// <summary>Folders only this user may enter: read, write and search for the owner alone (0700) where the system has modes.</summary>
public static class PrivateFolder
{
    private const UnixFileMode Own = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    /// <summary>Makes <paramref name="path"/> (and the folders above it) if missing; one made here is the owner's alone.</summary>
    public static void Create(string path)
    {
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
        else Directory.CreateDirectory(path, Own);
    }

    /// <summary>
    /// True when <paramref name="path"/> is a folder (not a link to one) that no other user may enter; on Windows,
    /// where a user's folders are private by their place, a folder.
    /// </summary>
    public static bool IsPrivate(string path, IFileKinds kinds)
    {
        if (kinds.Look(path) is not { Kind: FileKind.Folder, IsLink: false }) return false;
        return OperatingSystem.IsWindows() || File.GetUnixFileMode(path) == Own;
    }
}
