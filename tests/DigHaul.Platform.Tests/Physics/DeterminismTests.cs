/*
 * Checks that the same physics input gives bit-for-bit the same result. One test runs a scripted
 * drive twice in this process and compares hashes of every body's final pose and velocity. The
 * other starts the built game twice on its replay scene and compares the hashes it logs. Script
 * supplies the input by counting physics steps, and Run and RunReplay each return one hash per
 * run.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text.RegularExpressions;
using DigHaul.Platform.Physics;
using static DigHaul.Platform.Tests.Physics.PhysicsFixture;

namespace DigHaul.Platform.Tests.Physics;

[Collection("Physics")]
public partial class DeterminismTests
{
    /// <summary>Turns the truck's wheels by a fixed script of physics steps.</summary>
    private sealed class Script : Behaviour
    {
        public Vehicle? Vehicle;
        private int step;

        protected internal override void FixedUpdate()
        {
            var v = Vehicle!;
            // Counted up before the comparisons, so the first step is number 1: steps 1 to 59 use
            // the first branch, 60 to 299 the second, and the last branch holds from step 500 to
            // the end. Counting steps rather than time keeps the input the same in each run.
            step++;
            if (step < 60)
                v.Drive(0f);
            else if (step < 300)
                v.Drive(380f);
            else if (step < 420)
                v.Drive(380f, 30f);
            else if (step < 500)
                v.Drive(0f, -20f);
            else
                v.Drive(-152f);
        }
    }

    private static ulong Run()
    {
        using var host = Host();
        Vehicle v = null!;
        host.Load(_ =>
        {
            Terrain(300f, 5f, (x, z) => 2f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f));
            v = Vehicle(new Vector3(0f, 3f, -60f), 1800f);
            new GameObject("Script").AddComponent<Script>().Vehicle = v;
            // The crates stand in three columns, X = -1.5, 0 and 1.5, from Z = -30 to -8, and
            // start in the air, so the result also depends on how many loose bodies land.
            for (var i = 0; i < 12; i++)
                Box("Crate " + i, new Vector3((i % 3 - 1) * 1.5f, 4f, -30f + i * 2f), Vector3.One, mass: 30f).Tag = "Props";
            Box("Zone", new Vector3(0f, 2f, 0f), new Vector3(20f, 4f, 20f), trigger: true);
        });
        // Long enough to pass through all the script's phases, with about 120 steps in the last
        // one.
        host.RunFrames(620);
        // An FNV-1a style hash that takes 32 bits at a time. Multiplying after each XOR makes the
        // order count, so both runs must also list their bodies in the same order.
        var hash = 14695981039346656037UL;
        foreach (var rb in GameObject.FindObjectsOfType<RigidBody>())
        {
            var t = rb.Transform;
            foreach (var f in new[] { t.Position.X, t.Position.Y, t.Position.Z, t.Rotation.X, t.Rotation.Y, t.Rotation.Z, t.Rotation.W, rb.Velocity.X, rb.Velocity.Y, rb.Velocity.Z })
            {
                // The raw bits are hashed and not a rounded value, so a difference in the last bit
                // changes the result.
                hash ^= (uint)BitConverter.SingleToInt32Bits(f);
                hash *= 1099511628211UL;
            }
        }
        return hash;
    }

    [Fact]
    public void The_same_scripted_drive_twice_in_one_process_ends_in_the_same_pose_to_the_last_bit()
    {
        var first = Run();
        // The second run has a new host but the same process, so state left behind by the first
        // would show up as a different hash.
        var second = Run();
        Assert.Equal(first, second);
    }

    [Fact]
    public async Task The_replay_scene_run_in_two_processes_ends_in_the_same_pose_to_the_last_bit()
    {
        var first = await RunReplay();
        var second = await RunReplay();
        Assert.Equal(first, second);
    }

    /// <summary>Runs the game headless on its physics replay and returns the hash it logs.</summary>
    private static async Task<string> RunReplay()
    {
        var game = GameAssembly();
        // A new name for each run, so neither run can read data the other has saved.
        var data = Path.Combine(Path.GetTempPath(), "dighaul-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            // Passed as a list, so paths with spaces need no quoting.
            foreach (var a in new[] { game, "--headless", "--frames", "1100", "--scene", "physics-replay", "--data-dir", data })
                start.ArgumentList.Add(a);
            using var process = Process.Start(start)!;
            // A background run: the game's start-up should not starve tests running beside it.
            try
            {
                // The process may already have ended, or the system may refuse. Either is ignored,
                // since priority does not affect the result.
                process.PriorityClass = ProcessPriorityClass.BelowNormal;
            }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
            {
            }
            // Waited for without holding a thread: other tests need the pool meanwhile.
            using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
            // Both streams are read at the same time. If standard output were left unread, its
            // pipe could fill up and block the game, and the wait on the error stream would never
            // end.
            var output = process.StandardOutput.ReadToEndAsync(timeout.Token);
            var errors = await process.StandardError.ReadToEndAsync(timeout.Token);
            // The streams can close slightly before the process ends, and the exit code can be
            // read only after it has.
            await process.WaitForExitAsync(timeout.Token);
            await output;
            Assert.Equal(0, process.ExitCode);
            var match = HashLine().Match(errors);
            Assert.True(match.Success, "the replay logged its hash:\n" + errors);
            return match.Groups[1].Value;
        }
        finally
        {
            // The folder is missing if the game stopped before creating it, and deleting it then
            // would throw and hide the real failure.
            if (Directory.Exists(data))
                Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The game's executable, built beside this test project in the same configuration.</summary>
    private static string GameAssembly()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The output folder ends in configuration and then framework, so the last two names tell
        // which build of the game to look for.
        var framework = here.Name;
        var configuration = here.Parent!.Name;
        var root = here;
        // Climbs until the solution file is found. Past the top of the drive the parent is null,
        // and the assertion below fails.
        while (root is not null && !File.Exists(Path.Combine(root.FullName, "DigHaul.sln")))
            root = root.Parent;
        Assert.NotNull(root);
        var path = Path.Combine(root.FullName, "src", "DigHaul", "bin", configuration, framework, "DigHaul.dll");
        Assert.True(File.Exists(path), $"the game is built at {path}");
        return path;
    }

    /// <summary>
    /// The one group captures the hash as exactly 16 upper-case hex digits. Lower case would not
    /// match.
    /// </summary>
    [GeneratedRegex(@"physics-replay: steps=\d+ hash=([0-9A-F]{16})")]
    private static partial Regex HashLine();
}
