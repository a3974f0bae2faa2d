// The game keeps process-wide state (the current play, the save store, the scene container and the
// singletons); its tests reset it and run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

/// <summary>The tests look at files as the game does: with the desktop's look, which tells a pipe or a device from a file.</summary>
internal static class DesktopFileLook
{
    [System.Runtime.CompilerServices.ModuleInitializer]
    internal static void Install() => Clearway.Engine.Platform.FileCheck.Kinds = Clearway.Files.FileKinds.System;
}
