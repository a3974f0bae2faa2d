using Clearway.Engine;

/// <summary>The hint button of the play scene: spends a hint when clicked, clickable only while one can be given.</summary>
public sealed class Hint : Component
{
    private const string Placement = "rewardedVideo";

    public static Hint? Instance;

    public UiButton? button;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Update()
    {
        if (button == null) return;
        var game = Game.instance;
        button.Interactable = Alive.Is(game) && game!.IsTryHintAll() && App.IsAdReady(Placement);
    }

    public void ClickHint()
    {
        var game = Game.instance;
        if (!Alive.Is(game) || game!.HintCounts <= 0) return;
        App.Report("Click_hint", ("level", Config.numLevel), ("region", Config.numRegion), ("free", Prefs.GetInt(PreferenceKeys.FreeHints) > 0));
        game.Hint();
    }
}
