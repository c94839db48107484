using System.Globalization;
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Content.Scenes;

/// <summary>Shows the coin balance on the text of its object.</summary>
internal sealed class Coin_Label : Behaviour
{
    protected override void Update() =>
        GetComponent<Text>()!.Value = "$ " + SaveKeys.Read(SaveKeys.Current_Money).ToString("N0", CultureInfo.InvariantCulture);
}
