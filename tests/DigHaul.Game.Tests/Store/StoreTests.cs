/*
 * Plays the garage screen through its buttons and checks labels, locks and paint against the saved
 * values behind them. Nearly all of the tests enter through StoreFixture.Open, whose before
 * callback seeds the saved state after the host is created and ahead of the first scene load, so a
 * starting balance is in place when the garage reads it. Results are read back through SaveKeys as
 * well as from the screen, which shows that a purchase or selection was stored and not merely
 * drawn. BuyAndSelect and AssertPainted serve the longest case, which follows bought finishes into
 * a level and then into a second host on the same data folder.
 */
using DigHaul.Content;
using DigHaul.Content.Scenes;
using DigHaul.Content.Vehicles;
using DigHaul.Game.Flow;
using DigHaul.Game.Store;
using DigHaul.Game.Tests.Missions;
using DigHaul.Platform;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.Storage;
using Xunit;

namespace DigHaul.Game.Tests.Store;

public sealed class StoreTests
{
    [Fact]
    public void A_first_visit_owns_and_selects_finish_zero_of_each_and_locks_the_rest_behind_their_prices()
    {
        using var garage = StoreFixture.Open();
        var store = garage.Store;
        Assert.Equal(1, SaveKeys.Read(SaveKeys.TruckPurchase(0)));
        Assert.Equal(1, SaveKeys.Read(SaveKeys.ExcavatorPurchase(0)));
        Assert.Equal("Selected", store.T_Truck.Value);
        Assert.Equal("Selected", store.T_Excavator.Value);
        Assert.False(store.Lock_Truck.ActiveSelf);
        Assert.False(store.Button_Buy_Truck.ActiveSelf);
        Assert.False(store.Button_Select_Truck.ActiveSelf);
        // The money text is read only after a further frame, unlike the labels above, which must
        // be right as soon as the garage is open.
        garage.Host.RunFrames(1);
        Assert.Equal("You Have : $0", store.T_Money.Value);

        // Paging to a finish that is not owned still previews it: the paint changes together with
        // the lock and the price. A truck shows its finish as a texture, an excavator as the
        // colour of a shared material, hence the two kinds of check below.
        garage.Tap("Button_Truck_Next");
        garage.Tap("Button_Excavator_Next");
        Assert.True(store.Lock_Truck.ActiveSelf);
        Assert.Equal("$1000", store.T_Truck.Value);
        Assert.True(store.Button_Buy_Truck.ActiveSelf);
        Assert.False(store.Button_Select_Truck.ActiveSelf);
        Assert.True(store.Lock_Excavator.ActiveSelf);
        Assert.Equal("$1000", store.T_Excavator.Value);
        Assert.Same(Textures.Finish(1), store.Obj_Truck.Material.MainTexture);
        Assert.Equal(TextureFactory.ExcavatorColors[1], store.Obj_Excavator_1.SharedMaterial!.Color);
    }

    [Fact]
    public void The_garage_opened_on_its_own_starts_without_an_error()
    {
        // --scene 32 opens it with no loader from the first scene.
        using var host = new HeadlessHost(null, GameContent.Register);
        host.Engine.MakeCurrent();
        host.Load("32");
        new Driver(host).Until(() => Store_Script.Instance is { IsAlive: true }, 2f, "open the garage");
        // A live garage is not enough, because the wait above would also succeed if the engine had
        // caught an error on the way; its count has to be zero too.
        Assert.Equal(0, host.Engine.GuardedErrors);
    }

