namespace Clearway.Files;

/// <summary>What stands at a path, as the file system says without opening it.</summary>
public enum FileKind { Missing, Regular, Folder, Fifo, CharacterDevice, BlockDevice, Socket, Other }
