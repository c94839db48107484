using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Fixed, so the tree and every replay come out the same on each run.</summary>
    private const int TerrainTreeSeed = 1;

    /// <summary>A terrain of fewer triangles (a patch of sand on the ground) is not worth a pass over the whole tree.</summary>
    private const int OptimizedTerrainTriangles = 10_000;

    // The terrain: one static body of triangles built from the height grid.

    private void AttachTerrain(TerrainCollider c)
    {
        var grid = c.HeightGrid ?? throw new InvalidOperationException("the terrain collider has no height grid.");
        var t = c.Transform;
        var scale = Matrix4x4.CreateScale(t.LossyScale);
        var vertices = new JVector[(grid.Width + 1) * (grid.Depth + 1)];
        for (var iz = 0; iz <= grid.Depth; iz++)
        {
            for (var ix = 0; ix <= grid.Width; ix++)
            {
                var local = new Vector3(grid.Origin.X + ix * grid.CellSize, grid[ix, iz], grid.Origin.Y + iz * grid.CellSize);
                var p = Vector3.Transform(local, scale);
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                    throw new InvalidOperationException($"the height grid has a height that is not a number at sample ({ix}, {iz}).");
                vertices[iz * (grid.Width + 1) + ix] = p;
            }
        }
        // Two triangles a cell, wound so that (B − A) × (C − A) points up: rays and bodies meet the top.
        var indices = new int[grid.Width * grid.Depth * 6];
        var n = 0;
        for (var iz = 0; iz < grid.Depth; iz++)
        {
            for (var ix = 0; ix < grid.Width; ix++)
            {
                var a = iz * (grid.Width + 1) + ix;
                var b = a + 1;
                var cc = a + grid.Width + 1;
                var d = cc + 1;
                indices[n++] = a;
                indices[n++] = cc;
                indices[n++] = b;
                indices[n++] = b;
                indices[n++] = cc;
                indices[n++] = d;
            }
        }
        var mesh = new TriangleMesh(vertices, indices, true);
        var count = mesh.Indices.Length;
        var shapes = new TerrainTriangle[count];
        var ids = new ulong[count];
        for (var i = 0; i < count; i++)
        {
            shapes[i] = new TerrainTriangle(c, mesh, i);
            ids[i] = shapes[i].ShapeId;
        }
        Array.Sort(ids);
        var jb = world.CreateRigidBody();
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.Friction = DefaultFriction;
        jb.MotionType = MotionType.Static;
        jb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        // Row by row, the triangles group badly in the tree: one pass of reinsertion in a seeded
        // order makes short rays over the ground (traffic looking ahead, wheels) about a third cheaper.
        if (count >= OptimizedTerrainTriangles)
        {
            var order = new Random(TerrainTreeSeed);
            world.DynamicTree.Optimize(order.NextDouble, 1, 1f, false);
        }
        var holder = new PhysicsBody(jb, c.GameObject, null)
        {
            SeenVersion = t.Version,
            Terrain = c,
            TriangleIds = ids,
            TerrainMesh = mesh,
            TerrainShapes = shapes,
        };
        holder.Colliders.Add(c);
        holder.Fresh = true;
        statics.Add(holder);
        c.Attached = holder;
        c.SeenVersion = t.Version;
    }

    /// <summary>
    /// Moves the samples in the given range to the grid's heights and turns the triangles of the
    /// cells around them to match, in place: the same triangles, so no pair of triangles ever
    /// parts and no body meets a gap. Bodies asleep over the change wake.
    /// </summary>
    internal void RefreshTerrain(TerrainCollider c, int x0, int z0, int x1, int z1)
    {
        if (c.Attached is not { TerrainMesh: { } mesh, TerrainShapes: { } shapes } holder || c.HeightGrid is not { } grid)
            return;
        var w = grid.Width;
        var d = grid.Depth;
        if (shapes.Length != w * d * 2 || mesh.Vertices.Length != (w + 1) * (d + 1))
        {
            // The grid was replaced by one of another size: build it again.
            Rebuild(c);
            return;
        }
        x0 = Math.Clamp(x0, 0, w);
        x1 = Math.Clamp(x1, 0, w);
        z0 = Math.Clamp(z0, 0, d);
        z1 = Math.Clamp(z1, 0, d);
        if (x1 < x0 || z1 < z0)
            return;
        var scale = Matrix4x4.CreateScale(c.Transform.LossyScale);
        // Jitter hands the mesh out read-only; its arrays are ours to change while the shapes stay the same.
        var vertices = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(mesh.Vertices), mesh.Vertices.Length);
        var triangles = MemoryMarshal.CreateSpan(ref MemoryMarshal.GetReference(mesh.Indices), mesh.Indices.Length);
        for (var iz = z0; iz <= z1; iz++)
        {
            for (var ix = x0; ix <= x1; ix++)
            {
                var p = Vector3.Transform(new Vector3(grid.Origin.X + ix * grid.CellSize, grid[ix, iz], grid.Origin.Y + iz * grid.CellSize), scale);
                if (float.IsFinite(p.Y))
                    vertices[iz * (w + 1) + ix] = p;
            }
        }
        var box = default(JBoundingBox);
        var any = false;
        for (var cz = Math.Max(0, z0 - 1); cz <= Math.Min(d - 1, z1); cz++)
        {
            for (var cx = Math.Max(0, x0 - 1); cx <= Math.Min(w - 1, x1); cx++)
            {
                for (var k = 0; k < 2; k++)
                {
                    var i = (cz * w + cx) * 2 + k;
                    ref var triangle = ref triangles[i];
                    var a = vertices[triangle.IndexA];
                    triangle.Normal = JVector.Normalize(JVector.Cross(vertices[triangle.IndexB] - a, vertices[triangle.IndexC] - a));
                    world.DynamicTree.Update(shapes[i]);
                    var around = shapes[i].WorldBoundingBox;
                    if (any)
                        JBoundingBox.CreateMerged(in box, in around, out box);
                    else
                        (box, any) = (around, true);
                }
            }
        }
        holder.Fresh = true;
        // Whatever rests on or just above the changed cells wakes and lets go of the contact points
        // it kept on the old surface (they would hold it up where the sand was), so it settles onto the new one.
        box.Max += new JVector(0f, 2f, 0f);
        candidates.Clear();
        world.DynamicTree.Query(candidates, in box);
        foreach (var proxy in candidates)
        {
            if (proxy is not RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic } body })
                continue;
            body.ClearContactCache();
            if (!body.IsActive)
                body.SetActivationState(true);
        }
        candidates.Clear();
    }
}
