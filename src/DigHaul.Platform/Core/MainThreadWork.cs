using System.Collections.Concurrent;

namespace DigHaul.Platform;

/// <summary>
/// Work handed to the frame loop from other threads (the advertising platform's events). Any
/// thread may <see cref="Post"/>; the engine runs what is queued on its own thread once per frame,
/// right after input is read, inside a guard, so game objects are only ever touched there.
/// </summary>
public sealed class MainThreadWork
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Queues <paramref name="work"/> for the next frame. Safe from any thread.</summary>
    public void Post(Action work) => pending.Enqueue(work);

    /// <summary>Items waiting for the next frame.</summary>
    public int Count => pending.Count;

    /// <summary>Runs what was queued before this call; work posted while draining waits for the next frame.</summary>
    internal void Drain(Logger log)
    {
        var count = pending.Count;
        while (count-- > 0 && pending.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception e)
            {
                log.Error($"Work posted to the frame loop failed: {e}");
            }
        }
    }
}
