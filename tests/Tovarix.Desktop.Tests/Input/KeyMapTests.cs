using Raylib_cs;
using Tovarix.Desktop.Input;

namespace Tovarix.Desktop.Tests.Input;

public class KeyMapTests
{
    // A letter or a function key is a key the player pressed even though it has no work of its own ("any other
    // key stays" on the leave question); a modifier alone is not, or Shift+Tab there would answer Stay.
    [Theory]
    [InlineData(KeyboardKey.X, Key.Other)]
    [InlineData(KeyboardKey.A, Key.Other)]
    [InlineData(KeyboardKey.F5, Key.Other)]
    [InlineData(KeyboardKey.Q, Key.Q)]
    [InlineData(KeyboardKey.Eight, Key.Digit8)]
    [InlineData(KeyboardKey.Kp3, Key.Digit3)]
    [InlineData(KeyboardKey.KpEnter, Key.Enter)]
    [InlineData(KeyboardKey.LeftShift, null)]
    [InlineData(KeyboardKey.RightControl, null)]
    [InlineData(KeyboardKey.LeftAlt, null)]
    [InlineData(KeyboardKey.LeftSuper, null)]
    public void EveryKeyButAModifierReachesTheGame(KeyboardKey key, Key? expected) => Assert.Equal(expected, RaylibInputSampler.Map(key));
}

public class KeyChordTests
{
    private const KeyModifiers None = KeyModifiers.None, Shift = KeyModifiers.Shift, Control = KeyModifiers.Control;

    public static TheoryData<KeyboardKey[], KeyModifiers, Key[], KeyModifiers[]> Polls => new()
    {
        // A chord typed faster than a poll: the modifier is already up when the window is read.
        { [KeyboardKey.LeftControl, KeyboardKey.Q], None, [Key.Q], [Control] },
        { [KeyboardKey.RightShift, KeyboardKey.Tab], None, [Key.Tab], [Shift] },
        { [KeyboardKey.LeftShift, KeyboardKey.LeftControl, KeyboardKey.Eight], None, [Key.Digit8], [Shift | Control] },
        // A modifier pressed after a key in the same poll is not part of that key.
        { [KeyboardKey.Tab, KeyboardKey.LeftShift, KeyboardKey.Tab], None, [Key.Tab, Key.Tab], [None, Shift] },
        // A modifier held over several polls still counts.
        { [KeyboardKey.Q], Control, [Key.Q], [Control] },
        { [KeyboardKey.Space], None, [Key.Space], [None] },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void EachKeyCarriesTheModifiersPressedBeforeIt(KeyboardKey[] pressed, KeyModifiers held, Key[] keys, KeyModifiers[] modifiers)
    {
        var presses = RaylibInputSampler.Presses(pressed, held);

        Assert.Equal(keys.Zip(modifiers), presses.Select(p => (p.Key, p.Modifiers)));
    }

    [Fact]
    public void TheGameSeesTheChordThroughTheQueue()
    {
        var queue = new InputQueue();
        foreach (var (key, modifiers) in RaylibInputSampler.Presses([KeyboardKey.LeftControl, KeyboardKey.Q], None))
            queue.Add(InputEvent.Press(key, modifiers));
        var input = new InputState();

        queue.ApplyFrame(input);

        Assert.True(input.GetKeyDown(Key.Q, Control));
    }
}
