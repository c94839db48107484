using System.Globalization;
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Store;

/// <summary>A balance line for any scene, read from the saved state every frame.</summary>
public sealed class ShowCoins : Behaviour
{
    public Text T = null!;

    private int? shown;

    protected override void Update()
    {
        // Written only when the balance changes: no new string every frame.
        var coins = SaveKeys.Coins();
        if (shown == coins)
            return;
        shown = coins;
        T.Value = "You Have : $" + coins.ToString(CultureInfo.InvariantCulture);
    }
}
