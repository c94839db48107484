using DigHaul.Platform;

namespace DigHaul.Content.Scenes;

/// <summary>
/// Builds a small level and plays a second of it once, on a background thread, in an engine of
/// its own with no window and a throw-away data folder. Most of a level's first load is the
/// runtime compiling the builders, the components and the physics for the first time; done while
/// the title and the menu are up, the player's first level loads about as fast as a second one.
/// </summary>
/// <remarks>Nothing of it reaches the game: every engine keeps its own state, and the folder is deleted after.</remarks>
public static class LevelWarmUp
{
    /// <summary>Small, but with trucks, an excavator, trailers and traffic: most of the code levels run.</summary>
    public const int Level = 9;

    /// <summary>
    /// Starts the warm-up; <paramref name="finished"/> gets its time in milliseconds, or the reason
    /// it stopped, on the warm-up's thread.
    /// </summary>
    public static Thread Start(Action<string>? finished = null)
    {
        var thread = new Thread(() =>
        {
            var result = Run();
            finished?.Invoke(result);
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "level warm-up",
        };
        thread.Start();
        return thread;
    }

    /// <summary>The warm-up itself, on the calling thread: what it took, or why it stopped.</summary>
    public static string Run()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        DirectoryInfo? folder = null;
        try
        {
            folder = Directory.CreateTempSubdirectory("dighaul-warm-up-");
            using var host = new HeadlessHost(folder.FullName, GameContent.Register);
            host.Engine.MakeCurrent();
            var scene = host.Engine.Scenes.Find("level-" + Level.ToString("00", System.Globalization.CultureInfo.InvariantCulture))
                ?? throw new InvalidOperationException($"there is no level {Level}.");
            host.Engine.Scenes.LoadNow(scene);
            host.RunFrames(60);
            return $"the level code warmed up in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms";
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            return "the level code was not warmed up: " + e.Message;
        }
        finally
        {
            try
            {
                folder?.Delete(recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A temporary folder left behind harms nothing.
            }
        }
    }
}
