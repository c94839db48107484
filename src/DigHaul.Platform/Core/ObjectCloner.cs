/*
 * Duplicates a hierarchy in stages that share one map from original to copy. CopyObjects first
 * builds the whole tree and fills the map; only then does CopyFields carry values over, because a
 * field may refer to an object that comes later in the tree. Remap looks up each value in the map,
 * and FieldsOf decides by reflection which fields take part. OnCloned runs last, when the fields
 * of the whole copy are in place.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace DigHaul.Platform;

/// <summary>
/// Copies an object with its children and components. Fields of game components are copied one
/// by one; references to objects, transforms and components inside the copied hierarchy are
/// pointed at their copies, references outside it stay as they are. Lists and arrays are copied
/// too, so the copy does not share them.
/// </summary>
internal static class ObjectCloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        var engine = original.Owner;
        // Keys compare by identity, so a component type that overrides Equals cannot make two
        // originals share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject root;
        // Waking waits for the end of this scope, so no component wakes with fields that are still
        // unfilled.
        using (engine.BeginBuild())
        {
            root = CopyObjects(engine, original, parent, map);
            // These are world values, so they are set after parenting; the setters convert them to
            // local ones through the parent.
            if (position is { } p)
                root.Transform.Position = p;
            if (rotation is { } r)
                root.Transform.Rotation = r;
            foreach (var (from, to) in map.ToArray())
            {
                // Transforms are left out because CopyObjects has set their pose; copying their
                // parent field would tie the new root to the original's parent.
                if (from is Component source && to is Component copy && source is not Transform)
                    CopyFields(source, copy, map);
            }
            // A second loop, so a component's OnCloned can read other copied components with their
            // fields already filled.
            foreach (var (from, to) in map.ToArray())
            {
                if (from is Component source && to is Component copy && source is not Transform)
                    copy.OnCloned(source);
            }
        }
        return root;
    }

    private static GameObject CopyObjects(Engine engine, GameObject source, Transform? parent, Dictionary<object, object> map)
    {
        var copy = new GameObject(engine, source.Name, null)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        if (!source.ActiveSelf)
            copy.SetActive(false);
        copy.Transform.SetLocalPose(source.Transform.LocalPosition, source.Transform.LocalRotation);
        copy.Transform.LocalScale = source.Transform.LocalScale;
        // The local pose was just copied, so it must stay as it is instead of being recomputed to
        // hold a world pose.
        if (parent is not null)
            copy.Transform.SetParent(parent, keepWorldPose: false);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.Destroyed)
                continue;
            // The type needs a parameterless constructor, which may be private. It runs field
            // initialisers, so fields that are not copied keep what it made.
            var made = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Enabled is carried over here because FieldsOf stops before the fields of Behaviour.
            if (made is Behaviour b && c is Behaviour sb)
                b.Enabled = sb.Enabled;
            copy.AddComponent(made);
            map[c] = made;
        }
        foreach (var child in source.Transform.Children)
            CopyObjects(engine, child.GameObject, copy.Transform, map);
        return copy;
    }

    private static void CopyFields(Component source, Component copy, Dictionary<object, object> map)
    {
        foreach (var f in FieldsOf(source.GetType()))
        {
            var value = f.GetValue(source);
            f.SetValue(copy, Remap(value, f.FieldType, map));
        }
    }

    /// <summary>
    /// Arrays are copied only where the declared type is an array. List items are passed as object,
    /// so an array inside a list stays shared, while a list inside a list is copied. Dictionaries
    /// and other plain objects are shared too.
    /// </summary>
    private static object? Remap(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null:
                return null;
            case GameObject or Component:
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array array when declared.IsArray:
                var newArray = (Array)array.Clone();
                for (var i = 0; i < newArray.Length; i++)
                    newArray.SetValue(Remap(newArray.GetValue(i), declared.GetElementType()!, map), i);
                return newArray;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list)
                    newList.Add(Remap(item, typeof(object), map));
                return newList;
            default:
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
                return cached;
            var list = new List<FieldInfo>();
            // GetFields does not return private fields of base classes, so each level is asked for
            // its own declared fields.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // Readonly fields keep the instance the copy's constructor made.
                    if (!f.IsInitOnly && !f.IsDefined(typeof(NotCopiedAttribute)))
                        list.Add(f);
                }
            }
            cached = list.ToArray();
            FieldCache[type] = cached;
            return cached;
        }
    }
}

/// <summary>Marks a component field that a copy must not take over (engine handles, caches).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}
