using System.Globalization;
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>Shows the coin balance on the text of its object.</summary>
internal sealed class Coin_Label : Behaviour
{
    private Text? label;
    private int? shown;

    // The balance is checked every frame, but the text is built only when it changed.
    protected override void Update()
    {
        label ??= GetComponent<Text>()!;
        var money = SaveKeys.Coins();
        if (money == shown)
            return;
        label.Value = "$ " + money.ToString("N0", CultureInfo.InvariantCulture);
        shown = money;
    }
}
