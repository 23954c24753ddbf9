using Engine.Core;
using Engine.Hosting;
using Engine.Storage;
using Halvern.Windows.Audit;
using Halvern.Windows.Automation;
using Kestrune.Localisation;
using Kestrune.UI.View;

namespace Halvern.Desktop;

/// <summary>
/// <c>--audit</c>: the screen audit over every window shown alone and every screen of the new player's road, in
/// English and German, at a phone's 540 × 960 and a tall phone's 1080 × 2400, headless. Each screen is audited at
/// both shapes where it stands; the languages are separate runs, compared screen by screen.
/// </summary>
public sealed class ScreenAuditRun
{
    public static readonly (int Width, int Height)[] Shapes = [(540, 960), (1080, 2400)];

    private static readonly SystemLanguage[] Languages = [SystemLanguage.English, SystemLanguage.German];

    // Frames a screen settles after its shape changed: the scalers and layouts follow within one.
    private const int ShapeFrames = 3;

    private readonly AuditTables tables;
    private readonly Dictionary<string, int> seen = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Dictionary<string, (string Window, string Path, string Text)>> englishLabels = new(StringComparer.Ordinal);

    public ScreenAuditRun(string contentFolder) =>
        tables = AuditTables.Load(Path.Combine(contentFolder, "localisation"));

    /// <summary>Every finding once, with the first screen it was seen on and how many screens showed it.</summary>
    public List<string> Findings { get; } = new();

    /// <summary>The same findings as records, in the same order.</summary>
    public List<AuditFinding> Found { get; } = new();

    /// <summary>How many findings each language and shape had, as "English 540×960".</summary>
    public Dictionary<string, int> Counts { get; } = new(StringComparer.Ordinal);

    /// <summary>The screens audited.</summary>
    public int Screens { get; private set; }

    /// <summary>The whole audit: the windows alone, then the road; the process's exit code (1 when anything was found).</summary>
    public static int RunAll(TextWriter output)
    {
        var run = new ScreenAuditRun(DataFolders.DefaultReadOnlyPath());
        run.AuditWindows(Workshop.Load().WindowNames.Order(StringComparer.Ordinal).ToList());
        var road = run.AuditRoad(RoadScript());
        foreach (var line in run.Findings)
        {
            output.WriteLine(line);
        }
        foreach (var (shape, count) in run.Counts)
        {
            output.WriteLine($"{shape}: {count} findings");
        }
        output.WriteLine($"screen audit: {run.Findings.Count} findings over {run.Screens} screens{(road is null ? "" : "; the road failed: " + road)}");
        return run.Findings.Count == 0 && road is null ? 0 : 1;
    }

    /// <summary>Presents each window alone in each language and audits it at each shape.</summary>
    public void AuditWindows(IReadOnlyList<string> windows)
    {
        foreach (var language in Languages)
        {
            foreach (var window in windows)
            {
                using var host = new HeadlessHost(Shapes[0].Width, Shapes[0].Height);
                IDisposable? data = null;
                try
                {
                    Localisation.Init(language, Workshop.Load().Texts()).Run();
                    data = Workshop.Load().Present(host, window);
                    // Some windows stay opening until a tap (the new card, the promotion): shown is enough.
                    for (int i = 0; i < 240 && !Shown(window); i++)
                    {
                        host.Step();
                    }
                    // Time for what flies into place as a window opens (the hand's cards, dealt tiles).
                    host.Step(90);
                    AuditShapes(host, "window " + window, language);
                }
                catch (Exception e) when (e is InvalidOperationException or ArgumentException or IOException or TimeoutException)
                {
                    Add("window " + window, language, Shapes[0], [new AuditFinding(window, "", AuditRule.None, "could not be shown: " + e.Message)]);
                }
                finally
                {
                    data?.Dispose();
                }
            }
        }
        Localisation.Init(SystemLanguage.English, Workshop.Load().Texts()).Run();
    }

