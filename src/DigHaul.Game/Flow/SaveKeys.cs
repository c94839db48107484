using System.Globalization;
using DigHaul.Platform.Storage;

namespace DigHaul.Game.Flow;

/// <summary>
/// Every key the game keeps in the saved state, with its default, in one place. Components read
/// a key at the moment they need it and flush right after they write one.
/// </summary>
public static class SaveKeys
{
    public const string Current_Money = "Current_Money";
    public const string Total_Levels = "Total_Levels";
    public const string Selected_Truck = "Selected_Truck";
    public const string Selected_Excavator = "Selected_Excavator";
    public const string Is_Purchase_Truck_ = "Is_Purchase_Truck_";
    public const string Is_Purchase_Excavator_ = "Is_Purchase_Excavator_";
    public const string Rate_Us_Status = "Rate_Us_Status";
    public const string Rate_Us_Count = "Rate_Us_Count";
    public const string Audio_Status = "Audio_Status";
    public const string Instructions_Shown_1 = "Instructions_Shown_1";
    public const string Instructions_Shown_2 = "Instructions_Shown_2";

    /// <summary>The default a read of <paramref name="key"/> gets when it was never written: 1 for the sound switch, 0 for everything else.</summary>
    public static int DefaultOf(string key) => key == Audio_Status ? 1 : 0;

    /// <summary>Reads a key with its own default.</summary>
    public static int Read(string key) => SavedState.GetInt(key, DefaultOf(key));

    /// <summary>Writes a key and flushes the store at once.</summary>
    public static void WriteAndSave(string key, int value)
    {
        SavedState.SetInt(key, value);
        SavedState.Save();
    }

    /// <summary>"Is_Purchase_Truck_" followed by the index in plain decimal.</summary>
    public static string TruckPurchase(int index) => Is_Purchase_Truck_ + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>"Is_Purchase_Excavator_" followed by the index in plain decimal.</summary>
    public static string ExcavatorPurchase(int index) => Is_Purchase_Excavator_ + index.ToString(CultureInfo.InvariantCulture);
}
