/*
 * Drop takes the current local position as the landing place and starts a clock, which Update
 * advances each frame until the fall is over; SetChest sets the id and label independently of the
 * fall.
 */
using System.Numerics;
using Engine.Core;
using Engine.Timing;
using Engine.UI;

namespace Halvern.UI.Match;

/// <summary>The picture of a reward chest; it falls from <see cref="sourcePos"/> into its place.</summary>
public sealed class ChestWidget : Behaviour, IUpdate
{
    public const float DropSeconds = 0.5f;

    public Text? label;

    /// <summary>The screen point the chest falls from.</summary>
    public Vector3 sourcePos;

    private Vector3 home;
    /// <summary>
    /// Negative until the first Drop, which keeps Update idle and Dropped false.
    /// </summary>
    private float dropTime = -1f;

    public string AssetId { get; private set; } = string.Empty;

    public bool Dropped => dropTime >= DropSeconds;

    public void SetChest(string assetId)
    {
        AssetId = assetId ?? string.Empty;
        if (label is not null)
        {
            label.text = Kestrune.Localisation.Localisation.GetLocaleText("item", AssetId + "_name", "text");
        }
    }

    public void Drop()
    {
        home = transform.localPosition;
        dropTime = 0f;
        gameObject.SetActive(true);
    }

    public void Update()
    {
        if (dropTime < 0f || dropTime >= DropSeconds)
        {
            return;
        }
        dropTime += Time.deltaTime;
        // The clamp makes the last step land exactly on home; squaring k below speeds up the fall,
        // so at 0.25 s only a quarter is covered.
        var k = Math.Clamp(dropTime / DropSeconds, 0f, 1f);
        var start = home + new Vector3(-200f, 400f, 0f);
        transform.localPosition = Vector3.Lerp(start, home, k * k);
    }
}
