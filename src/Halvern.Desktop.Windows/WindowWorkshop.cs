using Engine.Hosting;
using Halvern.Windows.Automation;
using Kestrune.Localisation;

namespace Halvern.Desktop.Windows;

/// <summary>The workshop's face to the desktop program, which loads this assembly by name and makes one of these.</summary>
public sealed class WindowWorkshop : IWindowWorkshop
{
    public IEnumerable<string> WindowNames => WindowPresentation.Names();

    public IReadOnlyDictionary<string, Action<EngineHost>> Scenes { get; } = new Dictionary<string, Action<EngineHost>>(StringComparer.Ordinal)
    {
        [WindowsScene.SceneName] = WindowsScene.Build,
        [CardsScene.SceneName] = CardsScene.Build,
    };

    public IDisposable Present(EngineHost host, string name)
    {
        WindowPresentation.Present(host, name, out var data);
        return data;
    }

    public ILocalizerFactory Texts() => new SampleTexts();
}
