/// <summary>
/// Where a row of <see cref="KeyTable"/> holds: on every screen, on the menus (and on any screen of buttons: the end
/// panel, a question), in play on the board, or in the solution viewer.
/// </summary>
public enum KeyScreen { Everywhere, Menus, Play, Solution, Settings }
