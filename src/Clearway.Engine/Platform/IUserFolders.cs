namespace Clearway.Engine.Platform;

/// <summary>Where the player's things live on this machine, by the conventions of its system.</summary>
public interface IUserFolders
{
    /// <summary>The data folder: <paramref name="named"/> (a command-line option) where given, else the one the environment names or the system's folder for application data.</summary>
    string Data(string? named);

    /// <summary>
    /// Where what can be made again is kept (painted art, synthesized sound) for the data folder named as for
    /// <see cref="Data"/>: a run on a named data folder shares nothing with the player's.
    /// </summary>
    string Cache(string? namedData);

    /// <summary>Where what lives only while the game runs is kept (the single-copy lock): the user's own, never the data folder.</summary>
    string Runtime();
}
