/*
 * Checks that NativeSymbols reads function addresses straight out of a library file's bytes, by
 * path or from a span, without loading it. The results are held against the names BundledGlfw
 * needs and, on Linux, against the addresses the system loader gives.
 */
using Clearway.Engine.Raylib;

public class NativeSymbolsTests
{
    private static string Library(string rid, string file) => Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file);

    // The window hears every click only while the libraries it ships keep naming the windowing functions;
    // a package update that strips them fails here instead of on a player's machine.
    [Theory]
    [InlineData("linux-x64", "libraylib.so")]
    [InlineData("osx-x64", "libraylib.dylib")]
    [InlineData("osx-arm64", "libraylib.dylib")]
    public void The_shipped_window_libraries_name_every_windowing_function_the_window_uses(string rid, string file)
    {
        var found = NativeSymbols.Functions(Library(rid, file), BundledGlfw.Names);
        Assert.Equal(BundledGlfw.Names.OrderBy(n => n), found.Keys.OrderBy(n => n));
        // Two names sharing an address would mean that an entry was misread, even though every
        // name was found.
        Assert.Equal(found.Count, found.Values.Distinct().Count());
    }

    [Fact]
    public void Addresses_read_from_the_file_lie_as_far_apart_as_the_loader_places_them()
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = Library("linux-x64", "libraylib.so");
        // The loader puts the library at a base address that the file cannot know. Measuring from
        // InitWindow, the first entry, cancels that base, so the distances must agree.
        string[] exported = { "InitWindow", "SetTraceLogLevel", "GetMousePosition" };
        var inFile = NativeSymbols.Functions(path, exported);
        var library = System.Runtime.InteropServices.NativeLibrary.Load(path);
        long Loaded(string name) => System.Runtime.InteropServices.NativeLibrary.GetExport(library, name);
        foreach (var name in exported[1..])
            Assert.Equal(Loaded(name) - Loaded("InitWindow"), (long)inFile[name] - (long)inFile["InitWindow"]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(100)]
    [InlineData(5000)]
    public void A_file_cut_short_or_of_another_kind_yields_what_it_holds_without_failing(int keep)
    {
        var bytes = File.ReadAllBytes(Library("linux-x64", "libraylib.so"));
        // Covers no bytes at all, a fragment of the header and a longer prefix. Each gives an
        // empty result rather than an exception, as does the Windows library below.
        Assert.Empty(NativeSymbols.Functions(bytes.AsSpan(0, keep), BundledGlfw.Names));
        Assert.Empty(NativeSymbols.Functions(File.ReadAllBytes(Library("win-x64", "raylib.dll")), BundledGlfw.Names));
    }
}
