using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // The nearest hit along a ray, walking Jitter's tree of boxes the way its own ray cast does:
    // the same boxes in the same order, so the same leaf wins every tie. Its walk keeps a shared
    // stack object and tests each box through three calls; the wheels cast four rays a step and
    // the terrain's boxes overlap every node near the ground, so that walk was a third of a
    // level's headless frame. This one keeps its stack on the thread's stack and tests boxes inline.
    private const int RayStackDepth = 128;

    /// <summary>Sends every ray through Jitter's own ray cast instead, for the test that holds the two to the same answers.</summary>
    internal bool LibraryRays { get; set; }

    private bool CastRay(in JVector origin, in JVector direction, float maxLambda, DynamicTree.RayCastFilterPre pre,
        DynamicTree.RayCastFilterPost post, out IDynamicTreeProxy? entity, out JVector normal, out float lambda)
    {
        var tree = world.DynamicTree;
        if (LibraryRays)
            return tree.RayCast(origin, direction, maxLambda, pre, post, out entity, out normal, out lambda);
        entity = null;
        normal = JVector.Zero;
        lambda = 0f;
        if (tree.Root == DynamicTree.NullNode)
            return false;
        lambda = maxLambda;
        var nodes = tree.Nodes;
        Span<int> stack = stackalloc int[RayStackDepth];
        var count = 0;
        stack[count++] = tree.Root;
        var found = false;
        while (count > 0)
        {
            ref readonly var node = ref nodes[stack[--count]];
            if (node.Proxy is { } proxy)
            {
                if (proxy is not IRayCastable castable || !pre(proxy) || !castable.RayCast(origin, direction, out var n, out var l))
                    continue;
                if (!(l < lambda) || !post(new DynamicTree.RayCastResult { Entity = proxy, Lambda = l, Normal = n }))
                    continue;
                (entity, normal, lambda, found) = (proxy, n, l, true);
                continue;
            }
            if (count > RayStackDepth - 2)
                return tree.RayCast(origin, direction, maxLambda, pre, post, out entity, out normal, out lambda);
            var hitLeft = Enters(nodes[node.Left].ExpandedBox, origin, direction, out var enterLeft);
            var hitRight = Enters(nodes[node.Right].ExpandedBox, origin, direction, out var enterRight);
            if (enterLeft > lambda)
                hitLeft = false;
            if (enterRight > lambda)
                hitRight = false;
            // The nearer child goes on top, to be walked first.
            if (hitLeft && hitRight)
            {
                if (enterLeft < enterRight)
                {
                    stack[count++] = node.Right;
                    stack[count++] = node.Left;
                }
                else
                {
                    stack[count++] = node.Left;
                    stack[count++] = node.Right;
                }
            }
            else if (hitLeft)
            {
                stack[count++] = node.Left;
            }
            else if (hitRight)
            {
                stack[count++] = node.Right;
            }
        }
        return found;
    }

    /// <summary>Whether the ray meets the box, and where it enters it; the tree's own test, step for step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Enters(in TreeBox box, in JVector origin, in JVector direction, out float enter)
    {
        enter = 0f;
        var exit = float.MaxValue;
        return Slab(origin.X, direction.X, box.Min.X, box.Max.X, ref enter, ref exit)
            && Slab(origin.Y, direction.Y, box.Min.Y, box.Max.Y, ref enter, ref exit)
            && Slab(origin.Z, direction.Z, box.Min.Z, box.Max.Z, ref enter, ref exit);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Slab(float start, float direction, float min, float max, ref float enter, ref float exit)
    {
        if (direction * direction < 1e-24f)
            return start >= min && !(start > max);
        var t0 = (min - start) / direction;
        var t1 = (max - start) / direction;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        if (t0 > exit || t1 < enter)
            return false;
        if (t0 > enter)
            enter = t0;
        if (t1 < exit)
            exit = t1;
        return true;
    }
}
