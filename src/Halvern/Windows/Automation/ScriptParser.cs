/*
 * Turns the text of a script into the ScriptStep list that ScriptRunner plays. ParseFile loads the
 * text and hands it to Parse, which cuts comments, splits each line with Words, checks verb and
 * argument count against Verbs, then checks the arguments by verb. The first bad line throws, so a
 * caller gets the whole script or nothing. Arguments stay text in the step, and ScriptRunner
 * converts them again with Frames and ScriptKeys. A new verb therefore needs an entry in Verbs, a
 * case in ScriptRunner.Run and, if its arguments can be checked early, a case in Parse.
 */
using System.Globalization;

namespace Halvern.Windows.Automation;

/// <summary>
/// Reads a scripted run: one step a line, words split by spaces (a word in double quotes may hold spaces), "#" starts
/// a comment, blank lines are skipped.
/// Every verb and its arguments are checked before the run starts, so a typo fails at once with its line.
/// </summary>
public static class ScriptParser
{
    /// <summary>The verbs and how many arguments each takes.</summary>
    public static readonly IReadOnlyDictionary<string, int> Verbs = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["tap"] = 1,
        ["drag"] = 2,
        ["key"] = 1,
        ["wait"] = 1,
        ["wait-state"] = 2,
        ["wait-window"] = 2,
        ["wait-closed"] = 2,
        ["wait-ready"] = 2,
        ["wait-pointed"] = 2,
        ["wait-task"] = 2,
        ["wait-language"] = 2,
        ["screenshot"] = 1,
        ["autoplay"] = 2,
        ["draw-every"] = 1,
    };

    public static IReadOnlyList<ScriptStep> ParseFile(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Rethrown as FormatException so an unreadable file reaches the caller as the same
            // type as a bad line, with the cause kept inside.
            throw new FormatException($"script {path}: cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    /// <exception cref="FormatException">A line has an unknown verb, the wrong number of arguments or a bad number; the message names the file and line.</exception>
    public static IReadOnlyList<ScriptStep> Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // The cut comes before the split into words, so quotes do not protect a '#': a quoted
            // argument cannot hold one.
            int hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }
            // Counted from 1 over blank and comment lines too, so it matches what an editor shows.
            int number = i + 1;
            var words = Words(line, source, number);
            if (words.Length == 0)
            {
                continue;
            }
            var verb = words[0];
            if (!Verbs.TryGetValue(verb, out int count))
            {
                throw new FormatException($"script {source} line {number}: unknown step '{verb}'; the steps are {string.Join(", ", Verbs.Keys)}");
            }
            if (words.Length - 1 != count)
            {
                throw new FormatException($"script {source} line {number}: '{verb}' takes {count} argument{(count == 1 ? "" : "s")}, got {words.Length - 1}");
            }
            var args = words[1..];
            // Only what is knowable before the run is checked here. State, window, task and player
            // names, and a screenshot's path, are left to the runner.
            switch (verb)
            {
                case "wait":
                    // Called for its exception alone; the number is dropped.
                    Frames(source, number, args[0]);
                    break;
                case "wait-state":
                case "wait-window":
                case "wait-closed":
                case "wait-ready":
                case "wait-pointed":
                case "wait-task":
                case "autoplay":
                    Frames(source, number, args[1]);
                    break;
                case "wait-language":
                    Frames(source, number, args[1]);
                    // Case matters, because the runner compares the language's name exactly:
                    // "German" passes, "german" fails.
                    if (!Enum.GetNames<Kestrune.Localisation.SystemLanguage>().Contains(args[0], StringComparer.Ordinal))
                    {
                        throw new FormatException($"script {source} line {number}: unknown language '{args[0]}'");
                    }
                    break;
                case "draw-every":
                    // Zero is a valid wait but not a valid drawing interval.
                    if (Frames(source, number, args[0]) < 1)
                    {
                        throw new FormatException($"script {source} line {number}: 'draw-every' takes a number of frames of at least 1");
                    }
                    break;
                case "key":
                    if (!ScriptKeys.TryParse(args[0], out _, out _))
                    {
                        throw new FormatException($"script {source} line {number}: unknown key '{args[0]}'");
                    }
                    break;
                case "tap":
                case "drag":
                    foreach (var target in args)
                    {
                        // Just the '@' form can be judged now; a named control or registered
                        // target may not exist until the game shows it.
                        if (target.StartsWith('@') && !ScriptTargets.TryParsePoint(target, out _))
                        {
                            throw new FormatException($"script {source} line {number}: '{target}' is not a screen point; write @X,Y in pixels");
                        }
                    }
                    break;
            }
            steps.Add(new ScriptStep(number, verb, args));
        }
        return steps;
    }

    /// <summary>
    /// A carriage return left by the split on '\n' counts as white space, so Windows line ends do
    /// no harm.
    /// </summary>
    private static string[] Words(string line, string source, int number)
    {
        var words = new List<string>();
        int at = 0;
        while (at < line.Length)
        {
            if (char.IsWhiteSpace(line[at]))
            {
                at++;
                continue;
            }
            if (line[at] == '"')
            {
                // A quote opens a quoted word only at a word's start; inside a word it is an
                // ordinary character. An empty pair gives an empty word, which still counts as an
                // argument.
                int end = line.IndexOf('"', at + 1);
                if (end < 0)
                {
                    throw new FormatException($"script {source} line {number}: a quote is not closed");
                }
                words.Add(line[(at + 1)..end]);
                // Resumes right after the closing quote, so "a"b gives two words, a and b.
                at = end + 1;
                continue;
            }
            int start = at;
            while (at < line.Length && !char.IsWhiteSpace(line[at]))
            {
                at++;
            }
            words.Add(line[start..at]);
        }
        return words.ToArray();
    }

    /// <summary>A frame count of a wait: a whole number of at least 0.</summary>
    public static int Frames(string source, int line, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n)
            ? n
            : throw new FormatException($"script {source} line {line}: '{text}' is not a number of frames");
}
