/*
 * Checks which meshes a traffic car draws, and what they contain, as its lamps change and the
 * camera moves away and returns. Drawn lists the renderers in use at that moment, so every check
 * comes after at least one frame in which the car can react. The second test walks through the
 * three meshes of CarDetail, Far, Distant and Near, all shown by the same "Body" renderer.
 */
using System.Numerics;
using DigHaul.Content.Models;
using DigHaul.Content.Traffic;
using DigHaul.Content.Vehicles;
using DigHaul.Platform;
using DigHaul.Platform.Rendering;

namespace DigHaul.Game.Tests.Traffic;

public sealed class CarShellTests
{
    /// <summary>
    /// Keeps only enabled renderers on active objects in layer 0, so a part that exists in the
    /// model but is hidden, or sits on another layer, is left out.
    /// </summary>
    private static List<MeshRenderer> Drawn(TrafficCar car) =>
        car.Root.GetComponentsInChildren<MeshRenderer>().Where(r => r.IsActiveAndEnabled && r.GameObject.Layer == 0).ToList();

    [Theory]
    [InlineData(CarStyle.Sedan)]
    [InlineData(CarStyle.Hatchback)]
    [InlineData(CarStyle.Van)]
    [InlineData(CarStyle.BoxVan)]
    [InlineData(CarStyle.Minibus)]
    public void A_cruising_car_draws_its_shell_and_wheels_and_a_lamp_only_while_lit(CarStyle style)
    {
        using var scene = new TrafficScene().Build(styles: [style]);
        scene.Frames(1);
        var car = scene.Car;
        Assert.Equal(["Body", .. VehicleModel.WheelNames], Drawn(car).Select(r => r.GameObject.Name).Order(StringComparer.Ordinal).ToArray());

        // The shell carries the paint and the dark lamps; the trim is in it, not drawn apart.
        var shell = car.Model.Renderer("Body").Mesh!;
        Assert.Contains(CarModel.TrafficColors[0], shell.Colors!.Distinct());
        Assert.Contains(VehicleDesign.Col_Red_OFF, shell.Colors!);
        Assert.Contains(VehicleDesign.Col_Indicator_OFF, shell.Colors!);
        // The shell has to hold more than the trim alone, as it carries the trim's triangles
        // besides its own.
        Assert.True(shell.TriangleCount > car.Model.Renderer("Trim").Mesh!.TriangleCount);

        car.Driver.Stat_Blink_Left();
        scene.Frames(1);
        Assert.Contains(car.Driver.Indicator_FL, Drawn(car));
        Assert.DoesNotContain(car.Driver.Indicator_FR, Drawn(car));
        // Half a second outlasts the 0.4 s lit phase but not the dark one after it, so the lamp
        // must be out of the list again.
        scene.Seconds(0.5f);
        Assert.DoesNotContain(car.Driver.Indicator_FL, Drawn(car));
    }

    [Fact]
    public void A_car_far_from_the_camera_draws_as_one_mesh_with_its_wheels_in_it_plainer_still_down_the_road_and_near_again_as_parts()
    {
        // Assigned inside the callback that Build runs, so it is usable only once Build has
        // returned.
        Camera camera = null!;
        using var scene = new TrafficScene().Build(more: () =>
        {
            camera = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 3f, -CarDetail.FarDistance - 20f);
        });
        scene.Frames(1);
        var car = scene.Car;
        var body = car.Model.Renderer("Body");
        Assert.Equal(["Body"], Drawn(car).Select(r => r.GameObject.Name));
        var detail = car.Root.GetComponent<CarDetail>()!;
        var far = body.Mesh!;
        Assert.Same(detail.Far, far);
        // Four drums more than the shell, reaching down to the road under it.
        Assert.True(far.TriangleCount >= detail.Near.TriangleCount + 4 * 16);
        Assert.True(far.BoundsMin.Y < detail.Near.BoundsMin.Y - 0.1f);

        // Measured from the car's present position, because it has moved along the path since the
        // camera was first placed.
        camera.Transform.Position = car.Root.Transform.Position + new Vector3(0f, 3f, -CarDetail.DistantDistance - 20f);
        scene.Frames(1);
        Assert.Equal(["Body"], Drawn(car).Select(r => r.GameObject.Name));
        var distant = body.Mesh!;
        Assert.Same(detail.Distant, distant);
        // Well under half the triangles, in the same outline, with its wheels and paint.
        Assert.True(distant.TriangleCount * 2 < far.TriangleCount, $"{distant.TriangleCount} of {far.TriangleCount}");
        Assert.True(Vector3.Distance(distant.BoundsMin, far.BoundsMin) < 0.1f && Vector3.Distance(distant.BoundsMax, far.BoundsMax) < 0.1f);
        Assert.Contains(CarModel.TrafficColors[0], distant.Colors!.Distinct());
        // Surfaces runs parallel to the vertices, one entry for each, so a simplified mesh must
        // have dropped entries from both alike.
        Assert.Equal(distant.VertexCount, distant.Surfaces!.Length);

        camera.Transform.Position = car.Root.Transform.Position + new Vector3(0f, 3f, -10f);
        scene.Frames(1);
        Assert.Equal(["Body", .. VehicleModel.WheelNames], Drawn(car).Select(r => r.GameObject.Name).Order(StringComparer.Ordinal).ToArray());
        Assert.Same(detail.Near, body.Mesh);
    }
}
