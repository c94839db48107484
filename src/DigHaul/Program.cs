/*
 * Maps each way of starting the program to an exit code: bad arguments, help and a level check end
 * here, and a run of the game passes to GameHost.
 */
using DigHaul;
using DigHaul.Content;
using DigHaul.Platform;
using DigHaul.Platform.Storage;

var options = CommandLine.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine($"DigHaul: {error}");
    Console.Error.WriteLine(CommandLine.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

// Answered before the data folder is created, so a check works where that folder cannot.
if (options.CheckLevel is { } levelPath)
    return LevelCheck.Run(levelPath);

var dataFolder = options.DataDir is { } dir ? Path.GetFullPath(dir) : DataFolders.Default();
try
{
    Directory.CreateDirectory(dataFolder);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"DigHaul: cannot use the data folder {dataFolder}: {e.Message}");
    return 2;
}

return GameHost.Run(options, dataFolder);
