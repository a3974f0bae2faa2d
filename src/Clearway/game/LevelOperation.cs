using Clearway.Engine;

/// <summary>A button of the end panel: plays the level again or goes on to the next one, then closes the panel.</summary>
public sealed class LevelOperation : Component
{
    public enum eType { NextLevel = 0, RestartLevel = 1 }

    public eType type;
    /// <summary>The end panel's animator.</summary>
    public Animator? EndLevel;

    public void Click_Operation()
    {
        var game = Game.instance;
        if (!Alive.Is(game)) return;
        if (type == eType.NextLevel) game!.NextLevel();
        else game!.RestartLevel();
        EndLevel?.SetTrigger("Close");
    }
}
