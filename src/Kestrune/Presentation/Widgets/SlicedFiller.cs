using Engine.Core;

namespace Kestrune.UI;

/// <summary>A bar filled by width: the filler is <see cref="size"/> wide at fill 1 and keeps its height.</summary>
public class SlicedFiller : Behaviour
{
    public RectTransform? filler;
    public int size;

    private float fillAmount;

    /// <summary>0 to 1; a value outside is clamped and applied at once.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            fillAmount = Math.Clamp(value, 0f, 1f);
            Apply();
        }
    }

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        if (filler is not null)
        {
            filler.sizeDelta = new System.Numerics.Vector2(fillAmount * size, filler.sizeDelta.Y);
        }
    }
}
