using DigHaul.Game;
using DigHaul.Game.Missions;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>
/// The rescue-offer popup: a fuel panel and a repair panel, each with a yes and a no. Nothing in
/// the game opens it yet; yes gives the refill or repair at once, no ends the mission.
/// </summary>
internal static class RescueOffers
{
    public static GameObject Build(Transform? parent)
    {
        var canvas = UiBuilder.Canvas(ObjectNames.Canvas_Video_Prompts, 14, parent);
        var popup = canvas.GameObject.AddComponent<RewardedVideo_Popup>();
        UiBuilder.Panel("Shade", canvas, UiLayout.Fill(), Palette.Shade);
        popup.Popup_Fuel = Offer(canvas, "Popup_Fuel", "OUT OF FUEL?", "Fill the tank and carry on with the job.",
            () => { popup.OnFuel_Yes(); popup.GiveReward_Fuel(); }, popup.OnFuel_NO);
        popup.Popup_Health = Offer(canvas, "Popup_Health", "BADLY DAMAGED?", "Repair your machine and carry on with the job.",
            () => { popup.OnHealth_Yes(); popup.GiveReward_Health(); }, popup.OnHealth_No);
        return canvas.GameObject;
    }

    private static GameObject Offer(Canvas canvas, string name, string title, string text, Action yes, Action no)
    {
        var box = UiBuilder.Panel(name, canvas, UiLayout.Centered(640, 320), Palette.Panel);
        UiBuilder.Label("Title", box, UiLayout.At(UiAnchor.Top, 0, -28, 600, 60), title, 40, color: Palette.Amber, bold: true);
        UiBuilder.Label("Text", box, UiLayout.Centered(580, 60, 0, 20), text, 26, color: Palette.Paper);
        UiBuilder.Button("Button_Yes", box, UiLayout.At(UiAnchor.Bottom, -120, 36, 200, 64), "YES", yes, Palette.Green, fontSize: 28, labelColor: Palette.Paper);
        UiBuilder.Button("Button_No", box, UiLayout.At(UiAnchor.Bottom, 120, 36, 200, 64), "NO", no, Palette.PanelLight, fontSize: 28, labelColor: Palette.Paper);
        return box.GameObject;
    }
}
