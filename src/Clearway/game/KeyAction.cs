/// <summary>What a key or a gamepad button does; <see cref="KeyTable"/> says which keys and buttons do it on which screen.</summary>
public enum KeyAction
{
    ShowKeys, Back, Sound, FullScreen, FrameCounter,
    Next, Previous, Left, Right, Up, Down, Press,
    Hint, Undo, Restart, Pause,
}
