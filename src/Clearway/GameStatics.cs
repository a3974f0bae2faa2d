/// <summary>
/// The game's process-wide state, put back to its start values. Tests call it between cases; the game
/// itself never does (a run starts once).
/// </summary>
public static class GameStatics
{
    public static void Reset()
    {
        // Each subsystem adds the reset of its own static state here.
        Config.ResetForTests();
        SaveSystem.ResetForTests();
        Music.ResetForTests();
        Quillar.ResetForTests();
        StaticInstaller.ResetForTests();
        Notice.ResetForTests();
        FileCheck.ResetRefusals();
        SoundSign.ResetForTests();
        InterfaceScale.ResetForTests();
        PlaySettings.ResetForTests();
        OpenLayers.ResetForTests();
    }
}
