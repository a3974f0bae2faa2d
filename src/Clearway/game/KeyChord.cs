using Clearway.Engine;

/// <summary>A key, and the key held with it where one is (Shift+Tab, Ctrl+Z).</summary>
public readonly record struct KeyChord(Key Key, Key? With = null)
{
    public static implicit operator KeyChord(Key key) => new(key);
}
