/*
 * Runs the ad-related interface components in a host with no window and checks their visible
 * state: the picture on show, a button's scale, and whether a button can be pressed. Each test
 * builds its objects inside host.Load, then moves time on by frames or seconds and reads the
 * components directly. No ad platform takes part.
 */
using System.Numerics;
using DigHaul.Game.Ads;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.UI;
using Xunit;

namespace DigHaul.Game.Tests.Ads;

public sealed class RewardButtonsTests
{
    [Fact]
    public void The_cross_promotion_shows_pictures_zero_one_two_by_seven_seconds_and_zero_again_at_eight_and_keeps_its_place_while_off()
    {
        using var host = new HeadlessHost();
        ChangeCpImage promo = null!;
        var pictures = Enumerable.Range(0, 3).Select(i => new Texture("picture_" + i, 1, 1)).ToArray();
        host.Load(_ =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            promo = canvas.GameObject.AddComponent<ChangeCpImage>();
            promo.MainImage = UiBuilder.Panel("Picture", canvas, UiLayout.Fill(), Color.White);
            promo.Images = pictures;
        });
        // Holds changes of picture, not frames: an index is added only when it differs from the
        // last one, and a sprite outside the array (index -1) is skipped.
        var shown = new List<int>();
        void Watch(float seconds)
        {
            // Sixty frames stand for a second. Rounding matters because a product such as 1.9 * 60
            // may land just under 114 in floating point, and a bare cast would then lose a frame.
            for (var f = 0; f < (int)MathF.Round(seconds * 60f); f++)
            {
                host.RunFrames(1);
                var index = Array.IndexOf(pictures, promo.MainImage.Sprite);
                if (index >= 0 && (shown.Count == 0 || shown[^1] != index))
                    shown.Add(index);
            }
        }
        Watch(1.9f);
        Assert.Empty(shown);
        Watch(5.1f);
        Assert.Equal([0, 1, 2], shown);
        // The watched time is now 1.9 + 5.1 + 1.05 = 8.05 s, just past the wrap back to picture 0.
        Watch(1.05f);
        Assert.Equal([0, 1, 2, 0], shown);

        promo.GameObject.SetActive(false);
        host.RunSeconds(5f);
        Assert.Equal(1, promo.i);
        promo.GameObject.SetActive(true);
        // Five seconds switched off must not advance or restart the cycle, so the next change is
        // to picture 1.
        Watch(2.05f);
        Assert.Equal([0, 1, 2, 0, 1], shown);
    }

    [Theory]
    [InlineData(1f, 4f, 1f, 1f)]
    [InlineData(1.4f, 120f, 1.4f, 1f)]
    public void A_video_button_pulses_between_its_scale_and_one(float max, float speed, float atTop, float atBottom)
    {
        using var host = new HeadlessHost();
        Video_Ad_Button_Blink blink = null!;
        host.Load(_ =>
        {
            var canvas = UiBuilder.Canvas("Canvas");
            var button = UiBuilder.Button("Button_Video", canvas, UiLayout.Centered(200, 60));
            blink = canvas.GameObject.AddComponent<Video_Ad_Button_Blink>();
            blink.Button_Ad = button.Transform;
            blink.Max_Scale = max;
            blink.Interval = 1f;
            blink.Speed = speed;
        });
        // With an interval of 1 s, the readings at 1.1 s and 2.1 s fall just after the first and
        // second intervals. A maximum of 1 leaves no room to pulse, so both readings are 1.
        host.RunSeconds(1.1f);
        Assert.Equal(atTop, blink.Button_Ad.LocalScale.X, 3);
        host.RunSeconds(1f);
        Assert.Equal(atBottom, blink.Button_Ad.LocalScale.X, 3);

        blink.Should_Show = false;
        host.RunFrames(1);
        Assert.False(blink.Button_Ad.GameObject.GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_double_earnings_button_greys_out_when_given()
    {
        using var host = new HeadlessHost();
        VideoAd_For_DoubleEarning grey = null!;
        host.Load(_ =>
        {
            grey = new GameObject("Double").AddComponent<VideoAd_For_DoubleEarning>();
            grey.ButtonDouble = new GameObject("Button");
            grey.ButtonDouble.AddComponent<CanvasGroup>();
        });
        grey.GiveReward();
        // Read with no frame run since GiveReward, so the call itself has to make the change.
        var group = grey.ButtonDouble.GetComponent<CanvasGroup>()!;
        Assert.False(group.Interactable);
        Assert.Equal(0.6f, group.Alpha);
        Assert.Equal(Vector3.One, grey.Transform.LocalScale);
    }
}
