/*
 * Draws energy on a ten-point scale: SetEnergy stores the value and Refresh shows it, moving the
 * base fill every time but the step fill, number and trigger only when the whole points change.
 * SetExpectedEnergy and the cost methods alter the display without touching the stored energy.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Halvern.UI.Match;

/// <summary>The energy bar: the exact energy, the whole points, and the cost of the selected card.</summary>
public sealed class EnergyBar : Behaviour
{
    public const float energyMax = 10f;

    public Image? baseFiller;
    public Image? stepFiller;
    public Image? costIndicator;
    public Text? energyValue;

    private float energy;
    /// <summary>
    /// No whole count from zero up equals -1, so the first Refresh draws even at zero energy.
    /// </summary>
    private int lastEnergyStep = -1;
    private static readonly string[] Digits = Enumerable.Range(0, 11).Select(i => i.ToString(CultureInfo.InvariantCulture)).ToArray();

    public float Energy => energy;

    /// <summary>"Full" when the whole points reached the maximum, "Step" for any other change; for tests and effects.</summary>
    public string? LastTrigger { get; private set; }

    public void SetEnergy(float value)
    {
        energy = value;
        Refresh();
    }

    public void Refresh()
    {
        if (baseFiller is not null)
        {
            baseFiller.fillAmount = energy / energyMax;
        }
        // At 7.6 the base fill is 0.76, while the step fill is 0.7 and the text 7.
        var n = (int)MathF.Floor(energy);
        if (n == lastEnergyStep)
        {
            return;
        }
        lastEnergyStep = n;
        if (stepFiller is not null)
        {
            stepFiller.fillAmount = n / energyMax;
        }
        LastTrigger = n > 9 ? "Full" : "Step";
        if (energyValue is not null)
        {
            energyValue.text = Digits[Math.Clamp(n, 0, Digits.Length - 1)];
        }
    }

    public void SetExpectedEnergy(float value)
    {
        if (baseFiller is not null)
        {
            // Not stored, so the next Refresh puts the actual energy back.
            baseFiller.fillAmount = value / energyMax;
        }
    }

    public void ShowCost(float cost)
    {
        if (costIndicator is null)
        {
            return;
        }
        costIndicator.enabled = true;
        var rect = costIndicator.rectTransform;
        // The right anchor marks the cost: 4 puts it at 0.4 of the parent's width, and costs above
        // 10 stop at the full width.
        rect.anchorMax = new Vector2(Math.Clamp(cost / energyMax, 0f, 1f), rect.anchorMax.Y);
    }

    public void HideCost()
    {
        if (costIndicator is not null)
        {
            costIndicator.enabled = false;
        }
    }
}
