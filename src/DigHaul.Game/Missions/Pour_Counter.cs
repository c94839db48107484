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

    // What the label was last written from: the text is made again only when one of them changes, not every frame.
    private (bool Shown, int Loads, int Required) written = (false, -1, -1);
    private string? writtenText;

    protected override void LateUpdate()
    {
        var current = Array.Find(Receivers, r => r.IsAlive && r.Loads < r.Required_Sands);
        (bool Shown, int Loads, int Required) now = current is not null && string.IsNullOrEmpty(Notif.Value) ? (true, current.Loads, current.Required_Sands) : (false, 0, 0);
        if (now == written && ReferenceEquals(Label.Value, writtenText))
            return;
        written = now;
        writtenText = now.Shown
            ? "Sand Pour : \n" + now.Loads.ToString(CultureInfo.InvariantCulture) + " / " + now.Required.ToString(CultureInfo.InvariantCulture)
            : "";
        Label.Value = writtenText;
    }
}
