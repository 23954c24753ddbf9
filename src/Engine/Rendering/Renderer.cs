using Engine.Core;
using Engine.Hosting;

namespace Engine.Rendering;

/// <summary>
/// A behaviour that draws something in the world. Cameras draw the enabled renderers of the layers they see, sorted
/// by sorting layer, then sorting order, then from far to near.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] materials = { null };
    private MaterialPropertyBlock? block;
    private bool ownMaterial;

    public int sortingLayerID { get; set; }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(sortingLayerID);
        set => sortingLayerID = SortingLayer.NameToID(value);
    }

    public int sortingOrder { get; set; }

    /// <summary>The first material, shared with every renderer that uses it.</summary>
    public Material? sharedMaterial
    {
        get => materials.Length > 0 ? materials[0] : null;
        set
        {
            if (materials.Length == 0)
            {
                materials = new Material?[1];
            }
            materials[0] = value;
            ownMaterial = false;
        }
    }

    /// <summary>One material per sub-mesh (a copy of the array).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])materials.Clone();
        set
        {
            materials = value.Length == 0 ? new Material?[] { null } : (Material?[])value.Clone();
            ownMaterial = false;
        }
    }

    /// <summary>This renderer's own copy of its first material, made on first use so changes do not reach other users.</summary>
    public Material? material
    {
        get
        {
            if (!ownMaterial && materials[0] is { } shared)
            {
                materials[0] = new Material(shared) { Name = shared.Name + " (Instance)" };
                ownMaterial = true;
            }
            return materials[0];
        }
        set => sharedMaterial = value;
    }

    /// <summary>False to skip drawing without disabling the behaviour.</summary>
    public bool isVisible { get; set; } = true;

    /// <summary>The per-renderer properties, or null when none were set.</summary>
    public MaterialPropertyBlock? PropertyBlock => block is { isEmpty: false } ? block : null;

    public bool HasPropertyBlock() => block is { isEmpty: false };

    /// <summary>Copies <paramref name="properties"/> into this renderer's own block; null clears it.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties is null)
        {
            block?.Clear();
            return;
        }
        block ??= new MaterialPropertyBlock();
        block.Set.CopyFrom(properties.Set);
    }

    /// <summary>Copies this renderer's properties into <paramref name="dest"/>.</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (block is null)
        {
            dest.Clear();
        }
        else
        {
            dest.Set.CopyFrom(block.Set);
        }
    }

    /// <summary>Emits this renderer's geometry, projected through the context's camera.</summary>
    public abstract void Emit(in RenderContext context);

    /// <summary>The material of a sub-mesh: the one at its index, or the last one.</summary>
    protected Material? MaterialAt(int index) => materials[Math.Min(index, materials.Length - 1)];

    protected override void OnEnable() => EngineHost.Current?.Render.AddRenderer(this);

    protected override void OnDisable() => EngineHost.Current?.Render.RemoveRenderer(this);

    protected override void OnCloned(Component source)
    {
        var other = (Renderer)source;
        materials = (Material?[])other.materials.Clone();
        ownMaterial = false;
        block = null;
        if (other.block is { } b)
        {
            block = new MaterialPropertyBlock();
            block.Set.CopyFrom(b.Set);
        }
    }
}