    [Fact]
    public void Prices_rise_from_a_thousand_to_six_thousand()
    {
        // Fifteen finishes, numbered 0 to 14; finish 0 costs nothing because it is owned from the
        // first visit.
        var prices = Enumerable.Range(0, 15).Select(StoreScene.PriceOf).ToArray();
        Assert.Equal(0, prices[0]);
        Assert.Equal(1000, prices[1]);
        Assert.Equal(6000, prices[14]);
        // Zipping the list with itself moved on by one gives 14 neighbouring pairs, the first
        // being 0 and 1000. The comparison is strict, so two finishes at the same price fail.
        Assert.All(prices.Zip(prices.Skip(1)), p => Assert.True(p.Second > p.First));
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_does_not_select()
    {
        // Seeding the balance from PriceOf keeps this on the boundary, money equal to price, even
        // if the price table changes.
        using var garage = StoreFixture.Open(before: () => SavedState.SetInt(SaveKeys.Current_Money, StoreScene.PriceOf(3)));
        var store = garage.Store;
        // Three taps lead to finish 3 because the page opens on the selected finish, which is 0
        // here.
        for (var i = 0; i < 3; i++)
            garage.Tap("Button_Truck_Next");
        garage.Tap("Button_Buy_Truck");
        Assert.Equal(0, store.Current_Money);
        Assert.Equal(0, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.Equal(1, SaveKeys.Read(SaveKeys.TruckPurchase(3)));
        // Owning and selecting are separate saved values. After the purchase finish 0 is still the
        // selected one, so finish 3 has neither a price nor "Selected" to show and its label is
        // empty.
        Assert.Equal(0, SaveKeys.Read(SaveKeys.Selected_Truck));
        Assert.Equal("", store.T_Truck.Value);
        Assert.False(store.Lock_Truck.ActiveSelf);
        Assert.True(store.Button_Select_Truck.ActiveSelf);
        Assert.False(store.Button_Buy_Truck.ActiveSelf);

        garage.Tap("Button_Select_Truck");
        Assert.Equal(3, SaveKeys.Read(SaveKeys.Selected_Truck));
        Assert.Equal("Selected", store.T_Truck.Value);
    }

    [Fact]
    public void Paging_wraps_at_both_ends_and_back_at_the_selected_finish_says_so_without_a_write()
    {
        using var garage = StoreFixture.Open();
        var store = garage.Store;
        var file = garage.Host.Engine.Store.Path;
        // Taken once the garage is open, since a first visit records finish 0 as owned; from here
        // on only paging could touch the file.
        var before = File.ReadAllBytes(file);
        // The time is kept beside the bytes because saving identical content again would leave the
        // bytes equal and only move the time.
        var written = File.GetLastWriteTimeUtc(file);

        garage.Tap("Button_Truck_Previous");
        Assert.Equal(14, store.Truck_Number);
        Assert.Equal("$6000", store.T_Truck.Value);
        garage.Tap("Button_Truck_Next");
        Assert.Equal(0, store.Truck_Number);
        Assert.Equal("Selected", store.T_Truck.Value);
        garage.Tap("Button_Excavator_Previous");
        Assert.Equal(14, store.Excavator_Number);
        garage.Tap("Button_Excavator_Next");
        Assert.Equal("Selected", store.T_Excavator.Value);
        // Sets the number directly and calls the handler without a tap, so the wrap from 14 to 0
        // has to come from the number itself and not from earlier paging.
        store.Excavator_Number = 14;
        store.On_Excavator_Next();
        Assert.Equal(0, store.Excavator_Number);

        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Equal(written, File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void Short_of_coins_the_popup_shows_nothing_changes_and_its_close_button_hides_it()
    {
        // One coin below the $1000 that finish 1 costs, the nearest balance that must be refused.
        using var garage = StoreFixture.Open(before: () => SavedState.SetInt(SaveKeys.Current_Money, 999));
        var store = garage.Store;
        garage.Tap("Button_Excavator_Next");
        garage.Tap("Button_Buy_Excavator");
        Assert.True(store.PopupNoMoney.ActiveInHierarchy);
        Assert.Equal(999, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.Equal(0, SaveKeys.Read(SaveKeys.ExcavatorPurchase(1)));
        Assert.True(store.Lock_Excavator.ActiveSelf);
        // Looked up by its path under the popup, so a button of the same name elsewhere in the
        // scene cannot be tapped instead.
        garage.Driver.Tap(store.PopupNoMoney.Transform.Find("Box/Button_Close")!.GameObject);
        Assert.False(store.PopupNoMoney.ActiveInHierarchy);
    }

    [Fact]
    public void The_tabs_swap_the_pages_and_the_tab_on_show_takes_its_colour()
    {
        using var garage = StoreFixture.Open();
        var store = garage.Store;
        garage.Tap("Button_Other");
        Assert.False(store.Panel_Vehicle.ActiveSelf);
        Assert.True(store.Panel_Other.ActiveSelf);
        // The names read the other way round: the tab whose page is showing takes Col_Deactive and
        // the other one Col_Active.
        Assert.Equal(store.Col_Deactive, store.Button_Other.Color);
        Assert.Equal(store.Col_Active, store.Button_Vehicle.Color);
        garage.Tap("Button_Vehicle");
        Assert.True(store.Panel_Vehicle.ActiveSelf);
        Assert.Equal(store.Col_Deactive, store.Button_Vehicle.Color);
    }

    [Fact]
    public void Finishes_chosen_in_the_garage_are_on_the_vehicles_of_the_next_level_and_after_a_restart()
    {
        var data = Path.Combine(Path.GetTempPath(), "dighaul-store-" + Guid.NewGuid().ToString("N"));
        using (var garage = StoreFixture.Open(data, before: () =>
        {
            // Has to cover finish 2 and finish 5 together, otherwise the second purchase ends at
            // the popup and nothing is selected.
            SavedState.SetInt(SaveKeys.Current_Money, 5000);
            SavedState.SetInt(SaveKeys.Total_Levels, 1);
        }))
        {
            BuyAndSelect(garage, "Truck", 2);
            BuyAndSelect(garage, "Excavator", 5);
            garage.Tap("Button_Menu");
            garage.Driver.Until(() => GameObject.FindObjectOfType<DigHaul.Game.UI.Main_Menu>() is not null, 5f, "reach the menu");
            GameObject.FindObjectOfType<DigHaul.Game.UI.Main_Menu>()!.On_Level_Clicked(2);
            garage.Driver.Until(() => Engine.Current.Scenes.ActiveIndex == SceneIndex.Level(2) && GameObject.FindObjectOfType<Set_Color_Excavator>() is { }, 20f, "reach level 2");
            garage.Host.RunFrames(2);
            AssertPainted(finish: 2, colour: 5);
        }
        // The first host is disposed by now, so the finishes can reach this level only through the
        // data folder.
        using (var again = LevelFixture.Level(2, data))
        {
            again.WaitForBriefing(2);
            AssertPainted(finish: 2, colour: 5);
        }
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// Counts its taps from the page on show, so that kind must still be at finish 0 when this is
    /// called, with enough money for the price. The kind is the middle of the button names: "Truck"
    /// and 2 tap Button_Truck_Next twice, then Button_Buy_Truck and Button_Select_Truck.
    /// </summary>
    internal static void BuyAndSelect(StoreFixture garage, string kind, int index)
    {
        for (var i = 0; i < index; i++)
            garage.Tap("Button_" + kind + "_Next");
        garage.Tap("Button_Buy_" + kind);
        garage.Tap("Button_Select_" + kind);
    }

    /// <summary>Every finish applier of the level's trucks shows <paramref name="finish"/>, the excavator's paint <paramref name="colour"/>.</summary>
    internal static void AssertPainted(int finish, int colour)
    {
        var trucks = GameObject.FindObjectsOfType<Set_Color_Truck>();
        // Needed because Assert.All passes on an empty list, which would hide a level without
        // trucks.
        Assert.NotEmpty(trucks);
        Assert.All(trucks, t => Assert.Same(Textures.Finish(finish), t.Obj_Truck.Material.MainTexture));
        var excavator = GameObject.FindObjectOfType<Set_Color_Excavator>()!;
        Assert.Equal(TextureFactory.ExcavatorColors[colour], excavator.Excavator_1.SharedMaterial!.Color);
        // The arm is painted with the same shared material as the body.
        var arm = excavator.GameObject.Transform.Find("Arm") ?? FindDeep(excavator.Transform, "Arm");
        Assert.Equal(TextureFactory.ExcavatorColors[colour], arm!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!.Color);
    }

    /// <summary>
    /// Searches depth first, testing each child before going below it, and gives null when no name
    /// matches. The root's own name is not tested.
    /// </summary>
    private static Transform? FindDeep(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name)
                return child;
            if (FindDeep(child, name) is { } found)
                return found;
        }
        return null;
    }
}
