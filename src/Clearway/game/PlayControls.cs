using Clearway.Engine;

/// <summary>
/// The play screen's undo and restart buttons, and their keys from <see cref="KeyTable"/> (Ctrl+Z, R; the pad's north button undoes).
/// Each button is clickable only while what it does is open to the player: undo while a counted move can be
/// taken back, restart until the main block runs off.
/// </summary>
public sealed class PlayControls : Component
{
    public UiButton? undoButton;
    public UiButton? restartButton;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        Refresh();
        if (KeyTable.WentDown(KeyScreen.Play, KeyAction.Undo)) undoButton?.Click();
        else if (KeyTable.WentDown(KeyScreen.Play, KeyAction.Restart)) restartButton?.Click();
    }

    private void Refresh()
    {
        var game = Game.instance;
        bool alive = Alive.Is(game) && !game!.IsAsking;
        if (undoButton != null) undoButton.Interactable = alive && game!.CanUndo;
        if (restartButton != null) restartButton.Interactable = alive && game!.CanRestart;
    }

    public void Click_Undo()
    {
        var game = Game.instance;
        if (Alive.Is(game) && game!.Undo()) Sounds.Play(Sounds.Undo);
    }

    public void Click_Restart()
    {
        var game = Game.instance;
        if (Alive.Is(game) && game!.CanRestart) game.RestartLevel();
    }
}
