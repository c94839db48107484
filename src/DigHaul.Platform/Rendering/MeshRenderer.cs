using DigHaul.Platform.Assets;

namespace DigHaul.Platform.Rendering;

/// <summary>A range of a mesh's index list drawn with one material.</summary>
public readonly record struct SubMesh(int IndexStart, int IndexCount);

/// <summary>
/// Draws a mesh at its object's transform with one or more materials, when the component is
/// enabled, its object active, and the object's layer is in a camera's culling mask.
/// </summary>
/// <remarks>
/// Shared materials are the material assets themselves: changing one changes every renderer
/// that holds it, for as long as the asset lives. <see cref="Material"/> is this renderer's own
/// instance: the first read copies the shared material into a new one that takes its slot, so a
/// change to it shows on this object only (a lamp lit on one truck). Reading it again returns
/// the same instance. A copy of the object shares the instance as its shared material until it
/// asks for its own. With <see cref="SubMeshes"/> set, material i draws sub-mesh i; without,
/// every material draws the whole mesh, the later ones over the earlier.
/// </remarks>
public sealed class MeshRenderer : Behaviour
{
    private Material?[] materials = [null];

    // Which slots hold an instance made for this renderer; a copy of the object owns none.
    [NotCopied]
    private bool[]? owned;

    public Mesh? Mesh { get; set; }

    public SubMesh[]? SubMeshes { get; set; }

    private float morph;

    /// <summary>How far the mesh is drawn towards its <see cref="Assets.Mesh.Morph"/> targets, 0 (as built) to 1.</summary>
    public float Morph
    {
        get => morph;
        set => morph = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>
    /// A large surface that most things stand on (the ground): drawn after the other solid
    /// renderers, so that where they cover it the depth test skips its pixels. A see-through one
    /// goes before the other see-through renderers, as it lies under them.
    /// </summary>
    public bool Background { get; set; }

    private bool isStatic;

    /// <summary>
    /// Stays where it is, as it is, for as long as its scene runs (the ground, roads, buildings).
    /// A camera that keeps a picture of what does not move (<see cref="Camera.KeepsStaticPicture"/>)
    /// draws these once into it; turning one on or off, or this flag, makes it draw them again.
    /// Moving one, or changing its mesh or materials, does not show in that picture.
    /// </summary>
    public bool Static
    {
        get => isStatic;
        set
        {
            if (value == isStatic)
                return;
            isStatic = value;
            if (IsActiveAndEnabled)
                World.StaticChanged();
        }
    }

    /// <summary>The material in the first slot, as assigned (an asset, or this renderer's instance once made).</summary>
    public Material? SharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0)
                materials = new Material?[1];
            materials[0] = value;
            SetOwned(0, false);
        }
    }

    /// <summary>A copy of the material slots; assigning replaces them all with assets.</summary>
    public Material[] SharedMaterials
    {
        get => (Material[])materials.Clone();
        set
        {
            materials = value is null ? [] : (Material?[])value.Clone();
            owned = null;
        }
    }

    /// <summary>This renderer's own instance of the first material, made on first use.</summary>
    public Material Material
    {
        get => Instance(0);
        set
        {
            SharedMaterial = value;
            SetOwned(0, true);
        }
    }

    /// <summary>This renderer's own instances of every slot, made on first use.</summary>
    public Material[] Materials
    {
        get
        {
            var list = new Material[materials.Length];
            for (var i = 0; i < list.Length; i++)
                list[i] = Instance(i);
            return list;
        }
        set
        {
            materials = value is null ? [] : (Material?[])value.Clone();
            owned = new bool[materials.Length];
            Array.Fill(owned, true);
        }
    }

    public int MaterialCount => materials.Length;

    /// <summary>The material of slot <paramref name="index"/> as it will be drawn (no instance made).</summary>
    internal Material? MaterialAt(int index) => materials[index];

    private Material Instance(int slot)
    {
        if (slot >= materials.Length)
            throw new ArgumentOutOfRangeException(nameof(slot), slot, $"\"{Name}\" has {materials.Length} material slots.");
        if (owned is not null && slot < owned.Length && owned[slot] && materials[slot] is { } mine)
            return mine;
        var source = materials[slot];
        var made = source is null ? new Material("Default") : new Material(source) { Name = source.Name + " (Instance)" };
        materials[slot] = made;
        SetOwned(slot, true);
        return made;
    }

    private void SetOwned(int slot, bool value)
    {
        if (owned is null || owned.Length < materials.Length)
        {
            var grown = new bool[materials.Length];
            owned?.CopyTo(grown, 0);
            owned = grown;
        }
        owned[slot] = value;
    }

    protected internal override void OnEnable() => World.Add(this);

    protected internal override void OnDisable() => World.Remove(this);

    private RenderWorld World => (Owner ?? Engine.Current).GetSystem<RenderWorld>();
}
