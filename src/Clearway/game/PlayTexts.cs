using System.Globalization;
using Clearway.Engine;
using Clearway.Puzzles;

/// <summary>
/// The play screen's words, written into the texts the scene gives <see cref="Game"/>: the heading, the live move
/// counter, the clock and the next star deadline while playing, and the end panel's lines. A text changes only
/// when what it shows has, so a play frame allocates nothing.
/// </summary>
public sealed class PlayTexts
{
    private readonly Game game;
    private int shownSteps = -1;
    private int shownSecond = -1;
    private IReadOnlyDictionary<int, int>? pars;
    private bool parsRead;
    /// <summary>The settings' version the clock's visibility was last set from (see <see cref="PlaySettings.Version"/>).</summary>
    private int clockShownFor = -1;

    public PlayTexts(Game game) => this.game = game;

    /// <summary>A level is loaded from level file <paramref name="num"/> (<paramref name="found"/>: the file was there).</summary>
    public void ShowLevel(int num, bool found)
    {
        bool pooled = Config.PoolPuzzle != null;
        if (game.headingText != null)
            game.headingText.Text = Config.IsDaily ? "Daily puzzle · " + Endless.Bands[Daily.BandOn(Config.dailyDay!.Value)].Name
                : Config.IsEndless ? "Endless · " + Endless.Bands[Config.endlessBand].Name
                : string.Create(CultureInfo.InvariantCulture, $"Region {Config.numRegion} · Level {Config.numLevel}");
        if (game.unplayableText != null)
            game.unplayableText.Text = game.IsPlayable ? "" : "This level cannot be played";
        if (!game.IsPlayable && found && !pooled) Log.Error($"Level file '{LevelFile.PathOf(num)}' has no horizontal main block; the level cannot be played.");
        int? fewest = Config.PoolPuzzle is { } pool ? pool.Par : Par(num);
        if (game.parText != null)
            game.parText.Text = fewest is int par ? string.Create(CultureInfo.InvariantCulture, $"Fewest moves: {par}") : "";
        if (game.fewestText != null)
            game.fewestText.Text = game.IsPlayable && fewest is int least ? string.Create(CultureInfo.InvariantCulture, $"Fewest: {least}") : "";
        if (game.bestText != null) game.bestText.Text = "";
        if (game.hintUsedText != null) game.hintUsedText.Text = "";
        if (game.perfectText != null) game.perfectText.Text = "";
        if (game.perfectIcon != null) game.perfectIcon.Enabled = false;
        // After the daily puzzle there is no next one today: the panel's next button leads back to the menu.
        if (game.nextIcon != null) game.nextIcon.Sprite = Art.IconSprite(Config.IsDaily ? Art.Icon.Menu : Art.Icon.Next);
        if (game.nextCaption != null) game.nextCaption.Text = Config.IsDaily ? "Menu" : "Next";
        // The daily puzzle has no level list: its next is the way back, Esc included.
        game.levelsButton?.SceneObject.SetActive(!Config.IsDaily);
        if (game.nextButton != null) game.nextButton.Shortcut = Config.IsDaily ? KeyTable.KeyOf(KeyScreen.Everywhere, KeyAction.Back) : null;
        shownSteps = -1;
        shownSecond = -1;
        Refresh();
    }

    /// <summary>Every frame: the move counter and the clock with the deadline, where they have changed.</summary>
    public void Refresh()
    {
        if (clockShownFor != PlaySettings.Version)
        {
            // Hidden at the player's wish, the clock still runs: the stars are rated by time, and the end panel shows it.
            clockShownFor = PlaySettings.Version;
            bool show = PlaySettings.ShowClock;
            if (game.clockText != null) game.clockText.Enabled = show;
            game.deadlineText?.SceneObject.SetActive(show);
        }
        if (game.movesText != null && shownSteps != game.numSteps)
        {
            shownSteps = game.numSteps;
            game.movesText.Text = string.Create(CultureInfo.InvariantCulture, $"Moves: {game.numSteps}");
        }

        float elapsed = game.Elapsed;
        int second = Math.Max((int)elapsed, 0);
        if (second == shownSecond) return;
        shownSecond = second;
        if (game.clockText != null) game.clockText.Text = ClockText.Format(elapsed);
        if (game.deadlineText != null) game.deadlineText.Text = ClockText.Deadline(elapsed);
    }

    /// <summary>The end panel's line when a finish earns the perfect mark.</summary>
    public const string PerfectLine = "Perfect: fewest moves";
    /// <summary>The end panel's line when the level's solution had been shown since its last completion.</summary>
    public const string SolutionShownLine = "Solution shown: no perfect mark this time";

    /// <summary>
    /// The end panel of a finish with <paramref name="stars"/>: the moves, the stars coloured, the time, whether a hint
    /// helped, the perfect mark, the player's best (the streak in endless and daily play) and, after a region's last
    /// level, the region's stars.
    /// </summary>
    public void ShowEnd(int stars, Kept kept)
    {
        var best = kept.Best;
        if (game.numStepsText != null) game.numStepsText.Text = game.numSteps.ToString(CultureInfo.InvariantCulture);
        for (int i = 0; i < game.Stars.Length; i++)
            if (game.Stars[i] != null) game.Stars[i].Color = i < stars ? game.normalColorStar : game.disabColorStar;
        if (game.numTimeText != null) game.numTimeText.Text = ClockText.Format(game.timeLevel);
        if (game.hintUsedText != null) game.hintUsedText.Text = game.HintUsed ? "Hint used" : "";
        if (game.bestText != null)
            game.bestText.Text = Config.IsDaily ? Daily.StreakLine(Config.dailyDay!.Value)
                : Config.IsEndless ? EndlessScene.StreakLine()
                : best is int b ? string.Create(CultureInfo.InvariantCulture, $"Your best: {b}") : "";
        if (game.perfectText != null)
            game.perfectText.Text = kept.Perfect switch
            {
                PerfectMark.Earned => PerfectLine,
                PerfectMark.SolutionShown => SolutionShownLine,
                _ => "",
            };
        bool earned = kept.Perfect == PerfectMark.Earned;
        if (game.perfectIcon != null) game.perfectIcon.Enabled = earned;
        if (game.perfectText != null)
        {
            var at = game.perfectText.Transform.LocalPosition;
            game.perfectText.Transform.LocalPosition = at with { X = earned ? game.perfectIndent : 0f };
        }

        int? regionStars = LevelProgress.RegionStars();
        game.regionComplete?.SetActive(regionStars != null);
        if (regionStars is int sum && game.regionStarsText != null)
            game.regionStarsText.Text = string.Create(CultureInfo.InvariantCulture, $"{sum} / {OpenRegion.MaxStars}");
    }

    /// <summary>The least number of moves of a level file from the pack's index, when the index lists it.</summary>
    public int? Par(int num)
    {
        if (!parsRead)
        {
            parsRead = true;
            string path = "Levels/" + LevelIndex.FileName;
            string? text = Resources.LoadText(path);
            if (text != null)
            {
                try { pars = LevelIndex.Parse(text); }
                catch (FormatException e) { Log.Error($"{path}: {e.Message}; no par shown."); }
            }
        }
        return pars != null && pars.TryGetValue(num, out int moves) ? moves : null;
    }
}
