using System.Numerics;
using DigHaul.Platform.Assets;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace DigHaul.Platform.Physics;

/// <summary>
/// A terrain in the tree as one proxy over its height grid. Contacts, ray casts and trigger
/// overlaps are answered from the grid, looking only at the cells under the query, so the tree
/// holds one box for the whole ground instead of two triangles a cell.
/// </summary>
/// <remarks>
/// Cell (ix, iz) is two triangles, (ix, iz)-(ix, iz+1)-(ix+1, iz) and (ix+1, iz)-(ix, iz+1)-(ix+1, iz+1),
/// the diagonal the terrain mesh draws; triangle k of cell i has the contact id
/// <see cref="FirstId"/> + 2i + k, so a body sliding over the ground begins a new pair on every
/// triangle as it always has. Heights are kept here, scaled, and change only through <see cref="Refresh"/>.
/// </remarks>
internal sealed class TerrainField : IDynamicTreeProxy, IRayCastable
{
    /// <summary>How far a contact's normal may lean from its triangle's before it is taken as an edge's.</summary>
    private const float FaceCosine = 0.999f;

    /// <summary>Rays on a shared edge or vertex must not slip between the two triangles.</summary>
    private const float EdgeTolerance = 1e-5f;

    private readonly float[] heights;
    private readonly float originX;
    private readonly float originZ;
    private readonly float cellX;
    private readonly float cellZ;
    private float minHeight;
    private float maxHeight;
    private JVector position;
    private JQuaternion orientation;
    private bool rotated;

    public TerrainField(TerrainCollider collider, HeightGrid grid, Vector3 scale, JBody body, ulong firstId)
    {
        Collider = collider;
        Body = body;
        Width = grid.Width;
        Depth = grid.Depth;
        FirstId = firstId;
        originX = grid.Origin.X * scale.X;
        originZ = grid.Origin.Y * scale.Z;
        cellX = grid.CellSize * scale.X;
        cellZ = grid.CellSize * scale.Z;
        if (!float.IsFinite(originX) || !float.IsFinite(originZ) || !(cellX > 0f) || !(cellZ > 0f) || !float.IsFinite(cellX) || !float.IsFinite(cellZ))
            throw new InvalidOperationException("the terrain's grid or scale gives cells of no size.");
        heights = new float[(Width + 1) * (Depth + 1)];
        minHeight = float.PositiveInfinity;
        maxHeight = float.NegativeInfinity;
        for (var iz = 0; iz <= Depth; iz++)
        {
            for (var ix = 0; ix <= Width; ix++)
            {
                var h = grid[ix, iz] * scale.Y;
                if (!float.IsFinite(h))
                    throw new InvalidOperationException($"the height grid has a height that is not a number at sample ({ix}, {iz}).");
                heights[iz * (Width + 1) + ix] = h;
                minHeight = MathF.Min(minHeight, h);
                maxHeight = MathF.Max(maxHeight, h);
            }
        }
        Place(body.Position, body.Orientation);
    }

    public TerrainCollider Collider { get; }

    /// <summary>The static body every terrain contact is made with.</summary>
    public JBody Body { get; }

    public int Width { get; }

    public int Depth { get; }

    public ulong FirstId { get; }

    public int TriangleCount => Width * Depth * 2;

    /// <summary>Rays stop looking this far along (in units of their direction); set around each cast by the world.</summary>
    public float RayLimit = float.PositiveInfinity;

    public int NodePtr { get; set; }

    int Jitter2.DataStructures.IPartitionedSetIndex.SetIndex { get; set; } = -1;

    public JVector Velocity => JVector.Zero;

    public JBoundingBox WorldBoundingBox { get; private set; }

    public bool Owns(ulong id) => id >= FirstId && id < FirstId + (ulong)TriangleCount;

    /// <summary>The body moved (its object did): the box follows. The caller updates the tree.</summary>
    public void Place(JVector at, JQuaternion rotation)
    {
        position = at;
        orientation = rotation;
        rotated = !(rotation.X == 0f && rotation.Y == 0f && rotation.Z == 0f);
        UpdateBox();
    }

    private void UpdateBox()
    {
        var local = new JBoundingBox(new JVector(originX, minHeight, originZ), new JVector(originX + Width * cellX, maxHeight, originZ + Depth * cellZ));
        WorldBoundingBox = rotated ? ToWorld(local) : new JBoundingBox(local.Min + position, local.Max + position);
    }

    // ---- Heights ----

    private float H(int ix, int iz) => heights[iz * (Width + 1) + ix];

