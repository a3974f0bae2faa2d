/*
 * Runs the native library reader on real libraries and on bytes that are none, then takes the
 * generated icon files apart by hand. The library tests read from a runtimes folder beside the
 * test binaries and fail if it is missing. The icon tests start from PaintIcon and follow the
 * lengths and offsets stored in the containers: big-endian in icns and PNG, little-endian in ico.
 */
using System.Buffers.Binary;
using Clearway.Release;

/// <summary>Reading native binaries, and the image files the icon is written as.</summary>
public class BinaryTests
{
    /// <summary>The binding's native libraries, as its package ships them for each platform (copied beside the tests).</summary>
    [Theory]
    [InlineData("linux-x64/native/libraylib.so", "ELF", "x64")]
    [InlineData("win-x64/native/raylib.dll", "PE", "x64")]
    [InlineData("win-x86/native/raylib.dll", "PE", "x86")]
    [InlineData("osx-arm64/native/libraylib.dylib", "Mach-O", "arm64")]
    [InlineData("osx-x64/native/libraylib.dylib", "Mach-O", "x64")]
    public void Each_native_library_is_known_by_its_format_and_processor(string file, string format, string architecture)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", file));
        Assert.Equal((format, architecture), NativeBinary.Identify(bytes));
    }

    [Fact]
    public void The_oldest_macOS_a_library_runs_on_is_read_from_its_build_version()
    {
        var dylib = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "osx-arm64", "native", "libraylib.dylib"));
        var v = NativeBinary.MinimumMacOS(dylib);
        Assert.NotNull(v);
        // A range lets a newer library pass, while a version number read from the wrong bytes
        // would most likely fall outside it.
        Assert.InRange(v!.Major, 11, 40);
        // An ELF file carries no macOS version, and the answer is then null rather than an
        // exception.
        Assert.Null(NativeBinary.MinimumMacOS(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so"))));
    }

    /// <summary>
    /// No bytes at all, a magic number with no header behind it, and enough bytes for a header but
    /// no known magic number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("MZ")]
    [InlineData("just some text that is long enough to be read as a header of sixty-four bytes or more")]
    public void Anything_else_is_unknown_rather_than_a_crash(string text) =>
        Assert.Equal(("unknown", "unknown"), NativeBinary.Identify(System.Text.Encoding.ASCII.GetBytes(text)));

    /// <summary>
    /// 0xCBF43926 is the standard check value of CRC-32 for these nine digits.
    /// </summary>
    [Fact]
    public void The_checksum_is_the_one_png_and_zip_readers_expect() =>
        Assert.Equal(0xCBF43926u, Images.Crc32("123456789"u8));

    [Fact]
    public void The_painted_icon_is_a_rounded_plate_on_a_clear_ground()
    {
        var icon = Images.PaintIcon();
        Assert.Equal((256, 256), (icon.Width, icon.Height));
        // Four bytes a pixel, row by row, alpha last: (128, 60) is pixel 15488, so its alpha is
        // byte 61955.
        byte Alpha(int x, int y) => icon.Pixels[(y * 256 + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(255, Alpha(128, 60));

        var small = Images.Shrink(icon, 16);
        Assert.Equal(0, small.Pixels[3]);
        Assert.Equal(255, small.Pixels[(8 * 16 + 8) * 4 + 3]);
    }

    [Fact]
    public void The_icns_file_is_a_chain_of_typed_png_entries_whose_lengths_add_up()
    {
        var icns = Images.Icns(Images.PaintIcon());
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // The length at byte 4 counts the whole file, its own 8-byte header included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (int at = 8; at < icns.Length;)
        {
            // An entry's length includes its 8 bytes of type and length, so the PNG starts at at +
            // 8 and adding the length lands on the next entry.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            types.Add(System.Text.Encoding.ASCII.GetString(icns, at, 4));
            Assert.Equal(0x89, icns[at + 8]); // a PNG follows
            at += length;
            Assert.True(at <= icns.Length);
        }
        Assert.Contains("ic08", types); // 256 x 256
        Assert.Contains("ic07", types); // 128 x 128
    }

    [Fact]
    public void Each_ico_directory_entry_points_at_a_png_of_its_size()
    {
        var ico = Images.Ico(Images.PaintIcon());
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(5, count);
        for (int i = 0; i < count; i++)
        {
            // The directory follows a 6-byte header, with 16 bytes for each image.
            var entry = ico.AsSpan(6 + 16 * i);
            // The width has a single byte, so 256 is stored as 0.
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var png = ico.AsSpan(offset, length);
            Assert.Equal(0x89, png[0]);
            Assert.Equal(size, BinaryPrimitives.ReadInt32BigEndian(png[16..])); // IHDR width
        }
    }
}
