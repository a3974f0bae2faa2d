/*
 * Tests the rules LinkOpener applies before a link is handed on. Web links go through Open with a
 * delegate in place of a real opener, so the tests can count launches and logged errors without
 * starting a browser. File links go through IsAllowed, against a folder tree built for each case
 * with symbolic links that lead out of it.
 */
using Clearway.Engine;

/// <summary>Which links reach an opener: web links, and the game's own pages where they really lie.</summary>
public class LinkCheckTests
{
    [Theory]
    [InlineData("https://example.com/clearway", true)]
    [InlineData("HTTP://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_absolute_http_and_https_links_reach_an_opener(string url, bool opened)
    {
        using var log = new LogCapture();
        var launched = new List<Uri>();
        // The delegate reports success, so Open's result is true just when the link got through. A
        // refusal must launch nothing and log exactly one error.
        Assert.Equal(opened, LinkOpener.Open(url, u => { launched.Add(u); return true; }));
        Assert.Equal(opened ? 1 : 0, launched.Count);
        Assert.Equal(opened ? 0 : 1, log.Errors.Count());
    }

    /// <summary>
    /// Being inside the folder by name is not enough: the last two rows lie under Resources as
    /// written but lead through a link to Elsewhere. 'Help' exists and is inside, yet is refused as
    /// a folder.
    /// </summary>
    [Theory]
    [InlineData("Help/index.html", true)]
    [InlineData("Help/../Help/index.html", true)]
    [InlineData("Help", false)]
    [InlineData("Help/missing.html", false)]
    [InlineData("../outside.html", false)]
    [InlineData("Help/linked-file.html", false)]
    [InlineData("linked-folder/secret.html", false)]
    public void Files_are_opened_only_where_they_really_lie_inside_the_resource_folder(string relative, bool allowed)
    {
        var root = Directory.CreateTempSubdirectory("clearway-links-").FullName;
        try
        {
            var resources = Path.Combine(root, "Resources");
            Directory.CreateDirectory(Path.Combine(resources, "Help"));
            File.WriteAllText(Path.Combine(resources, "Help", "index.html"), "<p>help</p>");
            var outside = Path.Combine(root, "Elsewhere");
            Directory.CreateDirectory(outside);
            File.WriteAllText(Path.Combine(outside, "secret.html"), "<p>not ours</p>");
            File.WriteAllText(Path.Combine(root, "outside.html"), "<p>not ours</p>");
            File.CreateSymbolicLink(Path.Combine(resources, "Help", "linked-file.html"), Path.Combine(outside, "secret.html"));
            Directory.CreateSymbolicLink(Path.Combine(resources, "linked-folder"), outside);

            // Uri resolves dot segments, so '../outside.html' arrives as a plain path next to
            // Resources, and 'Help/../Help/index.html' as the ordinary help page.
            var url = new Uri(Path.Combine(resources, relative)).AbsoluteUri;
            Assert.Equal(allowed, LinkOpener.IsAllowed(url, resources, out _));
            // Without a resource folder there is nothing to be inside of, so even the page allowed
            // above is refused.
            Assert.False(LinkOpener.IsAllowed(url, null, out _));
        }
        finally { Directory.Delete(root, recursive: true); }
    }

    [Theory]
    [InlineData("file://server/share/Help/index.html")]
    [InlineData("file:Help/index.html")]
    public void A_file_on_another_machine_or_without_a_full_path_is_refused(string url) =>
        Assert.False(LinkOpener.IsAllowed(url, AppContext.BaseDirectory, out _));
}
