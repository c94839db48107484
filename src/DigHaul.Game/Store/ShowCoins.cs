using System.Globalization;
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Store;

/// <summary>A balance line for any scene, read from the saved state every frame.</summary>
public sealed class ShowCoins : Behaviour
{
    public Text T = null!;

    protected override void Update() => T.Value = "You Have : $" + SaveKeys.Coins().ToString(CultureInfo.InvariantCulture);
}
