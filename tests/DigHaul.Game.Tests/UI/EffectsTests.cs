/*
 * Checks the small interface and marker animations by running each in a headless engine for a set
 * time and reading its transform or enabled state. Each test builds its own host and object, so
 * none depends on another. The expected values follow from the speeds and delays set in the test,
 * and the waits stop a little before or after a turning point so that one frame more or less does
 * not matter.
 */
using System.Numerics;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.UI;

public sealed class EffectsTests
{
    [Fact]
    public void Button_blink_swells_then_alternates_and_stands_still_while_paused()
    {
        using var host = new HeadlessHost();
        Button_Blink blink = null!;
        host.Load(_ =>
        {
            blink = new GameObject("Play").AddComponent<Button_Blink>();
            blink.Max_Scale = 1.3f;
            blink.Interval = 1f;
            blink.Speed = 8f;
        });
        // The scale heads for 1.3 in the first one-second interval and back to 1 in the second, so
        // the samples at 0.9 and 1.9 seconds fall near the end of each.
        host.RunSeconds(0.9f);
        Assert.InRange(blink.Transform.LocalScale.X, 1.25f, 1.3f);
        host.RunSeconds(1f);
        Assert.InRange(blink.Transform.LocalScale.X, 1f, 1.05f);

        // Three seconds pass at time scale 0 without counting. The later 0.9 seconds bring the
        // running time to 2.8, in the third interval, where the scale is near 1.3 again.
        Clock.TimeScale = 0;
        var held = blink.Transform.LocalScale;
        host.RunSeconds(3f);
        Assert.Equal(held, blink.Transform.LocalScale);
        Clock.TimeScale = 1;
        host.RunSeconds(0.9f);
        Assert.InRange(blink.Transform.LocalScale.X, 1.25f, 1.3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shine_sweeps_to_the_right_mark_and_restarts_or_stops_when_it_glows_once(bool glowOnce)
    {
        using var host = new HeadlessHost();
        ShineScript shine = null!;
        host.Load(_ =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            var button = UiBuilder.Element("Button", canvas, UiLayout.Centered(200, 60));
            shine = button.GameObject.AddComponent<ShineScript>();
            shine.PosLeft = UiBuilder.Element("Left", button, UiLayout.Centered(10, 10, -100));
            shine.PosRight = UiBuilder.Element("Right", button, UiLayout.Centered(10, 10, 100));
            shine.ImShine = UiBuilder.Element("Shine", button, UiLayout.Centered(20, 60, 40));
            shine.Speed = 3f;
            shine.GlowOnce = glowOnce;
        });
        host.RunFrames(1);
        var left = shine.PosLeft.Transform.Position.X;
        var right = shine.PosRight.Transform.Position.X;
        var restarts = 0;
        var last = shine.ImShine.Transform.Position.X;
        for (var i = 0; i < 360; i++)
        {
            host.RunFrames(1);
            var x = shine.ImShine.Transform.Position.X;
            Assert.InRange(x, left, right);
            // The shine moves right during a sweep, so a step to the left can only be a jump back
            // to the left mark.
            if (x < last)
                restarts++;
            last = x;
        }
        // A sweep of 200 pixels at this speed takes about 2.25 seconds to come within 0.2 of the mark.
        Assert.Equal(glowOnce ? 1 : 2, restarts);
        // The 360 frames are about 6 seconds: two sweeps end by about 4.5 seconds and a third
        // would need about 6.75, hence two restarts. With GlowOnce the shine jumps back once,
        // switches itself off and stays at the left mark.
        Assert.Equal(!glowOnce, shine.Enabled);
        if (glowOnce)
            Assert.Equal(left, last, 3);
    }

    [Fact]
    public void Shine_delay_switches_the_shine_on_after_its_delay()
    {
        using var host = new HeadlessHost();
        ShineScript shine = null!;
        host.Load(_ =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            var button = UiBuilder.Element("Button", canvas, UiLayout.Centered(200, 60));
            shine = button.GameObject.AddComponent<ShineScript>();
            shine.PosLeft = UiBuilder.Element("Left", button, UiLayout.Centered(10, 10, -100));
            shine.PosRight = UiBuilder.Element("Right", button, UiLayout.Centered(10, 10, 100));
            shine.ImShine = UiBuilder.Element("Shine", button, UiLayout.Centered(20, 60));
            // The shine has to be off at first, or the check at 1.9 seconds could not show that
            // the delay turns it on.
            shine.Enabled = false;
            button.GameObject.AddComponent<Shine_Delay>().Delay = 2f;
        });
        host.RunSeconds(1.9f);
        Assert.False(shine.Enabled);
        host.RunSeconds(0.2f);
        Assert.True(shine.Enabled);
    }

    /// <summary>
    /// Speed is in degrees per second, and the yaw is read back within 0 to 360: -90 for half a
    /// second gives -45, which reads as 315.
    /// </summary>
    [Theory]
    [InlineData(90f, 45f)]
    [InlineData(-90f, 315f)]
    public void Rotate_object_spins_about_the_vertical_axis_either_way(float speed, float yawAfterHalfSecond)
    {
        using var host = new HeadlessHost();
        Rotate_Object spin = null!;
        host.Load(_ => spin = new GameObject("Coin").AddComponent<Rotate_Object>());
        spin.Speed = speed;
        host.RunSeconds(0.5f);
        Assert.Equal(yawAfterHalfSecond, spin.Transform.EulerAngles.Y, 0);
    }

    [Fact]
    public void Y_animator_bobs_about_where_it_started()
    {
        using var host = new HeadlessHost();
        YAnimator bob = null!;
        host.Load(_ =>
        {
            var o = new GameObject("Marker");
            o.Transform.Position = new Vector3(3, 10, 4);
            bob = o.AddComponent<YAnimator>();
            bob.yOffset = 2f;
            bob.speed = MathF.PI;
        });
        host.RunFrames(1);
        host.RunSeconds(0.5f);
        // The height follows 10 + 2 * sin(pi * t): the peak of 12 comes at 0.5 seconds and the
        // trough of 8 at 1.5. Rounding to one decimal absorbs the extra frame run at the start.
        Assert.Equal(12f, bob.Transform.Position.Y, 1);
        host.RunSeconds(1f);
        Assert.Equal(8f, bob.Transform.Position.Y, 1);
        Assert.Equal(3f, bob.Transform.Position.X, 3);
    }
}
