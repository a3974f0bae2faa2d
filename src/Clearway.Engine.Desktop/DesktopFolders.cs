namespace Clearway.Engine.Desktop;

/// <summary>The folders of <see cref="IUserFolders"/> by the conventions of the desktop <see cref="Environment"/> describes.</summary>
public sealed class DesktopFolders(UserEnvironment environment) : IUserFolders
{
    public UserEnvironment Environment { get; } = environment;

    public string Data(string? named) => DataFolder.Resolve(named, Environment);

    public string Cache(string? namedData) => CacheFolder.Resolve(namedData, Environment);

    public string Runtime() => RuntimeFolder.Resolve(Environment);
}
