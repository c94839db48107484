/*
 * Checks that TouchPad passes pointer drags on to a FreeLookCam only when they start on the pad.
 * The UI is built with the fixture's helpers, and the yaw is compared after each gesture.
 */
using System.Numerics;
using DigHaul.Platform.CameraRig;
using DigHaul.Platform.Tests.UI;
using DigHaul.Platform.UI;

namespace DigHaul.Platform.Tests.CameraRig;

public sealed class TouchPadTests : UiFixture
{
    [Fact]
    public void Only_a_drag_that_began_on_the_pad_turns_the_rig_and_it_ends_with_the_release()
    {
        FreeLookCam rig = null!;
        Build(() =>
        {
            var canvas = UiBuilder.Canvas("DualTouchControls");
            // The pad covers the right half of the screen.
            var pad = UiBuilder.Panel("TouchPad", canvas, new UiLayout(new Vector2(0.5f, 0f), Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero), Color.Clear);
            pad.GameObject.AddComponent<TouchPad>();
            rig = new GameObject("rig").AddComponent<FreeLookCam>();
            _ = new GameObject("Pivot", rig.Transform);
            rig.Target = new GameObject("vehicle").Transform;
        });
        var yaw = rig.Yaw;

        // Starts left of the pad, so the yaw must not change at all.
        Down(300, 360);
        MoveTo(400, 360);
        Up(400, 360);
        Assert.Equal(yaw, rig.Yaw);

        Down(900, 360);
        MoveTo(1000, 360);
        Assert.Equal(yaw + 100 * rig.TurnSpeed, rig.Yaw, 0.01f);
        Up(1000, 360);
        // The pointer is still over the pad but no longer down, so the yaw keeps the first 100
        // pixels' worth.
        MoveTo(1200, 360);
        Assert.Equal(yaw + 100 * rig.TurnSpeed, rig.Yaw, 0.01f);
    }
}
