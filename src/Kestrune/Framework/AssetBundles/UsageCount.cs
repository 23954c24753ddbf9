namespace Kestrune.AssetBundles;

/// <summary>How many users hold a shared operation; it starts with its creator as the one user.</summary>
internal struct UsageCount
{
    public UsageCount()
    {
    }

    /// <summary>Users holding it now.</summary>
    public int Value { readonly get; private set; } = 1;

    /// <summary>One more user.</summary>
    public void Increase() => Value++;

    /// <summary>One user fewer; true when that was the last one. Once none is left, a further release does nothing.</summary>
    public bool Release()
    {
        if (Value <= 0)
        {
            return false;
        }
        Value--;
        return Value == 0;
    }
}
