/*
 * Registers two scenes with a headless engine and checks how they replace each other, directly and
 * through a background load, and then how templates are built by name. The second scene's Prepare
 * step waits on a gate that the test opens, which holds a background load unfinished for as long
 * as the test needs.
 */
using DigHaul.Platform;

namespace DigHaul.Platform.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public SceneTests()
    {
        host.Engine.Scenes.Register(new SceneDefinition { Name = "first", Index = 0, Build = ctx => _ = new GameObject("first-object") });
        host.Engine.Scenes.Register(new SceneDefinition
        {
            Name = "second",
            Index = 1,
            Prepare = progress =>
            {
                // The time limit keeps the worker from waiting forever if the gate stays shut;
                // after ten seconds it simply goes on.
                Gate.Wait(TimeSpan.FromSeconds(10));
                progress.Report(0.5f);
                return "prepared";
            },
            Build = ctx => _ = new GameObject("second-object") { Tag = (string)ctx.Prepared! },
        });
    }

    private readonly ManualResetEventSlim Gate = new(false);

    public void Dispose()
    {
        // Opened first to release a worker still waiting in Prepare, and disposed last because
        // that worker uses it.
        Gate.Set();
        host.Dispose();
        Gate.Dispose();
    }

    private sealed class Survivor : Behaviour
    {
        public int Destroys;
        protected internal override void OnDestroy() => Destroys++;
    }

    [Fact]
    public void A_scene_change_destroys_the_old_scene_and_keeps_objects_marked_to_survive()
    {
        host.Load("0");
        var keep = new GameObject("loader");
        var survivor = keep.AddComponent<Survivor>();
        // Not marked itself: it has to survive through its parent.
        _ = new GameObject("child", keep.Transform);
        GameObject.DontDestroyOnLoad(keep);
        var old = GameObject.Find("first-object")!;
        Assert.Equal("first", host.Engine.Scenes.ActiveName);

        // Loads the same scene again, so the old object must be dead while a new one of the same
        // name is found.
        host.Engine.Scenes.Load(0);
        host.RunFrames(1);
        Assert.False(old.IsAlive);
        Assert.NotNull(GameObject.Find("first-object"));
        Assert.True(keep.IsAlive);
        Assert.NotNull(keep.Transform.Find("child"));
        Assert.Equal(0, survivor.Destroys);
        Assert.Equal(0, host.Engine.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_background_load_reports_progress_keeps_the_old_scene_running_and_activates_on_the_main_thread()
    {
        host.Load("first");
        var load = host.Engine.Scenes.LoadAsync(1);
        host.RunFrames(5);
        // The gate is still shut, so no number of frames can finish the load.
        Assert.False(load.IsDone);
        Assert.NotNull(GameObject.Find("first-object"));
        Gate.Set();
        // The preparation runs on a worker thread: give it real time, a frame at a time.
        Assert.True(SpinWait.SpinUntil(() =>
        {
            host.RunFrames(1);
            return load.IsDone;
        }, TimeSpan.FromSeconds(20)));
        Assert.Equal(1f, load.Progress);
        Assert.Null(GameObject.Find("first-object"));
        // The tag carries the value returned by Prepare, handed to Build through ctx.Prepared.
        Assert.Equal("prepared", GameObject.Find("second-object")!.Tag);
        Assert.Equal("second", host.Engine.Scenes.ActiveName);
    }

    [Fact]
    public void Templates_build_by_name_and_an_unknown_name_gives_null_and_a_log_line()
    {
        host.Load("first");
        host.Engine.Templates.Register("triangle", parent => new GameObject("Triangle", parent));
        var t = GameObject.Instantiate("triangle")!;
        Assert.Equal("Triangle", t.Name);
        Assert.Null(GameObject.Instantiate("nothing"));
        Assert.True(host.Engine.Log.Contains("\"nothing\""));
    }
}
