using Kestrune.UI.View;

namespace Halvern.Desktop.Windows;

/// <summary>The layouts of the desktop's own sample windows.</summary>
public static class SampleWindows
{
    public static WindowLayoutTable Layouts() => new WindowLayoutTable()
        .Add<SampleWindow>(SampleWindowLayout.Build)
        .Add<PopupSample>(PopupSampleLayout.Build)
        .Add<WidgetSampleWindow>(WidgetSampleLayout.Build);
}
