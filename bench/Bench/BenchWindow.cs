using Engine.Core;
using Engine.UI;
using Kestrune.UI.View;

namespace Bench;

/// <summary>The window of the views benchmark: a panel, a title and a counter. Each benchmark window is its own type.</summary>
public class BenchWindow : View
{
    public Text? counter;

    /// <summary>
    /// Builds the window's tree under <paramref name="root"/>: the same tree for the window and for the bare canvas
    /// the benchmark compares it with.
    /// </summary>
    public static Text BuildContent(Transform root, int index)
    {
        var panel = WindowRoot.Child<Image>(root, "Panel");
        float x = index % 5 * 0.2f, y = index / 5 * 0.25f;
        WindowRoot.Place(panel.rectTransform, x + 0.01f, y + 0.01f, x + 0.19f, y + 0.24f);
        panel.color = new Engine.Mathematics.Color(0.2f + (index * 0.03f), 0.3f, 0.5f, 1f);
        var title = WindowRoot.Child<Text>(panel.transform, "Title");
        title.fontSize = 28;
        title.text = "Window " + index;
        WindowRoot.Place(title.rectTransform, 0f, 0.6f, 1f, 1f);
        var counter = WindowRoot.Child<Text>(panel.transform, "Counter");
        counter.fontSize = 40;
        counter.text = "0";
        WindowRoot.Place(counter.rectTransform, 0f, 0f, 1f, 0.6f);
        return counter;
    }
}