    /// <summary>Plays the road in each language, auditing at each of its pictures; the first failure of a run, or null.</summary>
    public string? AuditRoad(string path)
    {
        var steps = ScriptParser.ParseFile(path);
        string? failure = null;
        foreach (var language in Languages)
        {
            using var host = new HeadlessHost(Shapes[0].Width, Shapes[0].Height);
            PlayerPrefs.SetInt(Halvern.Manager.PlayerPrefsManager.DefaultLanguageKey, (int)language);
            var shots = new AuditShots(this, language);
            var runner = ScriptedRun.PlayHeadless(host, Program.StartGame, steps, path, 80000, screenshots: shots);
            failure ??= runner.Failure is null ? null : $"{language}: {runner.Failure}";
        }
        return failure;
    }

    /// <summary>Audits the screen at each shape, starting at the first, where it ends too.</summary>
    private void AuditShapes(HeadlessHost host, string screen, SystemLanguage language)
    {
        for (int s = 0; s < Shapes.Length; s++)
        {
            if (s > 0)
            {
                Resize(Shapes[s]);
                host.Step(ShapeFrames);
            }
            AuditHere(screen, language, Shapes[s]);
        }
        Resize(Shapes[0]);
        host.Step(ShapeFrames);
    }

    private static void Resize((int Width, int Height) shape) => EngineHost.RequireCurrent().Screen.SetSize(shape.Width, shape.Height);

    private void AuditHere(string screen, SystemLanguage language, (int Width, int Height) shape)
    {
        var audit = new ScreenAudit(tables);
        var found = audit.Check();
        var labels = ScreenAudit.Labels();
        var key = $"{screen} {shape.Width}x{shape.Height}";
        // The road switches the language itself near its end: what shows is what the tables loaded.
        language = Localisation.LoadedLanguage ?? language;
        if (language == SystemLanguage.English)
        {
            englishLabels.TryAdd(key, labels);
        }
        else
        {
            found.AddRange(audit.CompareLanguages(englishLabels.GetValueOrDefault(key) ?? new(), labels));
        }
        Screens++;
        Add(screen, language, shape, found);
    }

    private void Add(string screen, SystemLanguage language, (int Width, int Height) shape, IEnumerable<AuditFinding> found)
    {
        var counted = $"{language} {shape.Width}×{shape.Height}";
        Counts.TryAdd(counted, 0);
        foreach (var finding in found)
        {
            Counts[counted]++;
            if (seen.TryAdd(finding.Key, Findings.Count))
            {
                Findings.Add($"{screen} ({language}, {shape.Width}×{shape.Height}): {finding}");
                Found.Add(finding);
            }
        }
    }

    private static bool Shown(string window) =>
        GameObject.FindObjectsOfType<View>().Any(v => v.gameObject.name == window && (v.IsOpened || v.IsOpening));

    private static string RoadScript()
    {
        // The command runs from the repository or below it: the road script is found from the working folder up.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        {
            for (var folder = new DirectoryInfo(start); folder is not null; folder = folder.Parent)
            {
                var candidate = Path.Combine(folder.FullName, "tests", "scripts", "road.txt");
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }
        throw new FileNotFoundException("the screen audit plays tests/scripts/road.txt, found neither beside the content nor above the working folder");
    }

    /// <summary>Stands in for the road's pictures: each becomes an audit of the screen at every shape.</summary>
    private sealed class AuditShots(ScreenAuditRun run, SystemLanguage language) : IScriptScreenshots
    {
        private string screen = "";
        private int frames = -1;
        private int shape;

        public bool? Result
        {
            get
            {
                if (frames < 0)
                {
                    return null;
                }
                // Called once a frame while the runner waits: each shape has its frames to settle, then its audit.
                if (++frames < ShapeFrames)
                {
                    return null;
                }
                frames = 0;
                if (shape == 0)
                {
                    return true;
                }
                run.AuditHere(screen, language, Shapes[shape]);
                shape = (shape + 1) % Shapes.Length;
                Resize(Shapes[shape]);
                return null;
            }
        }

        public void Request(string path)
        {
            screen = "road " + Path.GetFileNameWithoutExtension(path);
            frames = 0;
            shape = 0;
            run.AuditHere(screen, language, Shapes[0]);
            shape = 1;
            Resize(Shapes[1]);
        }
    }
}
