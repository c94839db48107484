/*
 * Fixes the rules for sharing materials between renderers: SharedMaterial and SharedMaterials give
 * what the slots hold, while Material and Materials give the renderer copies of its own on first
 * use and keep them in the slots. The tests put renderers on one triangle, change a colour through
 * one route and look at who else sees it. The last test covers RenderSettings, which go back to
 * their defaults when another scene loads.
 */
using System.Numerics;
using DigHaul.Platform.Assets;
using DigHaul.Platform.Rendering;

namespace DigHaul.Platform.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private static readonly Mesh Triangle = new("tri", [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ], [Vector2.Zero, Vector2.UnitX, Vector2.UnitY], [0, 1, 2]);

    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static MeshRenderer Renderer(string name, params Material[] materials)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.Mesh = Triangle;
        r.SharedMaterials = materials;
        return r;
    }

    [Fact]
    public void Own_instance_changes_one_object_and_shared_asset_changes_every_other_for_the_rest_of_the_run()
    {
        var paint = new Material("Paint", Color.White);
        MeshRenderer a = null!, b = null!, c = null!;
        host.Load(_ =>
        {
            a = Renderer("a", paint);
            b = Renderer("b", paint);
            c = Renderer("c", paint);
        });

        // The first read of Material puts a copy in a's slot, so the red stays off paint. Later
        // reads return that copy, and SharedMaterial now gives it too.
        a.Material.Color = Color.Red;
        Assert.Same(a.Material, a.Material);
        Assert.Same(a.Material, a.SharedMaterial);
        Assert.Equal(Color.White, paint.Color);
        Assert.Equal(Color.White, b.SharedMaterial!.Color);

        // This writes to the asset itself: c still uses it and turns blue, while a has its copy
        // and stays red.
        b.SharedMaterial!.Color = Color.Blue;
        Assert.Equal(Color.Blue, c.SharedMaterial!.Color);
        Assert.Equal(Color.Red, a.SharedMaterial!.Color);

        // The asset outlives the scene: a renderer of the next scene draws with the changed colour.
        MeshRenderer next = null!;
        host.Load(_ => next = Renderer("next", paint));
        Assert.Equal(Color.Blue, next.SharedMaterial!.Color);
    }

    [Fact]
    public void Later_slots_are_shared_assets_too_and_instances_are_made_per_slot()
    {
        var body = new Material("Body", Color.White);
        var trim = new Material("Trim", Color.Gray);
        var paint = new Material("Paint", Color.Yellow);
        MeshRenderer one = null!, two = null!;
        host.Load(_ =>
        {
            one = Renderer("one", body, trim, paint);
            two = Renderer("two", paint);
        });

        // Slot 2 of one and slot 0 of two hold the same paint.
        one.SharedMaterials[2].Color = Color.Green;
        Assert.Equal(Color.Green, two.SharedMaterial!.Color);

        // Reading Materials gives all three slots their copies. The second read below must return
        // the same ones, or changes made through the first would be lost.
        var own = one.Materials;
        own[1].Color = Color.Black;
        Assert.Equal(Color.Gray, trim.Color);
        Assert.All(own, m => Assert.DoesNotContain(m, new[] { body, trim, paint }));
        Assert.Same(own[2], one.Materials[2]);
    }

    [Fact]
    public void A_copied_object_makes_its_own_instance_instead_of_sharing_the_originals()
    {
        var paint = new Material("Paint", Color.White);
        MeshRenderer original = null!;
        host.Load(_ => original = Renderer("truck", paint));
        original.Material.Color = Color.Red;

        var copy = GameObject.Instantiate(original.GameObject).GetComponent<MeshRenderer>()!;
        Assert.Equal(Color.Red, copy.SharedMaterial!.Color);
        // The copy starts out red like the original, but must not take that instance for its own:
        // reading Material has to make a new one here, or the original would turn green.
        copy.Material.Color = Color.Green;
        Assert.Equal(Color.Red, original.Material.Color);
        Assert.NotSame(original.Material, copy.Material);
    }

    [Fact]
    public void Render_settings_start_from_the_defaults_in_every_scene()
    {
        host.Load(_ => RenderSettings.Current.FogEnd = 50f);
        Assert.Equal(50f, RenderSettings.Current.FogEnd);
        host.Load(_ => { });
        Assert.Equal(new RenderSettings().FogEnd, RenderSettings.Current.FogEnd);
    }
}
