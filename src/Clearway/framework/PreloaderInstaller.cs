using Clearway.Engine;

/// <summary>The preloader needs no bindings.</summary>
public sealed class PreloaderInstaller : AbstractInstaller
{
    public override void Install() { }
}
