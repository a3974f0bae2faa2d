namespace Clearway.Files;

/// <summary>
/// One look at a path: the kind of what it ends at (links followed), its size, and the link on the way when the
/// path itself is a symbolic link (a link whose end is missing reads as <see cref="FileKind.Missing"/>).
/// </summary>
public readonly record struct FileFacts(FileKind Kind, long Size, string? LinkTarget = null)
{
    public static FileFacts Missing => new(FileKind.Missing, 0);
    public bool IsLink => LinkTarget != null;
}
