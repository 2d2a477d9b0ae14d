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
