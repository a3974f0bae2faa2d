using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>A region tile: shows the stars earned in the region and opens its level selection.</summary>
public class OpenRegion : Component
{
    public const int MaxStars = LevelStars.MaxStars * LevelPack.LevelsPerRegion;

    public int numRegion = 1;
    public string scene = "LevelSelect";
    public TextLabel? starCounter;
    /// <summary>Shows the region's perfect marks out of its levels: "Perfect 12/128".</summary>
    public TextLabel? perfectCounter;
    public bool isLock;

    protected override void Start()
    {
        int sum = 0;
        for (int level = 1; level <= LevelPack.LevelsPerRegion; level++) sum += LevelStars.Of(numRegion, level);
        if (starCounter != null) starCounter.Text = MaxStars + "/" + sum;
        if (perfectCounter != null)
            perfectCounter.Text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Perfect {LevelProgress.PerfectIn(numRegion)}/{LevelPack.LevelsPerRegion}");
        isLock = false;
    }

    public void MouseDown()
    {
        if (isLock) return;
        Config.ChooseRegion(numRegion);
        App.LoadScene(scene);
    }
}
