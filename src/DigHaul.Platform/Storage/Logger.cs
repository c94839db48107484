namespace DigHaul.Platform;

/// <summary>
/// The engine's log: plain lines to standard error and to a log file in the data folder. The
/// previous run's file is kept as a ".old" copy. Tests read <see cref="Lines"/>.
/// </summary>
public sealed class Logger : IDisposable
{
    private const int KeptLines = 2000;
    private readonly Queue<string> recent = new();
    private readonly StreamWriter? file;
    private readonly bool toStandardError;
    private readonly Lock gate = new();

    public Logger(string? path, bool toStandardError)
    {
        this.toStandardError = toStandardError;
        if (path is null)
            return;
        try
        {
            if (File.Exists(path))
                File.Move(path, path + ".old", overwrite: true);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine($"Cannot write the log file {path}: {e.Message}");
        }
    }

    /// <summary>Raised for every line (on the thread that wrote it).</summary>
    public event Action<string>? LineWritten;

    /// <summary>The most recent lines, oldest first.</summary>
    public IReadOnlyCollection<string> Lines
    {
        get
        {
            lock (gate)
                return recent.ToArray();
        }
    }

    public void Info(string message) => Write(message);

    public void Warning(string message) => Write("Warning: " + message);

    public void Error(string message) => Write("Error: " + message);

    public bool Contains(string text)
    {
        lock (gate)
            return recent.Any(l => l.Contains(text, StringComparison.Ordinal));
    }

    private void Write(string line)
    {
        lock (gate)
        {
            recent.Enqueue(line);
            while (recent.Count > KeptLines)
                recent.Dequeue();
            if (toStandardError)
                Console.Error.WriteLine(line);
            try
            {
                file?.WriteLine(line);
            }
            catch (IOException)
            {
                // A full disk must not stop the game; standard error still has the line.
            }
        }
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        lock (gate)
            file?.Dispose();
    }
}

/// <summary>The running engine's log, for game code.</summary>
public static class Log
{
    public static void Info(string message) => Engine.Current.Log.Info(message);

    public static void Warning(string message) => Engine.Current.Log.Warning(message);

    public static void Error(string message) => Engine.Current.Log.Error(message);
}
