/*
 * Gives a test a uniquely named directory, made by the constructor and removed with its contents
 * by Dispose; Write, Fifo and Link each put one entry in it and return the full path.
 */
using System.Runtime.InteropServices;

namespace Clearway.Puzzles.Tests;

/// <summary>A folder of its own per test, deleted afterwards, with the odd entries a damaged pack can hold.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        // Path alone would mean the property here, hence the qualified name.
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "clearway-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string this[string name] => System.IO.Path.Combine(Path, name);

    public string Write(string name, string text)
    {
        File.WriteAllText(this[name], text);
        return this[name];
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public string Fifo(string name)
    {
        // Octal 644 is 420 in decimal; the process umask may clear some of these bits.
        Assert.Equal(0, MkFifo(this[name], Convert.ToUInt32("644", 8)));
        return this[name];
    }

    public string Link(string name, string target)
    {
        File.CreateSymbolicLink(this[name], target);
        return this[name];
    }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
