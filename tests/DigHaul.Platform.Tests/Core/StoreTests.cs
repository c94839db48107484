using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using DigHaul.Platform;
using DigHaul.Platform.Storage;

namespace DigHaul.Platform.Tests.Core;

public sealed class StoreTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "dighaul-store-" + Guid.NewGuid().ToString("N"));
    private readonly Logger log = new(null, toStandardError: false);

    public StoreTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private string StatePath => Path.Combine(folder, "saved-state.json");

    [Fact]
    public void Values_round_trip_through_a_flush_and_reads_fall_back_to_their_default()
    {
        var store = new IntStore(StatePath, log);
        Assert.Equal(1, store.GetInt("Audio_Status", 1));
        Assert.Equal(0, store.GetInt("Current_Money"));
        store.SetInt("Current_Money", 1500);
        store.SetInt("Total_Levels", -3);
        store.Flush();
        var again = new IntStore(StatePath, log);
        Assert.Equal(1500, again.GetInt("Current_Money"));
        Assert.Equal(-3, again.GetInt("Total_Levels"));
        Assert.False(File.Exists(StatePath + ".tmp"));
    }

    [Fact]
    public void Unflushed_writes_are_not_on_disk()
    {
        var store = new IntStore(StatePath, log);
        store.SetInt("Rate_Us_Count", 3);
        store.Flush();
        store.SetInt("Rate_Us_Count", 0);
        Assert.Equal(3, new IntStore(StatePath, log).GetInt("Rate_Us_Count"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"format\":1,\"values\":{\"Current_Money\":\"lots\"}}")]
    [InlineData("{\"format\":1,\"values\":{\"Current_Money\":1e40}}")]
    [InlineData("[]")]
    [InlineData("")]
    public void A_damaged_file_is_kept_aside_logged_and_the_defaults_used(string content)
    {
        File.WriteAllText(StatePath, content);
        var store = new IntStore(StatePath, log);
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.SetAsidePath);
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.True(log.Contains("could not be read"));
        store.SetInt("Current_Money", 5);
        store.Flush();
        Assert.Equal(5, new IntStore(StatePath, log).GetInt("Current_Money"));
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
    }

    [Fact]
    public void A_process_killed_during_flushes_leaves_the_last_or_the_one_before_it()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "DigHaul.StoreKillChild.dll");
        var random = new Random(1234);
        const int keys = 40;
        for (var round = 0; round < 8; round++)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(child);
            info.ArgumentList.Add(StatePath);
            info.ArgumentList.Add(keys.ToString(CultureInfo.InvariantCulture));
            using var p = Process.Start(info)!;
            var last = -1;
            var stopAfter = random.Next(5, 60);
            string? line;
            var seen = 0;
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                last = int.Parse(line["flushed ".Length..], CultureInfo.InvariantCulture);
                if (++seen >= stopAfter)
                    break;
            }
            // Kill in the middle of a later flush, not at a quiet moment; then read what it had
            // reported before it died: the file must hold that flush or the one it was finishing.
            Thread.SpinWait(random.Next(0, 200_000));
            p.Kill();
            p.WaitForExit();
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("flushed ", StringComparison.Ordinal))
                    last = int.Parse(line["flushed ".Length..], CultureInfo.InvariantCulture);
            }

            var values = JsonDocument.Parse(File.ReadAllBytes(StatePath)).RootElement.GetProperty("values");
            var generations = values.EnumerateObject().Select(v => v.Value.GetInt32()).Distinct().ToArray();
            var g = Assert.Single(generations); // one whole flush, never a mix
            Assert.InRange(g, last, last + 1);
            Assert.Equal(keys, values.EnumerateObject().Count());
        }
    }
}
