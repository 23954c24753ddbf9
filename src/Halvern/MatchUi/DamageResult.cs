using System.Numerics;
using Engine.Core;
using Engine.Mathematics;
using Engine.Timing;
using Engine.UI;

namespace Halvern.UI.Match;

/// <summary>A damage number: it rises a little and fades, then goes back to its pool.</summary>
public sealed class DamageResult : Behaviour, IUpdate
{
    public const float Seconds = 0.8f;

    public Text? text;

    private float timer;
    private uint shown = uint.MaxValue;
    private string label = string.Empty;

    public Action<DamageResult>? onDone;

    public Color color
    {
        set
        {
            if (text is not null)
            {
                text.color = value;
            }
        }
    }

    public uint damage
    {
        set
        {
            // Numbers repeat a lot: the text is formatted again only for a new value.
            if (value != shown)
            {
                shown = value;
                label = value.ToString("N0", Engine.Text.DisplayNumbers.Format);
            }
            if (text is not null)
            {
                text.text = label;
            }
            timer = 0f;
        }
    }

    public void Update()
    {
        timer += Time.deltaTime;
        transform.localPosition += new Vector3(0f, 60f * Time.deltaTime, 0f);
        if (timer >= Seconds)
        {
            onDone?.Invoke(this);
        }
    }
}
