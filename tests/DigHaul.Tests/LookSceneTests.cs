/*
 * Loads the look scene in a headless host, runs three seconds of it, then checks the log, the
 * render load, what each camera collects and that the truck's sound is playing. The counts are
 * exact, so adding or removing a renderer or interface element in the scene must be matched here.
 */
using DigHaul.Content;
using DigHaul.Content.Look;
using DigHaul.Platform;
using DigHaul.Platform.Audio;
using DigHaul.Platform.Rendering;
using DigHaul.Platform.UI;

namespace DigHaul.Tests;

/// <summary>The look scene with no window: what the smoke test and the render benchmark rely on.</summary>
public sealed class LookSceneTests : IDisposable
{
    private readonly HeadlessHost host = new(registerContent: GameContent.Register);

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_look_scene_runs_without_errors_and_holds_its_known_load()
    {
        host.Load(LookScene.Name);
        host.RunSeconds(3f);
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.StartsWith("Error", StringComparison.Ordinal));

        var world = host.Engine.GetSystem<RenderWorld>();
        Assert.Equal(LookScene.Renderers, world.Renderers.Count);
        var ui = new List<UiDrawCommand>();
        world.CollectUi(ui);
        Assert.Equal(40, ui.Count);

        var cameras = new List<Camera>();
        world.CamerasInDrawOrder(cameras);
        // The main camera is the one without a target texture; the other draws into a texture.
        var main = Assert.Single(cameras, c => c.TargetTexture is null);
        Assert.Same(main, Camera.Main);
        var drawn = new List<DrawItem>();
        world.Collect(main, drawn);
        Assert.DoesNotContain(drawn, d => d.Renderer.GameObject.Layer == LookScene.MapLayer);
        // The list is reused, but the check above found no map-layer item in it, so one found now
        // comes from this camera.
        world.Collect(Assert.Single(cameras, c => c.TargetTexture is not null), drawn);
        Assert.Contains(drawn, d => d.Renderer.GameObject.Layer == LookScene.MapLayer);

        Assert.True(GameObject.Find("Dump Truck")!.GetComponent<AudioSource>()!.IsPlaying);
    }
}
