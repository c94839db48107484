using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Fixed, so the tree and every replay come out the same on each run.</summary>
    private const int TerrainTreeSeed = 1;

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
        var order = new Random(TerrainTreeSeed);
        world.DynamicTree.Optimize(order.NextDouble, 1, 1f, false);
        var holder = new PhysicsBody(jb, c.GameObject, null)
        {
            SeenVersion = t.Version,
            Terrain = c,
            TriangleIds = ids,
        };
        holder.Colliders.Add(c);
        holder.Fresh = true;
        statics.Add(holder);
        c.Attached = holder;
        c.SeenVersion = t.Version;
    }
}
