namespace Clearway.Files;

/// <summary>
/// Tells what stands at a path without opening it. Opening a named pipe for reading waits for a writer that
/// may never come, and a device can stream for ever, so every file a player could have replaced is looked at
/// this way first. The class library cannot tell a pipe, a device or a socket from a file (all read as plain
/// files), so <see cref="FileKinds.ForThisSystem"/> asks the system itself where it can.
/// </summary>
public interface IFileKinds
{
    FileFacts Look(string path);
}
