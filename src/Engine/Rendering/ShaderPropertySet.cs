/*
 * Stores shader properties in an unordered array where each id occurs at most once and only the
 * first Count entries are live. The typed setters all go through Set, which overwrites the entry
 * with the same id or appends one, and lookups go through the linear scan in IndexOf. Clear,
 * CopyFrom and Set each raise Version, even when the values end up the same.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>
/// Property values by id, kept in a small array: sets of a few properties are scanned faster than hashed, and setting a
/// property that exists allocates nothing.
/// </summary>
public sealed class ShaderPropertySet
{
    private ShaderProperty[] items = new ShaderProperty[4];

    public int Count { get; private set; }

    /// <summary>Bumped on every change, so renderers can tell a changed set from an unchanged one.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// A view of the current array, not a copy; once a later Set or CopyFrom replaces the array, an
    /// older span still shows the previous one.
    /// </summary>
    public ReadOnlySpan<ShaderProperty> Items => items.AsSpan(0, Count);

    public void Clear()
    {
        Count = 0;
        // Wiping the entries also drops their texture references, which resetting Count alone
        // would keep alive.
        Array.Clear(items);
        Version++;
    }

    public void CopyFrom(ShaderPropertySet other)
    {
        // The array only ever grows here. Version is not copied but counts on from this set's own
        // value.
        if (items.Length < other.Count)
        {
            items = new ShaderProperty[other.items.Length];
        }
        Array.Copy(other.items, items, other.Count);
        Count = other.Count;
        Version++;
    }

    public bool Has(int id) => IndexOf(id) >= 0;

    /// <summary>Whether both sets hold the same properties with the same values, in any order.</summary>
    public bool SameValues(ShaderPropertySet other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        if (Count != other.Count)
        {
            return false;
        }
        // One direction is enough: ids are unique and the counts are equal, so finding each of
        // these in the other set leaves no extras there.
        for (int i = 0; i < Count; i++)
        {
            ref readonly var a = ref items[i];
            if (!other.TryGet(a.id, out var b) || a.kind != b.kind || a.vector != b.vector || a.matrix != b.matrix || !ReferenceEquals(a.texture, b.texture))
            {
                return false;
            }
        }
        return true;
    }

    public void SetFloat(int id, float value) => Set(new ShaderProperty(id, ShaderPropertyKind.Float, new Vector4(value, 0, 0, 0), default, null));

    public void SetVector(int id, Vector4 value) => Set(new ShaderProperty(id, ShaderPropertyKind.Vector, value, default, null));

    public void SetMatrix(int id, Matrix4 value) => Set(new ShaderProperty(id, ShaderPropertyKind.Matrix, default, value, null));

    /// <summary>
    /// A null texture is still stored as an entry, so Has then returns true for the id.
    /// </summary>
    public void SetTexture(int id, Texture? value) => Set(new ShaderProperty(id, ShaderPropertyKind.Texture, default, default, value));

    public bool TryGet(int id, out ShaderProperty value)
    {
        int i = IndexOf(id);
        value = i >= 0 ? items[i] : default;
        return i >= 0;
    }

    /// <summary>
    /// The kind is not checked: a vector property yields its x, a matrix or texture property 0.
    /// </summary>
    public float GetFloat(int id) => TryGet(id, out var p) ? p.vector.X : 0f;

    public Vector4 GetVector(int id) => TryGet(id, out var p) ? p.vector : Vector4.Zero;

    /// <summary>
    /// The kind matters here, since other kinds carry a default matrix rather than the identity.
    /// </summary>
    public Matrix4 GetMatrix(int id) => TryGet(id, out var p) && p.kind == ShaderPropertyKind.Matrix ? p.matrix : Matrix4.identity;

    public Texture? GetTexture(int id) => TryGet(id, out var p) ? p.texture : null;

    private void Set(in ShaderProperty p)
    {
        int i = IndexOf(p.id);
        if (i < 0)
        {
            if (Count == items.Length)
            {
                // Doubling works because the length starts at 4 and never shrinks; the fifth
                // property makes it 8.
                Array.Resize(ref items, items.Length * 2);
            }
            i = Count++;
        }
        items[i] = p;
        Version++;
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < Count; i++)
        {
            if (items[i].id == id)
            {
                return i;
            }
        }
        return -1;
    }
}
