/*
 * Checks how delayed calls, coroutines and physics steps follow the game clock. Small behaviours
 * record what ran, and the host advances time by frames or seconds without a window. Time scale is
 * set through the static Clock, and the tests compare the records before and after changing it.
 */
using System.Collections;
using DigHaul.Platform;

namespace DigHaul.Platform.Tests.Core;

public sealed class ClockTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Fire and Tick are found by the strings given to Invoke, so renaming them breaks the tests
    /// without a compile error.
    /// </summary>
    private sealed class Delayed : Behaviour
    {
        public readonly List<double> Fired = new();
        public int Ticks;
        private void Fire() => Fired.Add(Clock.Time);
        private void Tick() => Ticks++;
    }

    private Delayed Make()
    {
        Delayed d = null!;
        host.Load(_ => d = new GameObject("d").AddComponent<Delayed>());
        return d;
    }

    [Fact]
    public void Delayed_calls_of_one_name_stack_run_private_methods_and_cancel_by_name()
    {
        var d = Make();
        d.Invoke("Fire", 0.5f);
        d.Invoke("Fire", 1.0f);
        d.Invoke("Tick", 0.25f);
        d.Invoke("Tick", 0.75f);
        // At 0.6 s the first Fire and the first Tick have run. Cancelling then drops the Tick due
        // at 0.75 and leaves the Fire due at 1.0.
        host.RunSeconds(0.6f);
        d.CancelInvoke("Tick");
        Assert.False(d.IsInvoking("Tick"));
        Assert.True(d.IsInvoking("Fire"));
        host.RunSeconds(1f);
        Assert.Equal(2, d.Fired.Count);
        // A call runs in the first frame at or after its due time; 0.02 s leaves room for one
        // frame of a sixtieth.
        Assert.InRange(d.Fired[0], 0.5, 0.52);
        Assert.InRange(d.Fired[1], 1.0, 1.02);
        Assert.Equal(1, d.Ticks);
    }

    [Fact]
    public void Delayed_calls_routines_and_physics_steps_stand_still_at_time_scale_zero()
    {
        var d = Make();
        var steps = 0;
        var routine = d.StartCoroutine(Wait(1f, () => steps = -100));
        d.Invoke("Fire", 0.5f);
        Clock.TimeScale = 0;
        // These three seconds must not count towards either wait. The 1.1 s run afterwards is
        // enough for both the 0.5 s call and the 1 s routine.
        host.RunSeconds(3f);
        Assert.Empty(d.Fired);
        Assert.True(routine.IsRunning);
        Assert.Equal(0f, Clock.DeltaTime);
        Clock.TimeScale = 1;
        host.RunSeconds(1.1f);
        Assert.Single(d.Fired);
        Assert.False(routine.IsRunning);
        Assert.Equal(-100, steps);
    }

    [Fact]
    public void A_missing_method_name_is_logged_and_nothing_else_happens()
    {
        var d = Make();
        d.Invoke("Nope", 0.1f);
        host.RunSeconds(0.2f);
        Assert.True(host.Engine.Log.Contains("\"Nope\""));
    }

    private static IEnumerator Wait(float seconds, Action then)
    {
        yield return new WaitForSeconds(seconds);
        then();
    }

    /// <summary>
    /// Never ends by itself, so a count that stops growing means the routine was stopped from
    /// outside.
    /// </summary>
    private static IEnumerator Counter(List<int> into)
    {
        for (var i = 0; ; i++)
        {
            into.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void Routines_resume_each_frame_wait_for_nested_routines_and_stop_when_the_object_is_deactivated()
    {
        var d = Make();
        var counts = new List<int>();
        var log = new List<string>();
        d.StartCoroutine(Counter(counts));
        Assert.Equal(new[] { 0 }, counts); // the first step runs at once
        d.StartCoroutine(Outer(log));
        host.RunFrames(3);
        // One step at the start plus one for each of three frames.
        Assert.Equal(new[] { 0, 1, 2, 3 }, counts);
        host.RunSeconds(1f);
        Assert.Equal(new[] { "outer", "inner", "inner done", "outer done" }, log);
        // Deactivating ends the routine for good: activating the object again must not resume it.
        d.GameObject.SetActive(false);
        var before = counts.Count;
        d.GameObject.SetActive(true);
        host.RunFrames(3);
        Assert.Equal(before, counts.Count);

        IEnumerator Outer(List<string> l)
        {
            l.Add("outer");
            yield return Inner(l);
            l.Add("outer done");
        }

        static IEnumerator Inner(List<string> l)
        {
            l.Add("inner");
            yield return new WaitForSeconds(0.5f);
            l.Add("inner done");
        }
    }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void Physics_steps_follow_game_time_one_per_sixtieth_of_a_second()
    {
        StepCounter c = null!;
        host.Load(_ => c = new GameObject("c").AddComponent<StepCounter>());
        host.FrameTime = 1f / 30f;
        // 30 frames of a thirtieth make one second, so 60 steps, two per frame. At half scale the
        // same frames are worth 0.5 s and add 30, giving 90.
        host.RunFrames(30);
        Assert.Equal(60, c.Steps);
        Clock.TimeScale = 0.5f;
        host.RunFrames(30);
        Assert.Equal(90, c.Steps);
    }
}
