using System.Numerics;
using Halvern.Windows;

namespace Halvern.UI.Presenter;

/// <summary>What a text tooltip shows and where: a text of a table, pointing at a screen point with an extra shift.</summary>
public readonly record struct TooltipData(string locId, string locTable, Vector2 position, Vector2 offset, PopupTooltip.Orienation orientation);
