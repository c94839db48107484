/*
 * Runs two parallel pagers, one for trucks and one for excavators, each with an index on show and
 * an index selected. Start grants item 0 of both, loads the balance and the saved choices, then
 * paints. From then on a page turn, a successful purchase or a selection changes its own state and
 * ends in Set_Truck or Set_Excavator, which repaint the model and work out the status widgets
 * afresh from the selection and the saved purchase flags. Start has to run before the buttons are
 * used, because it loads the values they compare against.
 */
using System.Globalization;
using DigHaul.Game.Flow;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.Storage;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Store;

/// <summary>
/// The garage store on its scene's main camera: pages through the 15 truck finishes and the 15
/// excavator colours, buys locked ones with coins and selects an owned one to drive. Ownership,
/// selection and the balance are written through to the saved state at each change; only the
/// balance has a working copy here while the store is open.
/// </summary>
public sealed class Store_Script : Behaviour
{
    private static readonly SingleInstance<Store_Script> Registered = new();

    public static Store_Script? Instance => Registered.Value;

    public MeshRenderer Obj_Truck = null!;
    public MeshRenderer Obj_Excavator_1 = null!;

    /// <summary>A second excavator renderer whose third material takes the colour; none on our model.</summary>
    public MeshRenderer? Obj_Excavator_2;

    /// <summary>
    /// Index of the finish on show, 0 to 14. Paging moves it freely, locked finishes included,
    /// while Selected_Truck follows it only through Select_Truck.
    /// </summary>
    public int Truck_Number;
    public int Excavator_Number;
    public int Selected_Truck;
    public int Selected_Excavator;
    /// <summary>
    /// Read by the same index as Price_Truck, and paging reaches index 14, so both lists need 15
    /// entries in the same order. Col_Excavator and Price_Excavator pair up the same way.
    /// </summary>
    public List<Texture> Tex_Truck = new();
    public List<Color> Col_Excavator = new();
    public List<int> Price_Truck = new();
    public List<int> Price_Excavator = new();
    /// <summary>
    /// Read from the save once, in Start. A purchase subtracts from this copy and writes the result
    /// over the saved balance.
    /// </summary>
    public int Current_Money;
    public Text T_Money = null!;
    public Text T_Truck = null!;
    public Text T_Excavator = null!;
    public GameObject Lock_Truck = null!;
    public GameObject Lock_Excavator = null!;
    public GameObject Button_Buy_Truck = null!;
    public GameObject Button_Buy_Excavator = null!;
    public GameObject Button_Select_Truck = null!;
    public GameObject Button_Select_Excavator = null!;
    public GameObject PopupNoMoney = null!;
    public GameObject Panel_Vehicle = null!;
    public GameObject Panel_Other = null!;
    public Image Button_Vehicle = null!;
    public Image Button_Other = null!;
    public Color Col_Active;
    public Color Col_Deactive;

    protected override void Start()
    {
        Registered.RegisterLatest(this);
        // Item 0 of each kind is marked as owned at every opening, so a new player has something
        // to select without coins. Repeating the write changes nothing.
        SavedState.SetInt(SaveKeys.ExcavatorPurchase(0), 1);
        SavedState.SetInt(SaveKeys.TruckPurchase(0), 1);
        SavedState.Save();
        Current_Money = SaveKeys.Coins();
        Select_Vehicle_Panel();
        Selected_Excavator = SaveKeys.Finish(SaveKeys.Selected_Excavator);
        Selected_Truck = SaveKeys.Finish(SaveKeys.Selected_Truck);
        // The pagers open on the selected items, so the first paint shows both as "Selected". The
        // selections must be loaded before Set_Truck and Set_Excavator compare against them.
        Excavator_Number = Selected_Excavator;
        Truck_Number = Selected_Truck;
        Set_Truck();
        Set_Excavator();
        // The same lists, not copies: levels loaded later paint with what the store holds. A garage
        // opened on its own (--scene 32) has no loader from the first scene to hand them to.
        if (Loading_Manager.Instance is { } loader)
        {
            loader.Col_Excavator = Col_Excavator;
            loader.Col_Truck = Tex_Truck;
        }
    }

    /// <summary>
    /// Rewritten every frame, so a purchase only has to change Current_Money and the label follows.
    /// </summary>
    protected override void Update() => T_Money.Value = "You Have : $" + Current_Money.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The tab of the open panel takes Col_Deactive and the other tab takes Col_Active. Start calls
    /// this so that the store opens on the vehicles.
    /// </summary>
    public void Select_Vehicle_Panel()
    {
        Button_Vehicle.Color = Col_Deactive;
        Button_Other.Color = Col_Active;
        Panel_Vehicle.SetActive(true);
        Panel_Other.SetActive(false);
    }

    public void Select_Other_Panel()
    {
        Button_Other.Color = Col_Deactive;
        Button_Vehicle.Color = Col_Active;
        Panel_Vehicle.SetActive(false);
        Panel_Other.SetActive(true);
    }

    public void On_Truck_Next()
    {
        // Wraps at both ends over 15 finishes: 13 goes to 14, then 14 goes to 0, and
        // On_Truck_Previous takes 0 back to 14.
        Truck_Number = Truck_Number >= 14 ? 0 : Truck_Number + 1;
        Set_Truck();
    }

    public void On_Truck_Previous()
    {
        Truck_Number = Truck_Number <= 0 ? 14 : Truck_Number - 1;
        Set_Truck();
    }

    public void On_Excavator_Next()
    {
        Excavator_Number = Excavator_Number >= 14 ? 0 : Excavator_Number + 1;
        Set_Excavator();
    }

