namespace Clearway.Engine.Input;

/// <summary>
/// A component that says which cursor its object wants while the pointer is over it (and no interface button or
/// held thing asks for another). Null: no wish, the arrow.
/// </summary>
public interface IPointerCursor
{
    CursorShape? Cursor { get; }
}
