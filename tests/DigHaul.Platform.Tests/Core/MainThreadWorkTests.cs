/*
 * Checks the queue through which other threads hand work to the engine's main thread. Posted work
 * and the Probe component write to the same list, so the order of its entries shows whether posted
 * work ran before Update and in which frame.
 */
using DigHaul.Platform;
using Xunit;

namespace DigHaul.Platform.Tests.Core;

public sealed class MainThreadWorkTests
{
    [Fact]
    public void Work_posted_from_another_thread_runs_in_the_next_frame_on_the_engines_thread_before_updates()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        int? ranOn = null;
        host.Load(_ => new GameObject("Probe").AddComponent<Probe>().Seen = order);
        host.RunFrames(1);
        // Drops the "update" of the first frame, so that the list starts empty for the frames
        // under test.
        order.Clear();

        var worker = new Thread(() => host.Engine.MainThread.Post(() =>
        {
            ranOn = Environment.CurrentManagedThreadId;
            order.Add("posted");
            // Posted while draining: waits for the frame after.
            host.Engine.MainThread.Post(() => order.Add("second"));
        }));
        worker.Start();
        worker.Join();
        // Join has returned, so the post is complete; a null here shows that posting only queues
        // the work.
        Assert.Null(ranOn);

        host.RunFrames(1);
        Assert.Equal(Environment.CurrentManagedThreadId, ranOn);
        Assert.Equal(["posted", "update"], order);
        host.RunFrames(1);
        Assert.Equal(["posted", "update", "second", "update"], order);
    }

    [Fact]
    public void A_failing_piece_of_work_is_logged_and_the_rest_still_runs()
    {
        using var host = new HeadlessHost();
        host.Load(_ => { });
        var ran = false;
        host.Engine.MainThread.Post(() => throw new InvalidOperationException("boom"));
        // Queued behind the failing piece, so it runs only if the exception is caught for each
        // piece separately.
        host.Engine.MainThread.Post(() => ran = true);
        host.RunFrames(1);
        Assert.True(ran);
        Assert.Contains(host.Engine.Log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    private sealed class Probe : Behaviour
    {
        public List<string> Seen = null!;

        protected internal override void Update() => Seen.Add("update");
    }
}
