/*
 * Checks how queued input events are dealt out to the game's frames. Events are added in the order
 * they were polled, ApplyFrame moves one frame's share into the InputState, and BeginFrame must
 * run before the next share is applied. A frame takes at most one pointer change, so a quick click
 * is not lost.
 */
using System.Numerics;
using Tovarix.Desktop.Input;

namespace Tovarix.Desktop.Tests.Input;

public class InputQueueTests
{
    private readonly InputQueue _queue = new();
    private readonly InputState _input = new();

    [Fact]
    public void APressAndItsReleasePolledBeforeOneFrameReachTheGameInTwoFrames()
    {
        _queue.Add(InputEvent.Down(new Vector2(10, 20)));
        _queue.Add(InputEvent.Up(new Vector2(12, 21)));

        Assert.True(_queue.ApplyFrame(_input));
        Assert.True(_input.PointerWentDown);
        Assert.False(_input.PointerReleased);
        Assert.Equal(new Vector2(10, 20), _input.PointerPosition);
        Assert.Equal(1, _input.TouchCount);
        // Without this step the press would still read as new in the second frame, where
        // PointerWentDown must be false.
        _input.BeginFrame();

        Assert.True(_queue.ApplyFrame(_input));
        Assert.False(_input.PointerWentDown);
        Assert.True(_input.PointerReleased);
        Assert.Equal(new Vector2(12, 21), _input.PointerPosition);
        _input.BeginFrame();

        Assert.False(_queue.ApplyFrame(_input));
        Assert.Equal(0, _queue.Count);
    }

    [Fact]
    public void KeysComeWithThePointerChangeTheyFollowAndWaitForTheNextOne()
    {
        _queue.Add(InputEvent.Press(Key.Left));
        _queue.Add(InputEvent.Down(Vector2.Zero));
        _queue.Add(InputEvent.Press(Key.Space));
        _queue.Add(InputEvent.Up(Vector2.Zero));
        _queue.Add(InputEvent.Press(Key.Escape));

        // The first frame takes Left, the press and Space, and stops before the release. Escape
        // lies behind that release, so it waits for the second frame although it was queued before
        // either ran.
        _queue.ApplyFrame(_input);
        Assert.True(_input.GetKeyDown(Key.Left));
        Assert.True(_input.GetKeyDown(Key.Space));
        Assert.False(_input.GetKeyDown(Key.Escape));
        _input.BeginFrame();

        _queue.ApplyFrame(_input);
        Assert.True(_input.PointerReleased);
        Assert.True(_input.GetKeyDown(Key.Escape));
        Assert.False(_input.GetKeyDown(Key.Space));
    }

    [Fact]
    public void TheDeviceAndTimeOfAPressAndAKeysRepeatReachTheGameAsSuch()
    {
        _queue.Add(InputEvent.Down(Vector2.Zero, device: PointerDevice.Mouse, time: 12.345));
        _queue.Add(InputEvent.Press(Key.Tab, KeyModifiers.Shift));
        _queue.Add(InputEvent.Press(Key.Space, repeat: true));

        _queue.ApplyFrame(_input);

        Assert.Equal((PointerDevice.Mouse, 12.345), (_input.Device, _input.PointerTime));
        Assert.True(_input.GetKeyDown(Key.Tab, KeyModifiers.Shift));
        // A repeat is not a new press: it shows in GetKeyRepeated only, so work done on GetKeyDown
        // does not run again while a key is held.
        Assert.False(_input.GetKeyDown(Key.Space));
        Assert.True(_input.GetKeyRepeated(Key.Space));
    }
}
