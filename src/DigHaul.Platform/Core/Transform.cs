using System.Numerics;

namespace DigHaul.Platform;

/// <summary>
/// Position, rotation and scale under a parent chain. The world is left-handed like the game's
/// levels: +X right, +Y up, +Z forward; a positive turn about +Y turns right seen from above, a
/// positive turn about +X pitches the nose down. Rotations are quaternions inside; Euler angles
/// are degrees applied Z, then X, then Y, and read back in 0..360.
/// </summary>
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private GameObject owner = null!;
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    private bool worldDirty = true;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Quaternion worldRotation = Quaternion.Identity;

    internal void Bind(GameObject o) => owner = o;

    /// <summary>Grows every time this transform or one of its parents moves; the physics and drawing layers watch it.</summary>
    public int Version { get; private set; }

    public Transform? Parent => parent;

    public IReadOnlyList<Transform> Children => children;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
                t = t.parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; MarkDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; MarkDirty(); }
    }

    /// <summary>Local rotation as Euler degrees, each in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEuler(localRotation);
        set => LocalRotation = EulerMath.FromEuler(value);
    }

    public Vector3 Position
    {
        get { Refresh(); return localToWorld.Translation; }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get { Refresh(); return worldRotation; }
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEuler(Rotation);
        set => Rotation = EulerMath.FromEuler(value);
    }

    /// <summary>The product of the scales down the parent chain (exact for unrotated scaling).</summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Matrix4x4 LocalToWorld
    {
        get { Refresh(); return localToWorld; }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPose(Vector3 position, Quaternion rotation)
    {
        localPosition = position;
        localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by <paramref name="delta"/>, in world axes or in this transform's own axes.</summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about this transform's own axes, or about the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var turn = EulerMath.FromEuler(eulerDegrees);
        if (worldSpace)
            Rotation = turn * Rotation;
        else
            LocalRotation = localRotation * turn;
    }

    /// <summary>Turns so that forward points at <paramref name="target"/> and up leans towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var look = EulerMath.LookRotation(target - Position, worldUp);
        if (look is { } rotation)
            Rotation = rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>Direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t.children)
            {
                if (c.owner.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
                return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>Moves under <paramref name="newParent"/> (null: to the top), keeping the world pose unless told not to.</summary>
    public void SetParent(Transform? newParent, bool keepWorldPose = true)
    {
        if (newParent == parent)
            return;
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot put {owner.Name} under its own child {newParent.owner.Name}.");
        var worldPosition = Position;
        var worldRot = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        if (keepWorldPose)
        {
            localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            localRotation = parent is null ? worldRot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
        }
        MarkDirty();
        owner.Owner.RefreshActivation(owner);
    }

    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
    }

    private void MarkDirty()
    {
        Version++;
        if (worldDirty)
        {
            // Children are already dirty when this one is, but their version must move too.
            foreach (var c in children)
                c.MarkDirty();
            return;
        }
        worldDirty = true;
        foreach (var c in children)
            c.MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty)
            return;
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
        }
        else
        {
            localToWorld = local * parent.LocalToWorld;
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }
}
