namespace Clearway.Engine.Input;

/// <summary>
/// Keys the game listens to. <see cref="Control"/> stands for either Ctrl key (Command on a Mac), <see cref="Shift"/>
/// for either Shift key. <see cref="Question"/> is the character "?", wherever the keyboard's layout puts it.
/// </summary>
public enum Key { Escape, Enter, Space, F3, F11, Left, Right, Up, Down, Backspace, Z, R, Control, Tab, H, M, Shift, F1, Question, P }
