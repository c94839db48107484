using System.Diagnostics;
using System.Reflection;

namespace DigHaul.Tests;

/// <summary>Runs the built game executable and collects what it printed.</summary>
internal static class GameProcess
{
    public sealed record Result(int ExitCode, string Output, string Errors);

    /// <summary>The built DigHaul.dll of the same configuration as these tests.</summary>
    public static string GameDll
    {
        get
        {
            var configuration = typeof(GameProcess).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()?.Configuration ?? "Release";
            var folder = new DirectoryInfo(AppContext.BaseDirectory);
            while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "DigHaul.sln")))
                folder = folder.Parent;
            if (folder is null)
                throw new InvalidOperationException($"No DigHaul.sln above {AppContext.BaseDirectory}.");
            var dll = Path.Combine(folder.FullName, "src", "DigHaul", "bin", configuration, "net10.0", "DigHaul.dll");
            if (!File.Exists(dll))
                throw new InvalidOperationException($"The game is not built: {dll} is missing.");
            return dll;
        }
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    /// <summary>Runs <paramref name="program"/> with <paramref name="arguments"/>; <paramref name="environment"/> values of null remove a variable.</summary>
    public static Result Run(string program, IEnumerable<string> arguments, IDictionary<string, string?> environment, TimeSpan timeout)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in arguments)
            start.ArgumentList.Add(a);
        foreach (var (key, value) in environment)
        {
            if (value is null)
                start.Environment.Remove(key);
            else
                start.Environment[key] = value;
        }
        using var p = Process.Start(start) ?? throw new InvalidOperationException($"Cannot start {program}.");
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} {string.Join(' ', arguments)} did not finish in {timeout.TotalSeconds} s.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, errors.Result);
    }
}

/// <summary>
/// A test that needs a virtual screen: skipped with a reason when xvfb-run is missing on a
/// developer's machine, run (and failed if it cannot) under CI.
/// </summary>
internal sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
            Skip = "The window smoke test runs on Linux under xvfb-run.";
        else if (!GameProcess.OnPath("xvfb-run") && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI")))
            Skip = "xvfb-run is missing: install xvfb and xauth (apt-get install xvfb xauth) to run the window smoke test.";
    }
}
