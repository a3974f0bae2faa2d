namespace Clearway.Engine.Input;

/// <summary>The pointer's picture on the desktop: the system's standard cursors.</summary>
public enum CursorShape
{
    /// <summary>The desktop's ordinary arrow.</summary>
    Arrow,
    /// <summary>Over something a press acts on.</summary>
    PointingHand,
    /// <summary>Over something that can be dragged left and right.</summary>
    ResizeHorizontal,
    /// <summary>Over something that can be dragged up and down.</summary>
    ResizeVertical,
    /// <summary>While something is held and follows the pointer.</summary>
    ResizeAll,
}
