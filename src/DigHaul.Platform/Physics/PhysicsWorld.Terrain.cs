using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The terrain: one static body with no shapes of its own, and one proxy in the tree that
    // answers from the height grid (see TerrainField).

    private readonly List<TerrainField> fields = new();

    private void AttachTerrain(TerrainCollider c)
    {
        var grid = c.HeightGrid ?? throw new InvalidOperationException("the terrain collider has no height grid.");
        var t = c.Transform;
        var jb = world.CreateRigidBody();
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.Friction = DefaultFriction;
        jb.MotionType = MotionType.Static;
        TerrainField field;
        try
        {
            var (first, _) = Jitter2.World.RequestId(grid.Width * grid.Depth * 2);
            field = new TerrainField(c, grid, t.LossyScale, jb, first);
            world.DynamicTree.AddProxy(field, false);
        }
        catch
        {
            world.Remove(jb);
            throw;
        }
        var holder = new PhysicsBody(jb, c.GameObject, null)
        {
            SeenVersion = t.Version,
            Terrain = c,
            Field = field,
        };
        holder.Colliders.Add(c);
        holder.Fresh = true;
        statics.Add(holder);
        fields.Add(field);
        c.Attached = holder;
        c.SeenVersion = t.Version;
    }

    private void DetachTerrain(PhysicsBody holder)
    {
        if (holder.Field is not { } field)
            return;
        world.DynamicTree.RemoveProxy(field);
        fields.Remove(field);
        holder.Field = null;
    }

    /// <summary>A terrain's object moved: its field follows.</summary>
    private void PlaceTerrain(PhysicsBody holder)
    {
        if (holder.Field is not { } field)
            return;
        field.Place(holder.Body.Position, holder.Body.Orientation);
        world.DynamicTree.Update(field);
    }

    /// <summary>Ray casts look no further than <paramref name="limit"/> over the terrains (the tree cannot tell them).</summary>
    private void LimitTerrainRays(float limit)
    {
        for (var i = 0; i < fields.Count; i++)
            fields[i].RayLimit = limit;
    }

    /// <summary>
    /// Moves the samples in the given range to the grid's heights. Bodies asleep over the change
    /// wake and let go of the contact points they kept on the old surface.
    /// </summary>
    internal void RefreshTerrain(TerrainCollider c, int x0, int z0, int x1, int z1)
    {
        if (c.Attached is not { Field: { } field } holder || c.HeightGrid is not { } grid)
            return;
        var w = grid.Width;
        var d = grid.Depth;
        if (field.Width != w || field.Depth != d)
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
        if (field.Refresh(grid, c.Transform.LossyScale.Y, x0, z0, x1, z1, out var box))
            world.DynamicTree.Update(field);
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
