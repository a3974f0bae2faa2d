using Clearway.Engine;

/// <summary>The play scene's installer: the game runs at 60 frames per second and binds nothing.</summary>
public sealed class GameInstaller : AbstractInstaller
{
    public override void Install() => App.TargetFrameRate = 60;
}
