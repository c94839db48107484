using System.Globalization;
using DigHaul.Platform;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Missions;

/// <summary>
/// The pour counter before the first load: a dumpster writes its count only once it has one, so
/// until the mission line says something this label, laid over it, shows the current receiver's
/// "Sand Pour : " count in the same words, and the player knows from the start how many loads
/// the job takes.
/// </summary>
public sealed class Pour_Counter : Behaviour
{
    /// <summary>The mission line (the level's shared counter) this label stands in for.</summary>
    public Text Notif = null!;

    public Text Label = null!;

    /// <summary>The level's receivers, in the order they are filled.</summary>
    public Dumpster_Sand_Trigger[] Receivers = [];

    protected override void LateUpdate()
    {
        var current = Array.Find(Receivers, r => r.IsAlive && r.Loads < r.Required_Sands);
        Label.Value = current is not null && string.IsNullOrEmpty(Notif.Value)
            ? "Sand Pour : \n" + current.Loads.ToString(CultureInfo.InvariantCulture) + " / " + current.Required_Sands.ToString(CultureInfo.InvariantCulture)
            : "";
    }
}
