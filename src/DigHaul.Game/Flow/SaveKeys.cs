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

    /// <summary>The highest level number; "Total_Levels" runs from 0 (none finished) to this.</summary>
    public const int LevelCount = 30;

    /// <summary>The most coins a balance holds: a hand-edited file or a long run of wins stops here instead of wrapping round.</summary>
    public const int MaxCoins = 99_999_999;

    /// <summary>How many finishes each vehicle has in the garage; a selection runs from 0 to one less.</summary>
    public const int FinishCount = 15;

    /// <summary>Levels finished, 0 to <see cref="LevelCount"/>, whatever the file says.</summary>
    public static int Levels() => Math.Clamp(Read(Total_Levels), 0, LevelCount);

    /// <summary>The coin balance, 0 to <see cref="MaxCoins"/>, whatever the file says.</summary>
    public static int Coins() => Math.Clamp(Read(Current_Money), 0, MaxCoins);

    /// <summary>A selected finish ("Selected_Truck", "Selected_Excavator"), 0 to <see cref="FinishCount"/> − 1.</summary>
    public static int Finish(string key) => Math.Clamp(Read(key), 0, FinishCount - 1);

    /// <summary>The balance after adding <paramref name="amount"/> (which may be negative), held within 0 to <see cref="MaxCoins"/>.</summary>
    public static int CoinsPlus(int amount) => (int)Math.Clamp((long)Coins() + amount, 0, MaxCoins);

    /// <summary>Adds to the balance without flushing; the caller flushes with its other writes.</summary>
    public static void AddCoins(int amount) => SavedState.SetInt(Current_Money, CoinsPlus(amount));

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
