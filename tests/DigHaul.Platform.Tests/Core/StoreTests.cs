/*
 * Checks the integer store that keeps saved state in a JSON file: values and defaults, damaged or
 * newer files, folders that refuse access, and a process killed while saving. Each test works in
 * its own temporary folder. Changes stay in memory until Flush, so a test usually sets, flushes
 * and then opens a second store on the same path to see what reached the disk. Access failures
 * come from FaultyFiles, which the store takes as its file layer, and the kill test runs a
 * separate child process.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using DigHaul.Platform;
using DigHaul.Platform.Storage;

namespace DigHaul.Platform.Tests.Core;

public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates an instance for each test, so the new Guid gives each one a folder of its own.
    /// </summary>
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
        // The temporary file beside the target must be gone once a flush has finished.
        Assert.False(File.Exists(StatePath + ".tmp"));
    }

    [Fact]
    public void Unflushed_writes_are_not_on_disk()
    {
        var store = new IntStore(StatePath, log);
        store.SetInt("Rate_Us_Count", 3);
        store.Flush();
        store.SetInt("Rate_Us_Count", 0);
        // The 3 was flushed and the later 0 was not, so a second store on the same path must still
        // read 3.
        Assert.Equal(3, new IntStore(StatePath, log).GetInt("Rate_Us_Count"));
    }

    /// <summary>
    /// The cases fail at different depths: text that isn't JSON, a value that isn't a number, 1e40
    /// which no int can hold, a root that isn't an object, an empty file, and a format that is
    /// missing, a string, or below 1.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"format\":1,\"values\":{\"Current_Money\":\"lots\"}}")]
    [InlineData("{\"format\":1,\"values\":{\"Current_Money\":1e40}}")]
    [InlineData("[]")]
    [InlineData("")]
    [InlineData("{\"values\":{\"Current_Money\":5}}")]
    [InlineData("{\"format\":\"1\",\"values\":{}}")]
    [InlineData("{\"format\":0,\"values\":{}}")]
    public void A_damaged_file_is_kept_aside_logged_and_the_defaults_used(string content)
    {
        File.WriteAllText(StatePath, content);
        var store = new IntStore(StatePath, log);
        Assert.Equal(0, store.Count);
        Assert.NotNull(store.SetAsidePath);
        // The damaged bytes must be kept exactly, so that they can still be looked at or repaired.
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
        Assert.True(log.Contains("could not be read"));
        Assert.Equal(StoreCondition.Reset, store.Condition);
        Assert.Contains("reset", store.Notice);
        // After a reset the store saves to the usual path again, and doing so must not touch the
        // copy set aside.
        store.SetInt("Current_Money", 5);
        store.Flush();
        Assert.Equal(5, new IntStore(StatePath, log).GetInt("Current_Money"));
        Assert.Equal(content, File.ReadAllText(store.SetAsidePath!));
    }

    [Fact]
    public void A_file_edited_by_hand_with_a_byte_order_mark_is_read()
    {
        // The three leading bytes are the UTF-8 byte order mark, which some editors add and a JSON
        // reader given raw bytes rejects unless it is skipped.
        File.WriteAllBytes(StatePath, [0xEF, 0xBB, 0xBF, .. "{\"format\":1,\"values\":{\"Total_Levels\":4}}"u8]);
        var store = new IntStore(StatePath, log);
        Assert.Equal(4, store.GetInt("Total_Levels"));
        Assert.Equal(StoreCondition.Fine, store.Condition);
        Assert.Null(store.Notice);
    }

    [Fact]
    public void A_file_from_a_newer_game_is_kept_aside_untouched_and_never_overwritten()
    {
        // Has a higher format number and a key the store doesn't know. Comparing the whole text
        // afterwards shows that nothing was dropped or rewritten.
        const string newer = "{\"format\":99,\"values\":{\"Total_Levels\":12},\"extra\":[1,2]}";
        File.WriteAllText(StatePath, newer);
        var store = new IntStore(StatePath, log);
        Assert.Equal(StoreCondition.KeptAside, store.Condition);
        Assert.Equal(0, store.GetInt("Total_Levels"));
        Assert.Contains("newer version", store.Notice);
        Assert.Contains(".newer-", store.SetAsidePath);
        store.SetInt("Total_Levels", 1);
        store.Flush();
        Assert.Equal(newer, File.ReadAllText(store.SetAsidePath!));
        Assert.Equal(1, new IntStore(StatePath, log).GetInt("Total_Levels"));
    }

    [Theory]
    [InlineData(Fault.Read)]
    [InlineData(Fault.MoveAndWrite)]
    public void A_file_that_cannot_be_read_or_moved_aside_is_left_in_place_and_nothing_is_saved(Fault fault)
    {
        // Read: permission denied on the file. MoveAndWrite: a damaged file in a read-only folder.
        var content = fault == Fault.Read ? "{\"format\":1,\"values\":{\"Total_Levels\":9}}" : "{ damaged";
        File.WriteAllText(StatePath, content);
        var files = new FaultyFiles(fault);
        var store = new IntStore(StatePath, log, files);
        Assert.Equal(StoreCondition.NotSaving, store.Condition);
        Assert.False(store.Saving);
        Assert.Contains("will not be saved", store.Notice);
        Assert.Equal(0, store.GetInt("Total_Levels"));
        store.SetInt("Total_Levels", 1);
        store.Flush();
        // Writes also counts attempts that fail, so 0 means the store never tried. With the Read
        // fault a write would have succeeded and replaced a file whose content was never seen.
        Assert.Equal(0, files.Writes);
        Assert.Equal(content, File.ReadAllText(StatePath));
        Assert.True(log.Contains("left in place"));
    }

    [Fact]
    public void A_read_only_folder_with_a_good_file_keeps_the_progress_and_says_it_cannot_save()
    {
        File.WriteAllText(StatePath, "{\"format\":1,\"values\":{\"Total_Levels\":9}}");
        var files = new FaultyFiles(Fault.Write);
        var store = new IntStore(StatePath, log, files);
        Assert.Equal(9, store.GetInt("Total_Levels"));
        // Reading works and the values are kept, yet the condition is known before any flush,
        // because the failing probe already shows that the folder takes no files.
        Assert.Equal(StoreCondition.CannotSave, store.Condition);
        Assert.Contains("cannot be saved", store.Notice);
        store.SetInt("Total_Levels", 10);
        store.Flush();
        store.Flush();
        // Both flushes fail, but only the first may add a log line, so that a game that saves
        // often doesn't fill the log.
        Assert.Single(log.Lines, l => l.Contains("Could not save", StringComparison.Ordinal));
        Assert.Equal(10, store.GetInt("Total_Levels"));

        // Once the folder takes files again, the next flush saves and the notice goes.
        files.Broken = false;
        store.SetInt("Total_Levels", 11);
        store.Flush();
        Assert.Equal(StoreCondition.Fine, store.Condition);
        Assert.Null(store.Notice);
        Assert.Equal(11, new IntStore(StatePath, log).GetInt("Total_Levels"));
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter. FaultyFiles treats MoveAndWrite
    /// and Write alike, failing moves, writes and probes; the tests differ in whether the file on
    /// disk is damaged or good.
    /// </summary>
    public enum Fault
    {
        Read,
        MoveAndWrite,
        Write,
    }

    /// <summary>Stands in for permissions, which a test run as root would not feel.</summary>
    private sealed class FaultyFiles(Fault fault) : StoreFiles
    {
        /// <summary>
        /// Switched off by a test to let all operations through again, as if access had been
        /// restored.
        /// </summary>
        public bool Broken { get; set; } = true;

        public int Writes { get; private set; }

        public override byte[] ReadAll(string path) =>
            Broken && fault == Fault.Read ? throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.") : base.ReadAll(path);

        public override void Move(string from, string to, bool overwrite)
        {
            if (Broken && fault != Fault.Read)
                throw new UnauthorizedAccessException($"Access to the path '{to}' is denied.");
            base.Move(from, to, overwrite);
        }

        public override void WriteDurably(string path, byte[] bytes)
        {
            // Counted before the check, so refused writes are included.
            Writes++;
            if (Broken && fault != Fault.Read)
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            base.WriteDurably(path, bytes);
        }

        public override void Probe(string path)
        {
            if (Broken && fault != Fault.Read)
                throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            base.Probe(path);
        }
    }

    [Fact]
    public void A_process_killed_during_flushes_leaves_the_last_or_the_one_before_it()
    {
        var child = Path.Combine(AppContext.BaseDirectory, "DigHaul.StoreKillChild.dll");
        // A fixed seed repeats the same stopping points and spin lengths in each run, though the
        // timing of the processes still varies.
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
                // The child reports each finished flush as "flushed " and a number; the slice cuts
                // off the prefix and leaves the number.
                last = int.Parse(line["flushed ".Length..], CultureInfo.InvariantCulture);
                if (++seen >= stopAfter)
                    break;
            }
            // Kill in the middle of a later flush, not at a quiet moment; then read what it had
            // reported before it died: the file must hold that flush or the one it was finishing.
            Thread.SpinWait(random.Next(0, 200_000));
            p.Kill();
            p.WaitForExit();
            // Lines written before the kill can still be waiting in the pipe. Without reading
            // them, last would be too low and the range check below could fail for a correct file.
            while ((line = p.StandardOutput.ReadLine()) is not null)
            {
                if (line.StartsWith("flushed ", StringComparison.Ordinal))
                    last = int.Parse(line["flushed ".Length..], CultureInfo.InvariantCulture);
            }

            var values = JsonDocument.Parse(File.ReadAllBytes(StatePath)).RootElement.GetProperty("values");
            // A flush gives all keys the same number, so a file made from two flushes would show
            // two distinct values here.
            var generations = values.EnumerateObject().Select(v => v.Value.GetInt32()).Distinct().ToArray();
            var g = Assert.Single(generations); // one whole flush, never a mix
            // If the last report was 12, the file holds 12, or 13 when the child died after
            // replacing the file but before reporting it.
            Assert.InRange(g, last, last + 1);
            Assert.Equal(keys, values.EnumerateObject().Count());
        }
    }
}
