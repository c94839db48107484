using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace DigHaul.Platform.Physics;

public sealed partial class PhysicsWorld
{
    // Jitter has no triggers and never tests pairs without a dynamic body (a hand-braked bucket on
    // the terrain, traffic in a turn zone), so the world tests every trigger itself once a step:
    // the tree gives the candidates near it, an exact overlap test decides, and the set of pairs is
    // compared with the last step's to raise one enter and one exit per pair.
    private readonly List<TriggerPair> overlaps = new();
    private readonly List<TriggerPair> nextOverlaps = new();
    private readonly HashSet<long> overlapKeys = new();
    private readonly HashSet<long> nextKeys = new();
    private readonly List<IDynamicTreeProxy> candidates = new();

    private readonly record struct TriggerPair(long Key, Collider Trigger, Collider Other);

    private readonly List<Collider> passiveTriggers = new();
    private JBoundingBox[] passiveBoxes = new JBoundingBox[16];

    /// <summary>
    /// One pass a step. Pairs in which nothing moved keep last step's answer; a trigger that moved
    /// asks the tree for what is near it; the other triggers are checked, box against box, against
    /// the solid colliders of every body that moved. Two static colliders never pair.
    /// </summary>
    private void DetectTriggers()
    {
        nextOverlaps.Clear();
        nextKeys.Clear();
        passiveTriggers.Clear();
        foreach (var pair in overlaps)
        {
            if (!Moved(pair.Trigger.Attached!) && !Moved(pair.Other.Attached!))
            {
                nextKeys.Add(pair.Key);
                nextOverlaps.Add(pair);
            }
        }
        for (var i = 0; i < triggers.Count; i++)
        {
            var trigger = triggers[i];
            if (trigger.Shape is not { } shape || trigger.Attached is not { } holder)
                continue;
            if (!Moved(holder))
            {
                passiveTriggers.Add(trigger);
                continue;
            }
            var box = shape.WorldBoundingBox;
            candidates.Clear();
            world.DynamicTree.Query(candidates, in box);
            foreach (var proxy in candidates)
            {
                if (proxy is TerrainField field)
                {
                    if (!holder.IsStatic)
                        TestTerrain(trigger, shape, holder, field.Collider, field);
                    continue;
                }
                if (ReferenceEquals(proxy, shape) || proxy is not RigidBodyShape otherShape)
                    continue;
                var other = Shapes.ColliderOf(proxy);
                if (other?.Attached is not { } otherHolder || other.QueryOnly || otherHolder == holder || (holder.IsStatic && otherHolder.IsStatic))
                    continue;
                // Two moving triggers find each other: the one with the lower id takes the pair.
                if (other.IsTrigger && other.Id < trigger.Id && Moved(otherHolder))
                    continue;
                Test(trigger, shape, holder, other, otherShape);
            }
        }
        var passive = passiveTriggers.Count;
        if (passive > 0)
        {
            if (passiveBoxes.Length < passive)
                passiveBoxes = new JBoundingBox[passive * 2];
            for (var i = 0; i < passive; i++)
                passiveBoxes[i] = passiveTriggers[i].Shape!.WorldBoundingBox;
            foreach (var body in moving)
            {
                if (!Moved(body))
                    continue;
                foreach (var c in body.Colliders)
                {
                    if (c.IsTrigger || c.QueryOnly || c.Shape is not { } solid)
                        continue;
                    var box = solid.WorldBoundingBox;
                    for (var i = 0; i < passive; i++)
                    {
                        if (JBoundingBox.Disjoint(in box, in passiveBoxes[i]))
                            continue;
                        var trigger = passiveTriggers[i];
                        if (trigger.Attached != body)
                            Test(trigger, trigger.Shape!, trigger.Attached!, c, solid);
                    }
                }
            }
        }
        foreach (var pair in nextOverlaps)
        {
            if (!overlapKeys.Contains(pair.Key))
                events.Add(new PhysicsEvent(EventKind.TriggerEnter, pair.Trigger, pair.Other, default, default, default));
        }
        foreach (var pair in overlaps)
        {
            if (!nextKeys.Contains(pair.Key))
                events.Add(new PhysicsEvent(EventKind.TriggerExit, pair.Trigger, pair.Other, default, default, default));
        }
        overlaps.Clear();
        overlaps.AddRange(nextOverlaps);
        overlapKeys.Clear();
        // Not UnionWith: through its IEnumerable the set's enumerator is boxed, a little garbage every step.
        foreach (var key in nextKeys)
            overlapKeys.Add(key);
        foreach (var body in moving)
            body.Fresh = false;
        foreach (var body in statics)
            body.Fresh = false;
    }

    /// <summary>The exact test of one pair, once a step.</summary>
    private void Test(Collider trigger, ColliderShape shape, PhysicsBody holder, Collider other, RigidBodyShape otherShape)
    {
        var key = PairKey(trigger, other);
        if (nextKeys.Contains(key))
            return;
        var jb = holder.Body;
        var orientation = jb.Orientation;
        var position = jb.Position;
        var otherBody = otherShape.RigidBody;
        var otherOrientation = otherBody.Orientation;
        var otherPosition = otherBody.Position;
        if (NarrowPhase.Overlap(in shape, in otherShape, in orientation, in otherOrientation, in position, in otherPosition))
        {
            nextKeys.Add(key);
            nextOverlaps.Add(new TriggerPair(key, trigger, other));
        }
    }

    /// <summary>The exact test of a trigger against the terrain cells under it.</summary>
    private void TestTerrain(Collider trigger, ColliderShape shape, PhysicsBody holder, Collider terrain, TerrainField field)
    {
        var key = PairKey(trigger, terrain);
        if (nextKeys.Contains(key))
            return;
        var jb = holder.Body;
        var orientation = jb.Orientation;
        var position = jb.Position;
        if (field.Overlaps(shape, in orientation, in position))
        {
            nextKeys.Add(key);
            nextOverlaps.Add(new TriggerPair(key, trigger, terrain));
        }
    }

    /// <summary>Whether a body can have moved into or out of a trigger since the last pass.</summary>
    private static bool Moved(PhysicsBody body) => body.Fresh || (!body.IsStatic && body.Body.IsActive);

    /// <summary>A collider leaves: its trigger pairs are dropped without exits.</summary>
    private void ForgetTriggers(Collider c)
    {
        for (var i = overlaps.Count - 1; i >= 0; i--)
        {
            var pair = overlaps[i];
            if (pair.Trigger == c || pair.Other == c)
            {
                overlaps.RemoveAt(i);
                overlapKeys.Remove(pair.Key);
            }
        }
    }

    private void ClearTriggers()
    {
        overlaps.Clear();
        nextOverlaps.Clear();
        overlapKeys.Clear();
        nextKeys.Clear();
    }

    /// <summary>Colliders overlapping <paramref name="trigger"/> after the last step, for tests and tools.</summary>
    public IEnumerable<Collider> Overlapping(Collider trigger)
    {
        foreach (var pair in overlaps)
        {
            if (pair.Trigger == trigger)
                yield return pair.Other;
            else if (pair.Other == trigger)
                yield return pair.Trigger;
        }
    }
}
