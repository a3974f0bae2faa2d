/*
 * Checks the text of the frame counter, once through real frames and once by filling its samples
 * by hand and calling Show. Expected texts depend on the decimal sign, so each run is wrapped in
 * InCulture.
 */
using System.Globalization;
using Clearway.Engine;

public class FpsTests : GameTest
{
    /// <summary>
    /// Runs act under the named culture and puts the previous one back even if act throws, so a
    /// failure does not spill into later tests.
    /// </summary>
    private static void InCulture(string name, Action act)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
        try { act(); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData("", "FPS\n60.0")]
    [InlineData("de-DE", "FPS\n60,0")]
    public void At_a_steady_sixty_frames_per_second_the_label_reads_60_in_the_current_culture(string culture, string expected)
    {
        var obj = new SceneObject("Counter");
        var label = obj.AddComponent<UiText>();
        obj.AddComponent<fps>();

        InCulture(culture, () => Host.Steps(61));
        var first = label.Text;
        // A second round must read the same, which shows that samples of the first are not carried
        // over wrongly.
        InCulture(culture, () => Host.Steps(60));

        Assert.Equal(expected, first);
        Assert.Equal(expected, label.Text);
    }

    /// <summary>
    /// The cases fix the number format: at least one decimal and at most two, so 60 gives 60.0 and
    /// 59.456 gives 59.46. No samples give NaN as the average.
    /// </summary>
    [Theory]
    [InlineData(new float[0], "FPS\nNaN")]
    [InlineData(new[] { 60f, 60f }, "FPS\n60.0")]
    [InlineData(new[] { 59.456f }, "FPS\n59.46")]
    [InlineData(new[] { 123.4f }, "FPS\n123.4")]
    [InlineData(new[] { 1000f, 2000f }, "FPS\n1500.0")]
    public void Show_writes_the_average_of_the_samples_and_starts_a_new_count(float[] samples, string expected)
    {
        // No frame is run here, so the samples added below are the only ones that Show averages.
        var counter = new SceneObject("Counter").AddComponent<fps>();
        counter.text = new SceneObject("Label").AddComponent<UiText>();
        counter.fpsInteration.AddRange(samples);

        InCulture("", counter.Show);

        Assert.Equal(expected, counter.text.Text);
        Assert.Empty(counter.fpsInteration);
    }
}
