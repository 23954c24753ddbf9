using System.Text;
using Engine.Core;
using Engine.Timing;
using StringLeakTest;
using Text = Engine.UI.Text;

namespace Kestrune.UI;

/// <summary>
/// A running clock in the text on its object, counting from its enabling: "00" to "59", then "01:00", "01:01" and on.
/// The text is rewritten once a second through one reused builder.
/// </summary>
public class Timer : Behaviour, IUpdate
{
    private StringBuilder? builder;
    private Text? uiText;
    private float time;
    private int lastSec = -1;

    /// <summary>Seconds since the clock was enabled.</summary>
    public float Elapsed => time;

    protected override void OnEnable()
    {
        uiText = GetComponent<Text>();
        time = 0;
        lastSec = -1;
        builder ??= new StringBuilder(5);
    }

    public void Update()
    {
        time += Time.deltaTime;
        int s = (int)MathF.Floor(time);
        if (s % 60 == lastSec)
        {
            return;
        }
        lastSec = s % 60;
        builder!.Clear();
        if (s >= 60)
        {
            builder.ConcatFormat("{0:00}:{1:00}", s / 60, s % 60);
        }
        else
        {
            builder.ConcatFormat("{0:00}", s);
        }
        uiText?.SetText(builder);
    }

    protected override void OnCloned(Component source) => builder = null;
}
