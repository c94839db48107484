/*
 * Checks that key and pointer events queued on the host reach behaviours as pressed, held and
 * released states. KeyWatcher polls Keyboard in each Update and logs what it sees, so the tests
 * compare one ordered list covering several frames.
 */
using System.Numerics;
using DigHaul.Platform;
using DigHaul.Platform.Input;

namespace DigHaul.Platform.Tests.Core;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private sealed class KeyWatcher : Behaviour
    {
        public readonly List<string> Seen = new();
        /// <summary>
        /// The order of these checks fixes the order of entries within a frame: "down" comes before
        /// "held" when both are true.
        /// </summary>
        protected internal override void Update()
        {
            if (Keyboard.GetKeyDown(Key.S))
                Seen.Add("down");
            if (Keyboard.GetKey(Key.S))
                Seen.Add("held");
            if (Keyboard.GetKeyUp(Key.S))
                Seen.Add("up");
            if (Keyboard.PointerPressed)
                Seen.Add($"pointer down {Keyboard.PointerPosition.X}");
            if (Keyboard.PointerReleased)
                Seen.Add("pointer up");
        }
    }

    [Fact]
    public void Keys_and_the_pointer_are_pressed_and_released_in_one_frame_and_held_between()
    {
        KeyWatcher w = null!;
        host.Load(_ => w = new GameObject("w").AddComponent<KeyWatcher>());
        host.RunFrames(1);
        host.Input.Press(Key.S);
        // The first frame logs "down" and "held", since a key counts as held in the frame it is
        // pressed; the second logs only "held".
        host.RunFrames(2);
        host.Input.Release(Key.S);
        host.Input.PointerDown(new Vector2(40, 50));
        host.RunFrames(1);
        host.Input.PointerUp(new Vector2(40, 50));
        host.RunFrames(1);
        Assert.Equal(new[] { "down", "held", "held", "up", "pointer down 40", "pointer up" }, w.Seen);
        Assert.False(host.Engine.Input.PointerHeld);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_still_counts_as_both()
    {
        KeyWatcher w = null!;
        host.Load(_ => w = new GameObject("w").AddComponent<KeyWatcher>());
        host.RunFrames(1);
        host.Input.Press(Key.S);
        host.Input.Release(Key.S);
        host.RunFrames(1);
        // No "held" between them: the key is already up when the frame looks, yet neither event is
        // lost.
        Assert.Equal(new[] { "down", "up" }, w.Seen);
    }
}
