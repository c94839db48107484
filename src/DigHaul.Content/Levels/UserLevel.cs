using System.Text;
using DigHaul.Content.Scenes;
using DigHaul.Game;
using DigHaul.Game.UI;
using DigHaul.Platform;

namespace DigHaul.Content.Levels;

/// <summary>
/// A level file of the player's own, read from disk through the same reader and builder as the
/// game's files. The path is only ever opened as a file: never expanded, globbed or run.
/// </summary>
public static class UserLevel
{
    /// <summary>The largest level file read; the game's own are a few kilobytes, and a device such as /dev/zero never ends.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>Frames a checked level runs after its build, so its components start and run once or twice.</summary>
    private const int CheckFrames = 3;

    private static readonly EngineStatic<LevelFile?> Playing = new(null);

    /// <summary>The player's level being played, read on its last build; null in the game's own levels.</summary>
    public static LevelFile? Current => Playing.Value;

    /// <summary>Reads and checks the file at <paramref name="path"/>; every problem, the path's own included, comes as a <see cref="LevelFormatException"/>.</summary>
    public static LevelFile Read(string path)
    {
        var name = NameOf(path);
        return LevelReader.Parse(name, Text(path, name));
    }

    /// <summary>
    /// Everything wrong with the file at <paramref name="path"/>, as "file: field: problem" lines:
    /// read, made into ground and built into a scene that runs a few frames, as the game would.
    /// Empty when it can be played; <paramref name="level"/> is then the file.
    /// </summary>
    public static IReadOnlyList<string> Check(string path, out LevelFile? level)
    {
        level = null;
        LevelFile file;
        try
        {
            file = Read(path);
        }
        catch (LevelFormatException e)
        {
            return Lines(e);
        }
        using var host = new HeadlessHost(null, GameContent.Register);
        host.Engine.MakeCurrent();
        LevelFormatException? problem = null;
        var prepared = LevelScenes.Prepare(() => file, null);
        try
        {
            host.Load(context => problem = Named(LevelScenes.BuildLevel(new SceneContext(context.Engine, context.Scene, prepared)), path, file), "check");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the builder did not expect is still only a problem of this file.
            problem = new LevelFormatException(NameOf(path), [("$", "the level could not be built: " + e.Message)]);
        }
        if (problem is null)
        {
            host.RunFrames(CheckFrames);
            if (host.Engine.GuardedErrors > 0)
                problem = new LevelFormatException(NameOf(path), [("$", "the level was built but failed as it ran (the log says how)")]);
        }
        if (problem is not null)
            return Lines(problem);
        level = file;
        return [];
    }

    /// <summary>
    /// Plays the file at <paramref name="path"/> as level <paramref name="number"/>'s scene (the
    /// number its file gives, or any when it cannot be read: its problem is then what shows) until
    /// the player goes back to the menu, where the game's own level returns. Restart reads the file again.
    /// </summary>
    public static void Install(Engine engine, string path, int number)
    {
        var index = SceneIndex.Level(number);
        var own = engine.Scenes.Find(index);
        engine.Scenes.Register(new SceneDefinition
        {
            Name = "user-level",
            Index = index,
            Prepare = progress => PrepareUserFile(path, progress),
            Build = context =>
            {
                var level = (context.Prepared as PreparedLevel)?.Level;
                if (Named(LevelScenes.BuildLevel(context), path, level) is { } problem)
                {
                    ErrorScene.Build(problem);
                    return;
                }
                Playing.Value = level;
                // The player's own level neither pays nor unlocks: the campaign's progress stays the player's.
                if (GameObject.MainCamera?.GetComponent<UI_Manager>() is { } ui)
                    ui.Records_Progress = false;
            },
        });
        void Restore(SceneDefinition scene)
        {
            if (scene.Index == index || scene.Index == SceneIndex.First)
                return;
            engine.Scenes.Loaded -= Restore;
            Playing.Value = null;
            if (own is not null)
                engine.Scenes.Register(own);
        }
        engine.Scenes.Loaded += Restore;
    }

    /// <summary>A problem the builder found, under the player's file name rather than the game's name for that level.</summary>
    private static LevelFormatException? Named(LevelFormatException? problem, string path, LevelFile? level) =>
        problem is not null && level is not null && problem.File == LevelReader.ResourceName(level.Level) && problem.File != NameOf(path)
            ? new LevelFormatException(NameOf(path), problem.Problems)
            : problem;

    /// <summary>The file's problems, one line each.</summary>
    public static IReadOnlyList<string> Lines(LevelFormatException e) => e.Message.Split('\n');

    /// <summary>Off the main thread: whatever goes wrong comes back as a problem to show, so the loader never waits for ever.</summary>
    private static object PrepareUserFile(string path, IProgress<float>? progress)
    {
        try
        {
            return LevelScenes.Prepare(() => Read(path), progress);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new LevelFormatException(NameOf(path), [("$", "the level's ground could not be made: " + e.Message)]);
        }
    }

    private static string NameOf(string path) => Path.GetFileName(Path.TrimEndingDirectorySeparator(path)) is { Length: > 0 } name ? name : path;

    private static string Text(string path, string name)
    {
        LevelFormatException Problem(string problem) => new(name, [("$", problem)]);
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
            throw Problem("there is no file of that name");
        if (Directory.Exists(path))
            throw Problem($"'{path}' is a folder; give the path of a level file (.json)");
        if (!File.Exists(path))
            throw Problem($"there is no file '{path}'");
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 4096, FileOptions.SequentialScan);
            var bytes = new byte[MaxBytes + 1];
            var count = 0;
            int read;
            while (count < bytes.Length && (read = stream.Read(bytes, count, bytes.Length - count)) > 0)
                count += read;
            if (count > MaxBytes)
                throw Problem($"the file is larger than {MaxBytes / (1024 * 1024)} MB; a level file is a few kilobytes of JSON");
            if (count == 0)
                throw Problem("the file is empty");
            using var reader = new StreamReader(new MemoryStream(bytes, 0, count), new UTF8Encoding(false, throwOnInvalidBytes: true), detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (UnauthorizedAccessException)
        {
            throw Problem($"'{path}' cannot be read: permission denied");
        }
        catch (DecoderFallbackException)
        {
            throw Problem("the file is not text (a level file is JSON in UTF-8)");
        }
        catch (IOException e)
        {
            throw Problem($"'{path}' cannot be read: {e.Message}");
        }
    }
}
