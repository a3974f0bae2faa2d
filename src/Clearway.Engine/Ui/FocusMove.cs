/*
 * Names focus moves: Next and Previous wrap around, while directions may find no target.
 */
namespace Clearway.Engine.Ui;

public enum FocusMove { Next, Previous, Left, Right, Up, Down }
