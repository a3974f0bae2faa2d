using Clearway.Engine;

/// <summary>
/// The hint button of the play scene: spends a hint when clicked, clickable only while one can be given. While it
/// cannot, its bulb and badge are drawn grey, and a tap on it says why in one line under the board.
/// </summary>
public sealed class Hint : Component
{
    private const string Placement = "rewardedVideo";
    /// <summary>How long the reason stays on screen after a tap.</summary>
    public const float ReasonSeconds = 2.5f;
    public const string TooFewBlocks = "Hints need more than three blocks";
    public const string NoneLeft = "No hints left in this level";
    public const string NotReady = "Hints are not available right now";

    public static Hint? Instance;

    public UiButton? button;
    /// <summary>The bulb on the button and the badge with the count, greyed while no hint can be given.</summary>
    public UiImage? icon, badge;
    public UiText? count;
    /// <summary>Where the reason for an unavailable hint is shown.</summary>
    public UiText? reason;

    public Color iconColor = Color.White, badgeColor = Color.White, countColor = Color.White;
    public Color greyIcon = new(0.62f, 0.66f, 0.72f, 1f), greyBadge = new(0.30f, 0.33f, 0.40f, 1f), greyCount = new(0.86f, 0.88f, 0.92f, 1f);

    private float reasonUntil = -1f;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start() => Refresh();

    protected override void Update()
    {
        Refresh();
        if (button == null) return;
        // A tap on the greyed button reaches no click; it is seen here.
        // (Itself, under the pointer: not a notice or a panel over it.)
        if (Input.PointerWentDown && !button.Interactable && button.Visible && Runtime.Current.ButtonUnderPointer == button)
            ShowReason();
        if (reason != null && reasonUntil >= 0f && Time.Now >= reasonUntil)
        {
            reason.Text = "";
            reasonUntil = -1f;
        }
    }

    private void Refresh()
    {
        if (button == null) return;
        var game = Game.instance;
        button.Interactable = Alive.Is(game) && game!.IsTryHintAll() && !game.IsAsking && App.IsAdReady(Placement);
        bool on = button.Interactable;
        if (icon != null) icon.Color = on ? iconColor : greyIcon;
        if (badge != null) badge.Color = on ? badgeColor : greyBadge;
        if (count != null) count.Color = on ? countColor : greyCount;
    }

    /// <summary>Why no hint can be given now, or null when one can (or the level is not in play).</summary>
    public static string? Reason()
    {
        var game = Game.instance;
        if (!Alive.Is(game) || game!.IsLevelOver || !Alive.Is(game.mainObject)) return null;
        if (game.HintCounts <= 0) return NoneLeft;
        if (!game.IsTryHintAll()) return TooFewBlocks;
        return App.IsAdReady(Placement) ? null : NotReady;
    }

    private void ShowReason()
    {
        if (reason == null || Reason() is not string why) return;
        reason.Text = why;
        reasonUntil = Time.Now + ReasonSeconds;
    }

    public void ClickHint()
    {
        var game = Game.instance;
        if (!Alive.Is(game) || game!.HintCounts <= 0 || game.IsAsking) return;
        bool free = Prefs.GetInt(PreferenceKeys.FreeHints) > 0;
        // A puzzle of the pool is no level of a region: it is told by its difficulty (endless) or day (daily) and its number in the pool.
        if (Config.IsDaily) App.Report("Click_hint", ("day", Daily.DayCode(Config.dailyDay!.Value)), ("puzzle", Config.dailyNumber), ("free", free));
        else if (Config.IsEndless) App.Report("Click_hint", ("band", Config.endlessBand), ("puzzle", Config.endlessNumber), ("free", free));
        else App.Report("Click_hint", ("level", Config.numLevel), ("region", Config.numRegion), ("free", free));
        game.Hint();
    }
}
