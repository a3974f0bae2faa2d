using Clearway.Engine.Desktop;

/// <summary>The start's check of the system's limits, read from the text the system gives.</summary>
public sealed class ResourceLimitsTests
{
    private const string Header = "Limit                     Soft Limit           Hard Limit           Units     \n";

    [Theory]
    [InlineData("1024", "unlimited", null)]
    [InlineData("64", "unlimited", "open 64 files")]
    [InlineData("32", "unlimited", "ulimit -n 256")]
    [InlineData("1024", "6144000000", "reserve 5859 MiB")]
    [InlineData("unlimited", "unlimited", null)]
    public void Limits_too_low_to_run_are_named_with_what_to_raise(string files, string bytes, string? said)
    {
        var text = Header
            + $"Max open files            {files,-21}{files,-21}files     \n"
            + $"Max address space         {bytes,-21}{bytes,-21}bytes     \n";

        var problem = ResourceLimits.TooLow(ResourceLimits.ParseLimits(text));

        if (said == null) Assert.Null(problem);
        else Assert.Contains(said, problem);
    }

    [Fact]
    public void This_process_passes_the_check()
    {
        // The test runner is not started under such limits; a wrong reading of the system's text would show here.
        Assert.Null(ResourceLimits.TooLow());
    }
}
