namespace Clearway.Engine.Input;

/// <summary>
/// A gamepad's buttons, named by where they sit, so any common pad means the same: the four face buttons by compass
/// point (<see cref="South"/> is the one nearest the player), the d-pad's four ways, the two shoulder buttons and the
/// two small buttons in the middle. The left stick held past its dead zone reaches the game as the d-pad
/// (<see cref="StickRepeat"/>).
/// </summary>
public enum PadButton { South, East, West, North, Up, Down, Left, Right, LeftShoulder, RightShoulder, Start, Back }