    /// <summary>
    /// Takes the grid's heights of samples x0..x1, z0..z1 (clamped); returns the world box of
    /// the cells they touch, and whether the terrain's own box grew (the tree must be told).
    /// </summary>
    public bool Refresh(HeightGrid grid, float scaleY, int x0, int z0, int x1, int z1, out JBoundingBox changed)
    {
        var grew = false;
        var low = float.PositiveInfinity;
        var high = float.NegativeInfinity;
        for (var iz = z0; iz <= z1; iz++)
        {
            for (var ix = x0; ix <= x1; ix++)
            {
                var h = grid[ix, iz] * scaleY;
                if (!float.IsFinite(h))
                    continue;
                heights[iz * (Width + 1) + ix] = h;
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
            }
        }
        // The cells around the changed samples, with their old and new heights.
        var cx0 = Math.Max(0, x0 - 1);
        var cz0 = Math.Max(0, z0 - 1);
        var cx1 = Math.Min(Width, x1 + 1);
        var cz1 = Math.Min(Depth, z1 + 1);
        for (var iz = cz0; iz <= cz1; iz++)
        {
            for (var ix = cx0; ix <= cx1; ix++)
            {
                var h = H(ix, iz);
                low = MathF.Min(low, h);
                high = MathF.Max(high, h);
            }
        }
        if (low < minHeight)
            (minHeight, grew) = (low, true);
        if (high > maxHeight)
            (maxHeight, grew) = (high, true);
        if (grew)
            UpdateBox();
        var local = new JBoundingBox(new JVector(originX + cx0 * cellX, low, originZ + cz0 * cellZ), new JVector(originX + cx1 * cellX, high, originZ + cz1 * cellZ));
        changed = rotated ? ToWorld(local) : new JBoundingBox(local.Min + position, local.Max + position);
        return grew;
    }

    // ---- Frames ----

    private JVector ToLocal(in JVector world)
    {
        var p = world - position;
        return rotated ? JVector.ConjugatedTransform(p, orientation) : p;
    }

    private JVector DirectionToLocal(in JVector world) => rotated ? JVector.ConjugatedTransform(world, orientation) : world;

    private JVector ToWorld(in JVector local) => (rotated ? JVector.Transform(local, orientation) : local) + position;

    private JVector DirectionToWorld(in JVector local) => rotated ? JVector.Transform(local, orientation) : local;

    private JBoundingBox ToWorld(in JBoundingBox local)
    {
        var box = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        for (var i = 0; i < 8; i++)
        {
            var corner = new JVector((i & 1) == 0 ? local.Min.X : local.Max.X, (i & 2) == 0 ? local.Min.Y : local.Max.Y, (i & 4) == 0 ? local.Min.Z : local.Max.Z);
            JBoundingBox.AddPointInPlace(ref box, ToWorld(corner));
        }
        return box;
    }

    private JBoundingBox ToLocal(in JBoundingBox world)
    {
        if (!rotated)
            return new JBoundingBox(world.Min - position, world.Max - position);
        var box = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        for (var i = 0; i < 8; i++)
        {
            var corner = new JVector((i & 1) == 0 ? world.Min.X : world.Max.X, (i & 2) == 0 ? world.Min.Y : world.Max.Y, (i & 4) == 0 ? world.Min.Z : world.Max.Z);
            JBoundingBox.AddPointInPlace(ref box, ToLocal(corner));
        }
        return box;
    }

    /// <summary>The cells a local box stands over; false when it misses the grid or its heights.</summary>
    private bool Cells(in JBoundingBox local, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = (int)MathF.Floor((local.Min.X - originX) / cellX);
        z0 = (int)MathF.Floor((local.Min.Z - originZ) / cellZ);
        x1 = (int)MathF.Floor((local.Max.X - originX) / cellX);
        z1 = (int)MathF.Floor((local.Max.Z - originZ) / cellZ);
        if (x1 < 0 || z1 < 0 || x0 >= Width || z0 >= Depth || local.Min.Y > maxHeight || local.Max.Y < minHeight)
            return false;
        x0 = Math.Max(x0, 0);
        z0 = Math.Max(z0, 0);
        x1 = Math.Min(x1, Width - 1);
        z1 = Math.Min(z1, Depth - 1);
        return true;
    }

    /// <summary>Triangle k of cell (ix, iz), in the terrain's frame.</summary>
    private void Triangle(int ix, int iz, int k, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        var x = originX + ix * cellX;
        var z = originZ + iz * cellZ;
        if (k == 0)
        {
            a = new Vector3(x, H(ix, iz), z);
            b = new Vector3(x, H(ix, iz + 1), z + cellZ);
            c = new Vector3(x + cellX, H(ix + 1, iz), z);
        }
        else
        {
            a = new Vector3(x + cellX, H(ix + 1, iz), z);
            b = new Vector3(x, H(ix, iz + 1), z + cellZ);
            c = new Vector3(x + cellX, H(ix + 1, iz + 1), z + cellZ);
        }
    }

