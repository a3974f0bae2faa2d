namespace Clearway.Files;

/// <summary>The look at paths that tells most on this system.</summary>
public static class FileKinds
{
    private static IFileKinds? _system;

    /// <summary>The system's stat on Linux, macOS and the BSDs; the class library's look elsewhere (Windows).</summary>
    public static IFileKinds ForThisSystem() =>
        OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? new UnixFileKinds() : ManagedFileKinds.Instance;

    /// <summary>One look of <see cref="ForThisSystem"/> kept for the process.</summary>
    public static IFileKinds System => _system ??= ForThisSystem();
}
