/*
 * Checks the starting values, the numbered purchase keys and the saving of the store by running
 * two headless hosts, one after the other, over the same new folder.
 */
using DigHaul.Game.Flow;
using DigHaul.Platform;

namespace DigHaul.Game.Tests.Flow;

public sealed class SaveKeysTests
{
    [Fact]
    public void A_fresh_store_has_sound_on_and_everything_else_at_zero_and_survives_a_restart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "dighaul-keys-" + Guid.NewGuid().ToString("N"));
        using (new HeadlessHost(folder))
        {
            Assert.Equal(1, SaveKeys.Read(SaveKeys.Audio_Status));
            Assert.Equal(0, SaveKeys.Read(SaveKeys.Current_Money));
            Assert.Equal(0, SaveKeys.Read(SaveKeys.Total_Levels));
            Assert.Equal("Is_Purchase_Truck_14", SaveKeys.TruckPurchase(14));
            Assert.Equal("Is_Purchase_Excavator_0", SaveKeys.ExcavatorPurchase(0));
            // Both values differ from their defaults of 1 and 0, so a second host that failed to
            // read the file would be noticed.
            SaveKeys.WriteAndSave(SaveKeys.Audio_Status, 0);
            SaveKeys.WriteAndSave(SaveKeys.Current_Money, 700);
        }
        using (new HeadlessHost(folder))
        {
            Assert.Equal(0, SaveKeys.Read(SaveKeys.Audio_Status));
            Assert.Equal(700, SaveKeys.Read(SaveKeys.Current_Money));
        }
        Directory.Delete(folder, recursive: true);
    }
}
