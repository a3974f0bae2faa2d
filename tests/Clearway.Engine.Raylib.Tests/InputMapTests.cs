using Clearway.Engine;
using Clearway.Engine.Raylib;

namespace Clearway.Engine.Raylib.Tests;

/// <summary>The window's keys and pad buttons: every engine key and pad button comes from the window, each from its own.</summary>
public sealed class InputMapTests
{
    [Fact]
    public void Every_engine_key_but_the_typed_question_mark_has_a_window_key()
    {
        var mapped = KeyMap.Keys.Select(k => k.Engine).ToHashSet();
        var missing = Enum.GetValues<Key>().Where(k => k != Key.Question && !mapped.Contains(k));
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_pad_button_comes_from_one_button_of_the_window_library()
    {
        Assert.Equal(Enum.GetValues<PadButton>().Order(), Gamepads.Buttons.Select(b => b.Engine).Order());
        Assert.Equal(Gamepads.Buttons.Length, Gamepads.Buttons.Select(b => b.Window).Distinct().Count());
    }
}
