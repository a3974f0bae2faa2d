using System.Numerics;

/// <summary>
/// Hears a dragged block meet what stops it: another block or the board's edge, the ends of its free range. A bump
/// is the block arriving at an end it had been away from, so resting against a neighbour and pushing, or trembling
/// at an end, makes no sound; a block that cannot move at all never bumps.
/// </summary>
internal struct BumpWatch
{
    /// <summary>How far from an end (in cells) the block must have been for its arrival to sound.</summary>
    public const float Travel = 0.15f;

    private float _minX, _maxX, _minY, _maxY;
    private bool _armed;

    /// <summary>A press picked a block at <paramref name="at"/> with this free range.</summary>
    public void Begin(Vector3 at, int minX, int maxX, int minY, int maxY)
    {
        (_minX, _maxX, _minY, _maxY) = (minX, maxX, minY, maxY);
        _armed = Away(at.X, at.Y);
    }

    /// <summary>The block now stands at (<paramref name="x"/>, <paramref name="y"/>); true when that is a bump.</summary>
    public bool Moved(float x, float y)
    {
        if (_maxX - _minX + _maxY - _minY <= 0f) return false;
        if (Away(x, y))
        {
            _armed = true;
            return false;
        }
        bool atEnd = _maxX > _minX ? x <= _minX || x >= _maxX : y <= _minY || y >= _maxY;
        if (!_armed || !atEnd) return false;
        _armed = false;
        return true;
    }

    /// <summary>Far enough from both ends of the axis it moves on.</summary>
    private readonly bool Away(float x, float y) =>
        _maxX > _minX ? x - _minX >= Travel && _maxX - x >= Travel : y - _minY >= Travel && _maxY - y >= Travel;
}
