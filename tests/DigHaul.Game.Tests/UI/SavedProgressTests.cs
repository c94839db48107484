/*
 * Puts bad values, a broken save file or an unusable data folder in front of the game and checks
 * that it still starts and shows sensible numbers or a notice. Some tests go through the booted
 * menu, one through a won level, and the small range tests call SaveKeys on a bare headless host.
 * Raw values are stored through SavedState, which lets them be out of range, and are read back
 * through SaveKeys or the screen, where the limits apply.
 */
using DigHaul.Content.Scenes;
using DigHaul.Game.Flow;
using DigHaul.Game.Tests.Missions;
using DigHaul.Game.UI;
using DigHaul.Platform;
using DigHaul.Platform.Storage;
using DigHaul.Platform.UI;

namespace DigHaul.Game.Tests.UI;

/// <summary>Saved progress that is out of range, damaged or out of reach, as the player meets it on the menu.</summary>
public sealed class SavedProgressTests
{
    private static Main_Menu OpenMenu(LevelFixture game)
    {
        game.Driver.Until(() => GameObject.FindObjectOfType<Main_Menu>() is not null, 5f, "reach the menu");
        game.Host.RunFrames(2);
        return GameObject.FindObjectOfType<Main_Menu>()!;
    }

    /// <summary>
    /// Completed levels are held to 0 through 30 and coins to 0 through 99999999. The extreme
    /// integers also catch arithmetic done before the limit is applied, since int.MaxValue plus one
    /// would turn negative.
    /// </summary>
    [Theory]
    [InlineData(-3, -500, 0, "You Have : $0")]
    [InlineData(int.MaxValue, int.MaxValue, 30, "You Have : $99999999")]
    [InlineData(int.MinValue, int.MinValue, 0, "You Have : $0")]
    public void Out_of_range_progress_and_coins_are_held_to_their_ranges_on_the_menu(int levels, int coins, int shownLevels, string balance)
    {
        using var game = LevelFixture.Boot();
        SavedState.SetInt(SaveKeys.Total_Levels, levels);
        SavedState.SetInt(SaveKeys.Current_Money, coins);
        var menu = OpenMenu(game);
        Assert.Equal(balance, GameObject.Find("Coins")!.GetComponent<Text>()!.Value);
        Assert.Equal(Math.Min(shownLevels + 1, 30), menu.Img_Locks.Count(l => !l.GameObject.ActiveSelf));

        game.Driver.Tap(GameObject.Find("Button_Levels")!);
        Assert.True(menu.Panel_Level_Selection.ActiveSelf);
        game.Driver.Tap(GameObject.Find("Button_Back")!);
        game.Driver.Tap(GameObject.Find("Button_Play")!);
        Assert.Equal(SceneIndex.Level(Math.Min(shownLevels + 1, 30)), Loading_Manager.Instance!.LvlToLoad);
    }

    [Fact]
    public void A_balance_near_the_limit_stops_at_it_on_a_win_instead_of_turning_negative()
    {
        using var level = LevelFixture.Level(1);
        // Ten below the limit is close enough for the win's payment to reach it, so the sum must
        // stop there.
        SavedState.SetInt(SaveKeys.Current_Money, SaveKeys.MaxCoins - 10);
        // The stored -7 has to count as 0 before the win adds one; adding to the raw value would
        // give -6.
        SavedState.SetInt(SaveKeys.Total_Levels, -7);
        level.StartMission();
        level.UI.On_Win();
        Assert.Equal(SaveKeys.MaxCoins, SaveKeys.Read(SaveKeys.Current_Money));
        Assert.Equal(1, SaveKeys.Read(SaveKeys.Total_Levels));
    }

    /// <summary>
    /// The stored balance is limited before the amount is added: -500 counts as 0, so adding 200
    /// gives 200. The sum is limited again, so 100 minus 300 gives 0. Two int.MaxValue values would
    /// wrap to -2 in plain int arithmetic.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(SaveKeys.MaxCoins - 1, 500, SaveKeys.MaxCoins)]
    [InlineData(int.MaxValue, int.MaxValue, SaveKeys.MaxCoins)]
    [InlineData(-500, 200, 200)]
    [InlineData(100, -300, 0)]
    public void Coin_sums_saturate_within_the_balance_range(int balance, int amount, int expected)
    {
        using var host = new HeadlessHost();
        SavedState.SetInt(SaveKeys.Current_Money, balance);
        Assert.Equal(expected, SaveKeys.CoinsPlus(amount));
    }

    /// <summary>
    /// Finishes are numbered from 0, so 14 is the last of the fifteen and 15 is the first value
    /// that must be pulled back.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(7, 7)]
    [InlineData(15, 14)]
    [InlineData(int.MaxValue, 14)]
    public void A_selected_finish_reads_as_one_of_the_fifteen(int saved, int expected)
    {
        using var host = new HeadlessHost();
        SavedState.SetInt(SaveKeys.Selected_Truck, saved);
        Assert.Equal(expected, SaveKeys.Finish(SaveKeys.Selected_Truck));
    }

    [Fact]
    public void Damaged_progress_is_reset_with_a_notice_on_the_menu_and_the_old_file_kept()
    {
        var data = Path.Combine(Path.GetTempPath(), "dighaul-notice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // The JSON breaks off after a key, so it cannot be parsed, although its beginning looks
        // like a proper save.
        const string damaged = "{\"format\":1,\"values\":{\"Total_Levels\":";
        File.WriteAllText(Path.Combine(data, "saved-state.json"), damaged);
        using (var game = LevelFixture.Boot(data))
        {
            OpenMenu(game);
            var notice = GameObject.FindObjectOfType<Save_Notice>()!;
            Assert.True(notice.Box.ActiveInHierarchy);
            Assert.Contains("reset", notice.Message.Value);
            Assert.Equal(0, SaveKeys.Levels());
            // Single fails on no match as well as on several, so exactly one copy must be set
            // aside, and its text must be unchanged.
            var aside = Assert.Single(Directory.GetFiles(data, "saved-state.json.damaged-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
        }
        using (var game = LevelFixture.Boot(data))
        {
            // Said once: the next start has a good file and a quiet menu.
            OpenMenu(game);
            Assert.False(GameObject.FindObjectOfType<Save_Notice>()!.Box.ActiveSelf);
        }
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_still_starts_the_game_and_says_progress_cannot_be_saved()
    {
        // A file now holds the name that the data path needs as a folder, so creating a directory
        // beneath it has to fail.
        var blocker = Path.Combine(Path.GetTempPath(), "dighaul-blocker-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(blocker, "a file where the folder should be");
        try
        {
            // Declared inside the try block, the game is disposed before the finally block deletes
            // the blocking file.
            using var game = LevelFixture.Boot(Path.Combine(blocker, "data"));
            OpenMenu(game);
            var notice = GameObject.FindObjectOfType<Save_Notice>()!;
            Assert.True(notice.Box.ActiveInHierarchy);
            Assert.Contains("cannot be saved", notice.Message.Value);
            // With no folder to write to, the call must still not throw, and the value must be
            // readable for the rest of the session.
            SaveKeys.WriteAndSave(SaveKeys.Audio_Status, 0);
            Assert.Equal(0, SaveKeys.Read(SaveKeys.Audio_Status));
        }
        finally
        {
            File.Delete(blocker);
        }
    }
}
