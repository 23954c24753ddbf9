namespace Engine.UI;

/// <summary>A graphic that masks above it (rect masks and stencil masks) can clip.</summary>
public abstract class MaskableGraphic : Graphic
{
    /// <summary>False to draw outside every mask.</summary>
    public bool maskable
    {
        get => maskableValue;
        set
        {
            if (maskableValue != value)
            {
                maskableValue = value;
                SetVerticesDirty();
            }
        }
    }

    private bool maskableValue = true;
}