    private static bool Disjoint(in Vector3 a, in Vector3 b, in Vector3 c, in JBoundingBox box) =>
        MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < box.Min.Y || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > box.Max.Y
        || MathF.Max(a.X, MathF.Max(b.X, c.X)) < box.Min.X || MathF.Min(a.X, MathF.Min(b.X, c.X)) > box.Max.X
        || MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < box.Min.Z || MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > box.Max.Z;

    /// <summary>A triangle in world space, for the narrow phase.</summary>
    private readonly struct WorldTriangle(JVector a, JVector b, JVector c) : ISupportMappable
    {
        public readonly JVector A = a;
        public readonly JVector B = b;
        public readonly JVector C = c;

        public void SupportMap(in JVector direction, out JVector result)
        {
            var da = JVector.Dot(A, direction);
            var db = JVector.Dot(B, direction);
            var dc = JVector.Dot(C, direction);
            result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
        }

        public void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);
    }

    // ---- Contacts ----

    /// <summary>
    /// The contacts of one of a body's shapes with the triangles under it, registered with the
    /// world as the narrow phase would (one arbiter a triangle). The ground is solid below its
    /// surface, so a contact pushes out through the triangle's face: a normal leaning off the face
    /// (the shape met an edge or a corner shared with the next triangle) is taken as the face's, and
    /// nothing snags on the seams; a contact that would push the shape down through the ground is dropped.
    /// </summary>
    public void Collide(World world, RigidBodyShape shape)
    {
        if (shape.RigidBody is not { } body || body.MotionType != MotionType.Dynamic || !body.IsActive)
            return;
        var box = shape.WorldBoundingBox;
        var local = ToLocal(box);
        if (!Cells(local, out var x0, out var z0, out var x1, out var z1))
            return;
        var bodyOrientation = body.Orientation;
        var bodyPosition = body.Position;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        var manifold = default(CollisionManifold);
        for (var iz = z0; iz <= z1; iz++)
        {
            for (var ix = x0; ix <= x1; ix++)
            {
                for (var k = 0; k < 2; k++)
                {
                    Triangle(ix, iz, k, out var la, out var lb, out var lc);
                    if (Disjoint(la, lb, lc, local))
                        continue;
                    var triangle = new WorldTriangle(ToWorld(la), ToWorld(lb), ToWorld(lc));
                    if (!NarrowPhase.MprEpa(in triangle, in shape, in identity, in bodyOrientation, in zero, in bodyPosition,
                            out var pointA, out var pointB, out var normal, out _))
                        continue;
                    var face = DirectionToWorld(Vector3.Normalize(Vector3.Cross(lb - la, lc - la)));
                    var lean = JVector.Dot(normal, face);
                    if (lean <= 0f)
                        continue;
                    if (lean < FaceCosine)
                        normal = face;
                    var id = FirstId + (ulong)((iz * Width + ix) * 2 + k);
                    if (world.EnableAuxiliaryContactPoints)
                    {
                        manifold.BuildManifold(triangle, shape, identity, bodyOrientation, zero, bodyPosition, pointA, pointB, normal);
                        world.RegisterContact(id, shape.ShapeId, Body, body, normal, ref manifold);
                    }
                    else
                        world.RegisterContact(id, shape.ShapeId, Body, body, pointA, pointB, normal);
                }
            }
        }
    }

    // ---- Triggers ----

    /// <summary>Whether a shape, posed as given, overlaps any triangle under it.</summary>
    public bool Overlaps(RigidBodyShape shape, in JQuaternion shapeOrientation, in JVector shapePosition)
    {
        var local = ToLocal(shape.WorldBoundingBox);
        if (!Cells(local, out var x0, out var z0, out var x1, out var z1))
            return false;
        var identity = JQuaternion.Identity;
        var zero = JVector.Zero;
        for (var iz = z0; iz <= z1; iz++)
        {
            for (var ix = x0; ix <= x1; ix++)
            {
                for (var k = 0; k < 2; k++)
                {
                    Triangle(ix, iz, k, out var la, out var lb, out var lc);
                    if (Disjoint(la, lb, lc, local))
                        continue;
                    var triangle = new WorldTriangle(ToWorld(la), ToWorld(lb), ToWorld(lc));
                    if (NarrowPhase.Overlap(in triangle, in shape, in identity, in shapeOrientation, in zero, in shapePosition))
                        return true;
                }
            }
        }
        return false;
    }

    // ---- Rays ----

    /// <summary>
    /// The nearest hit from above, walking the cells the ray crosses in order. Rays from below
    /// pass, as they would through a one-sided mesh.
    /// </summary>
    public bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0f;
        Vector3 o = ToLocal(origin);
        Vector3 d = DirectionToLocal(direction);
        // Clip the ray to the grid's box, and to how far the caller looks.
        var t0 = 0f;
        var t1 = RayLimit;
        if (!Slab(o.X, d.X, originX, originX + Width * cellX, ref t0, ref t1)
            || !Slab(o.Z, d.Z, originZ, originZ + Depth * cellZ, ref t0, ref t1)
            || !Slab(o.Y, d.Y, minHeight - EdgeTolerance, maxHeight + EdgeTolerance, ref t0, ref t1))
            return false;
        var start = o + d * t0;
        var ix = Math.Clamp((int)MathF.Floor((start.X - originX) / cellX), 0, Width - 1);
        var iz = Math.Clamp((int)MathF.Floor((start.Z - originZ) / cellZ), 0, Depth - 1);
        var stepX = d.X > 0f ? 1 : d.X < 0f ? -1 : 0;
        var stepZ = d.Z > 0f ? 1 : d.Z < 0f ? -1 : 0;
        var nextX = stepX == 0 ? float.PositiveInfinity : (originX + (ix + (stepX > 0 ? 1 : 0)) * cellX - o.X) / d.X;
        var nextZ = stepZ == 0 ? float.PositiveInfinity : (originZ + (iz + (stepZ > 0 ? 1 : 0)) * cellZ - o.Z) / d.Z;
        var deltaX = stepX == 0 ? float.PositiveInfinity : cellX / MathF.Abs(d.X);
        var deltaZ = stepZ == 0 ? float.PositiveInfinity : cellZ / MathF.Abs(d.Z);
        var best = float.PositiveInfinity;
        var bestNormal = Vector3.Zero;
        var enter = t0;
        while (true)
        {
            var exit = MathF.Min(MathF.Min(nextX, nextZ), t1);
            // A cell whose highest sample is below the ray all the way across cannot be hit.
            var top = MathF.Max(MathF.Max(H(ix, iz), H(ix + 1, iz)), MathF.Max(H(ix, iz + 1), H(ix + 1, iz + 1)));
            if (MathF.Min(o.Y + d.Y * enter, o.Y + d.Y * exit) <= top + EdgeTolerance)
            {
                for (var k = 0; k < 2; k++)
                {
                    Triangle(ix, iz, k, out var a, out var b, out var c);
                    if (HitTriangle(o, d, a, b, c, out var t, out var n) && t < best)
                        (best, bestNormal) = (t, n);
                }
            }
            if (best <= exit || exit >= t1)
                break;
            if (nextX < nextZ)
            {
                ix += stepX;
                enter = nextX;
                nextX += deltaX;
            }
            else
            {
                iz += stepZ;
                enter = nextZ;
                nextZ += deltaZ;
            }
            if (ix < 0 || iz < 0 || ix >= Width || iz >= Depth)
                break;
        }
        if (!float.IsFinite(best))
            return false;
        lambda = best;
        normal = DirectionToWorld(bestNormal);
        return true;
    }

    private static bool Slab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (d == 0f)
            return o >= min && o <= max && t0 <= t1;
        var a = (min - o) / d;
        var b = (max - o) / d;
        if (a > b)
            (a, b) = (b, a);
        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    /// <summary>One triangle from above, taking in its edges so that a ray on a shared edge meets one of the two.</summary>
    private static bool HitTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = Vector3.Zero;
        var e1 = b - a;
        var e2 = c - a;
        var n = Vector3.Cross(e1, e2);
        if (Vector3.Dot(d, n) >= 0f)
            return false;
        var p = Vector3.Cross(d, e2);
        var det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f)
            return false;
        var inverse = 1f / det;
        var s = o - a;
        var u = Vector3.Dot(s, p) * inverse;
        if (u < -EdgeTolerance || u > 1f + EdgeTolerance)
            return false;
        var q = Vector3.Cross(s, e1);
        var v = Vector3.Dot(d, q) * inverse;
        if (v < -EdgeTolerance || u + v > 1f + EdgeTolerance)
            return false;
        t = Vector3.Dot(e2, q) * inverse;
        if (!(t >= 0f))
            return false;
        normal = Vector3.Normalize(n);
        return true;
    }
}
