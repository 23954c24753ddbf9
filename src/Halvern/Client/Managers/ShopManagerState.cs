namespace Halvern.Manager;

/// <summary>One game's shop side, behind <see cref="ShopManager.instance"/>: the shop manager created last.</summary>
public sealed class ShopManagerState
{
    internal ShopManager? instance;
}