    public void On_Excavator_Previous()
    {
        Excavator_Number = Excavator_Number <= 0 ? 14 : Excavator_Number - 1;
        Set_Excavator();
    }

    public void Set_Truck()
    {
        Obj_Truck.Material.MainTexture = Tex_Truck[Truck_Number];
        // Tested in order: selected, owned, locked. The selected finish therefore never consults
        // its purchase flag. With 3 selected, showing an owned 5 offers only Select, while a
        // locked 5 priced at 2000 shows the padlock, "$2000" and Buy.
        if (Truck_Number == Selected_Truck)
            Show_Status(Lock_Truck, T_Truck, Button_Buy_Truck, Button_Select_Truck, lockOn: false, "Selected", buy: false, select: false);
        else if (SaveKeys.Read(SaveKeys.TruckPurchase(Truck_Number)) == 1)
            Show_Status(Lock_Truck, T_Truck, Button_Buy_Truck, Button_Select_Truck, lockOn: false, "", buy: false, select: true);
        else
            Show_Status(Lock_Truck, T_Truck, Button_Buy_Truck, Button_Select_Truck, lockOn: true, Price(Price_Truck[Truck_Number]), buy: true, select: false);
    }

    public void Set_Excavator()
    {
        // Shared materials: every object drawn with them changes, for the rest of the run.
        var colour = Col_Excavator[Excavator_Number];
        Obj_Excavator_1.SharedMaterial!.Color = colour;
        // Index 2 exists only with three or more materials, hence the count test; a null renderer
        // fails the same pattern and is skipped.
        if (Obj_Excavator_2 is { MaterialCount: > 2 } second)
            second.SharedMaterials[2].Color = colour;
        if (Excavator_Number == Selected_Excavator)
        {
            Show_Status(Lock_Excavator, T_Excavator, Button_Buy_Excavator, Button_Select_Excavator, lockOn: false, "Selected", buy: false, select: false);
            Log.Info("Excavator is selected");
        }
        else if (SaveKeys.Read(SaveKeys.ExcavatorPurchase(Excavator_Number)) == 1)
        {
            Show_Status(Lock_Excavator, T_Excavator, Button_Buy_Excavator, Button_Select_Excavator, lockOn: false, "", buy: false, select: true);
            Log.Info("Excavator is Purchased but not selected");
        }
        else
        {
            Show_Status(Lock_Excavator, T_Excavator, Button_Buy_Excavator, Button_Select_Excavator, lockOn: true, Price(Price_Excavator[Excavator_Number]), buy: true, select: false);
            Log.Info("Excavator is not purchased");
        }
    }

    public void Purchase_Truck()
    {
        var price = Price_Truck[Truck_Number];
        // Only a balance below the price is refused: 500 coins buy a 500 finish and leave 0. A
        // refusal opens the popup and returns before any state or save is touched.
        if (Current_Money < price)
        {
            PopupNoMoney.SetActive(true);
            return;
        }
        Current_Money -= price;
        // The purchase flag and the new balance are both set before the one Save, so they are
        // written out together.
        SavedState.SetInt(SaveKeys.TruckPurchase(Truck_Number), 1);
        SavedState.SetInt(SaveKeys.Current_Money, Current_Money);
        SavedState.Save();
        // Buying does not select. The repaint now finds the flag set and swaps the padlock and Buy
        // for the Select button.
        Set_Truck();
    }

    /// <summary>
    /// Follows the same steps as Purchase_Truck, with the excavator's own price list, index and
    /// purchase flag.
    /// </summary>
    public void Purchase_Excavator()
    {
        var price = Price_Excavator[Excavator_Number];
        if (Current_Money < price)
        {
            PopupNoMoney.SetActive(true);
            return;
        }
        Log.Info(Current_Money.ToString(CultureInfo.InvariantCulture) + " > " + price.ToString(CultureInfo.InvariantCulture));
        Current_Money -= price;
        SavedState.SetInt(SaveKeys.ExcavatorPurchase(Excavator_Number), 1);
        SavedState.SetInt(SaveKeys.Current_Money, Current_Money);
        SavedState.Save();
        Set_Excavator();
    }

    public void Select_Truck()
    {
        // Set before the repaint, so that Set_Truck finds the two indices equal, shows "Selected"
        // and hides both buttons.
        Selected_Truck = Truck_Number;
        SaveKeys.WriteAndSave(SaveKeys.Selected_Truck, Selected_Truck);
        Set_Truck();
    }

    public void Select_Excavator()
    {
        Selected_Excavator = Excavator_Number;
        SaveKeys.WriteAndSave(SaveKeys.Selected_Excavator, Selected_Excavator);
        Set_Excavator();
    }

    /// <summary>The no-money popup's close button.</summary>
    public void Close_No_Money() => PopupNoMoney.SetActive(false);

    public void On_Main_Menu() => Loading_Manager.Instance!.Load_Level(SceneIndex.Main_Menu, 0.5f, false);

    /// <summary>
    /// The invariant culture keeps the text the same on every system: 1500 gives "$1500", with no
    /// group separator.
    /// </summary>
    private static string Price(int price) => "$" + price.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Sets all four widgets on each call, so nothing is left over from the item shown before.
    /// </summary>
    private static void Show_Status(GameObject padlock, Text status, GameObject buyButton, GameObject selectButton, bool lockOn, string text, bool buy, bool select)
    {
        padlock.SetActive(lockOn);
        status.Value = text;
        buyButton.SetActive(buy);
        selectButton.SetActive(select);
    }
}
