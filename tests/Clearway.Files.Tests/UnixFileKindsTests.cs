/*
 * Creates a real file, pipe, socket and several symbolic links in a temporary folder, then checks
 * what UnixFileKinds reports for each path. Facts are compared whole where size or link target
 * matters, and by kind alone elsewhere. The folder and all in it are deleted on disposal.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Clearway.Files;

/// <summary>The desktop's look at real entries of each kind, none of which it opens (opening the pipe would wait for ever).</summary>
public sealed class UnixFileKindsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("clearway-kinds-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Called from the C library to make the named pipe; it returns 0 on success.
    /// </summary>
    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int Mkfifo(string path, int mode);

    [Fact]
    public void Each_kind_of_entry_is_told_apart_through_links_too()
    {
        // On other systems the test ends here and counts as passed.
        if (!OperatingSystem.IsLinux()) return;
        string P(string n) => Path.Combine(_dir, n);
        File.WriteAllText(P("file"), "12345");
        // 0x180 is octal 600: the owner may read and write.
        Assert.Equal(0, Mkfifo(P("pipe"), 0x180));
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // Binding is what creates the socket's entry in the folder.
        socket.Bind(new UnixDomainSocketEndPoint(P("socket")));
        File.CreateSymbolicLink(P("to-file"), P("file"));
        File.CreateSymbolicLink(P("to-device"), "/dev/null");
        File.CreateSymbolicLink(P("dangling"), P("nowhere"));
        var kinds = new UnixFileKinds();

        Assert.Equal(new FileFacts(FileKind.Regular, 5), kinds.Look(P("file")));
        Assert.Equal(FileKind.Fifo, kinds.Look(P("pipe")).Kind);
        Assert.Equal(FileKind.Socket, kinds.Look(P("socket")).Kind);
        Assert.Equal(FileKind.Folder, kinds.Look(_dir).Kind);
        // A link reports its target's kind and size, here the 5 bytes of "file", plus the path it
        // points to.
        Assert.Equal(new FileFacts(FileKind.Regular, 5, P("file")), kinds.Look(P("to-file")));
        Assert.Equal(new FileFacts(FileKind.CharacterDevice, 0, "/dev/null"), kinds.Look(P("to-device")));
        // A dangling link is missing but keeps its target, which tells it from a path with no
        // entry at all.
        Assert.Equal(FileFacts.Missing with { LinkTarget = P("nowhere") }, kinds.Look(P("dangling")));
        Assert.Equal(FileFacts.Missing, kinds.Look(P("nothing")));
        // The class library alone takes the pipe for a file: why the desktop's look is needed.
        Assert.Equal(FileKind.Regular, ManagedFileKinds.Instance.Look(P("pipe")).Kind);
    }
}
