using System.Numerics;
using Engine.UI;
using Kestrune.Localisation;

namespace Halvern.Windows;

/// <summary>A tooltip with one localised text, as wide as the text up to <see cref="maxWidth"/>, where it wraps.</summary>
public sealed class PopupTooltipText : PopupTooltip
{
    public LocalizeText? tip;
    public LayoutElement? element;
    public float maxWidth = 600f;

    /// <summary>Binds the text to a table and id.</summary>
    public void SetLoc(string table, string id) => tip?.SetId(table, id);

    public override Vector2 GetPreferedDim()
    {
        var baseDim = base.GetPreferedDim();
        var text = tip?.GetComponent<Text>();
        if (text is null)
        {
            return baseDim;
        }
        var padding = layout?.padding;
        float padX = padding is null ? 0f : padding.horizontal, padY = padding is null ? 0f : padding.vertical;
        var wanted = text.GetPreferredSize(maxWidth);
        return new Vector2(wanted.X + padX, MathF.Max(wanted.Y + padY, baseDim.Y));
    }
}
