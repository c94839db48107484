using DigHaul.Content.Levels;
using DigHaul.Game;
using DigHaul.Platform;

namespace DigHaul.Content.Scenes;

/// <summary>The level scenes: level L is scene L + 1, built from the game's file for it when there is one.</summary>
internal static class LevelScenes
{
    public static void Register(Engine engine)
    {
        for (var level = 1; level <= SceneIndex.Levels; level++)
        {
            if (!LevelReader.HasBuiltIn(level))
                continue;
            var number = level;
            engine.Scenes.Register(new SceneDefinition
            {
                Name = "level-" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture),
                Index = SceneIndex.Level(number),
                Prepare = progress => Prepare(() => LevelReader.ReadBuiltIn(number), progress),
                Build = Build,
            });
        }
    }

    /// <summary>Reads and prepares a level off the main thread; a file that cannot be played comes back as its problem.</summary>
    public static object Prepare(Func<LevelFile> read, IProgress<float>? progress)
    {
        try
        {
            var level = read();
            return LevelBuilder.Prepare(level, progress);
        }
        catch (LevelFormatException e)
        {
            return e;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or OverflowException)
        {
            // A file that reads cleanly but still cannot be made into ground: shown like a bad file.
            return new LevelFormatException("level", [("$", "the level's ground could not be made: " + e.Message)]);
        }
    }

    public static void Build(SceneContext context)
    {
        if (BuildLevel(context) is { } problem)
            ErrorScene.Build(problem);
    }

    /// <summary>Builds the prepared level; when it cannot be, nothing of it is left and the problem comes back to show.</summary>
    internal static LevelFormatException? BuildLevel(SceneContext context)
    {
        switch (context.Prepared)
        {
            case PreparedLevel level:
                try
                {
                    LevelBuilder.Build(level);
                    return null;
                }
                catch (Exception e) when (e is ArgumentException or InvalidOperationException or KeyNotFoundException or NullReferenceException or IndexOutOfRangeException or ArithmeticException)
                {
                    // Never a half-built level: clear what was made and say what went wrong instead.
                    // The whole exception goes to the log: a fault of the game's own reads like a bad file otherwise.
                    context.Engine.Log.Warning("building the level failed: " + e);
                    foreach (var o in context.Engine.Objects.Where(o => o.Transform.Parent is null && !o.SurvivesSceneLoad).ToArray())
                        GameObject.Destroy(o);
                    return new LevelFormatException(LevelReader.ResourceName(level.Level.Level), [("$", "the level could not be built: " + e.Message)]);
                }
            case LevelFormatException problem:
                return problem;
            default:
                return new LevelFormatException(context.Scene.Name, [("$", "the level was not prepared")]);
        }
    }
}
