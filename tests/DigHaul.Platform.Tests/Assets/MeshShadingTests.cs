/*
 * Checks that baked occlusion darkens the sheltered parts of a truck bed and leaves the exposed
 * parts lighter. The test bakes the bed together with a lid, then uses Brightness to average the
 * vertex colours of chosen surfaces and compares the averages. A second bake without a ground
 * shows how much of the underside's shade comes from the ground.
 */
using System.Numerics;
using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Tests.Assets;

public sealed class MeshShadingTests
{
    /// <summary>
    /// Averages the red channel over the vertices the filter accepts. The mesh must carry colours,
    /// and a filter that matches nothing fails the test instead of dividing by zero.
    /// </summary>
    private static float Brightness(Mesh mesh, Func<Vector3, Vector3, bool> where)
    {
        var sum = 0f;
        var n = 0;
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            if (!where(mesh.Positions[i], mesh.Normals[i]))
                continue;
            sum += mesh.Colors![i].R;
            n++;
        }
        Assert.True(n > 0, "no vertex matched");
        return sum / n;
    }

    [Fact]
    public void The_floor_of_a_bed_and_the_underside_over_the_ground_are_darker_than_the_open_top()
    {
        // A truck bed half a unit above the ground: a floor (its top corners meet the walls) with four walls.
        var b = new MeshBuilder("bed");
        b.AddBox(new Vector3(0, 0.55f, 0), new Vector3(2f, 0.1f, 3f));
        b.AddBox(new Vector3(-0.95f, 1.1f, 0), new Vector3(0.1f, 1f, 3f));
        b.AddBox(new Vector3(0.95f, 1.1f, 0), new Vector3(0.1f, 1f, 3f));
        b.AddBox(new Vector3(0, 1.1f, 1.45f), new Vector3(2f, 1f, 0.1f));
        b.AddBox(new Vector3(0, 1.1f, -1.45f), new Vector3(2f, 1f, 0.1f));
        var bed = b.ToMesh();
        var lid = MeshBuilder.Box(new Vector3(1f, 0.1f, 1f), new Vector3(0, 3f, 0));

        var baked = MeshShading.BakeOcclusion([(bed, Matrix4x4.Identity), (lid, Matrix4x4.Identity)]);
        var shaded = baked[bed];
        Assert.Same(bed.Positions, shaded.Positions);

        // The filters follow the boxes' heights: wall tops at 1.6, floor top at 0.6, underside at
        // 0.5. The walls' own bottoms are at 0.6, so the limit of 0.55 keeps them out of the
        // underside.
        var wallTops = Brightness(shaded, (p, n) => n.Y > 0.9f && p.Y > 1.55f);
        var floorInside = Brightness(shaded, (p, n) => n.Y > 0.9f && p.Y is > 0.55f and < 0.65f);
        var underside = Brightness(shaded, (p, n) => n.Y < -0.9f && p.Y < 0.55f);
        Assert.True(floorInside < wallTops - 0.1f, $"floor {floorInside:0.00} against wall tops {wallTops:0.00}");
        Assert.True(underside < wallTops - 0.1f, $"underside {underside:0.00} against wall tops {wallTops:0.00}");
        Assert.All(shaded.Colors!, c => Assert.InRange(c.R, MeshShading.Floor - 1e-4f, 1f));

        // Without a ground, the underside sees open sky below it.
        var floating = MeshShading.BakeOcclusion([(bed, Matrix4x4.Identity)], groundHeight: null)[bed];
        // The lid is missing from this bake too, but it lies above the bed, away from the faces
        // that look down.
        Assert.True(Brightness(floating, (p, n) => n.Y < -0.9f && p.Y < 0.55f) > underside);
    }
}
