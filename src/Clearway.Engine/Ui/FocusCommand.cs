namespace Clearway.Engine.Ui;

/// <summary>What a frame's keys or gamepad ask of the focus: a move (<see cref="FocusMove"/>'s ways) or a press.</summary>
public enum FocusCommand { None, Next, Previous, Left, Right, Up, Down, Press }
