using Clearway.Engine;

/// <summary>
/// A button of the end panel: plays the level again or goes on to the next one, then closes the panel; or goes back
/// to the screen the play came from (<see cref="eType.Levels"/>: the region's levels, endless play's choice of
/// difficulty, the main menu after the daily puzzle).
/// </summary>
public sealed class LevelOperation : Component
{
    public enum eType { NextLevel = 0, RestartLevel = 1, Levels = 2 }

    public eType type;
    /// <summary>The end panel's animator.</summary>
    public Animator? EndLevel;

    public void Click_Operation()
    {
        var game = Game.instance;
        if (!Alive.Is(game)) return;
        if (type == eType.Levels)
        {
            App.LoadScene(LeaveQuestion.BackScene);
            return;
        }
        if (type == eType.NextLevel) game!.NextLevel();
        else game!.RestartLevel();
        // A level loaded has put the panel away already; a scene to come has not.
        if (EndLevel != null && EndLevel.SceneObject.ActiveSelf) EndLevel.SetTrigger("Close");
    }
}
