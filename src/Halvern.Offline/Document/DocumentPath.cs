namespace Halvern.Offline.Document;

/// <summary>
/// A player-document path: "/" then segments separated by "/". In an object a segment is a member name; in an array it is
/// an index, or "-" followed by a segment naming the element whose "name" (or "id") equals it.
/// </summary>
public static class DocumentPath
{
    /// <summary>The segments of <paramref name="path"/>, or null with <paramref name="problem"/> when it is malformed.</summary>
    public static string[]? Split(string? path, out string? problem)
    {
        problem = null;
        if (string.IsNullOrEmpty(path) || path[0] != '/')
        {
            problem = $"document path \"{path}\" must start with \"/\"";
            return null;
        }
        if (path.Length == 1)
        {
            return Array.Empty<string>();
        }
        var segments = path.Substring(1).Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            if (segments[i].Length == 0)
            {
                problem = $"document path \"{path}\" has an empty segment at position {i + 1}";
                return null;
            }
            if (segments[i] == "-" && i == segments.Length - 1)
            {
                problem = $"document path \"{path}\" ends in \"-\" without the element's name";
                return null;
            }
        }
        return segments;
    }

    /// <summary>True when <paramref name="path"/> is <paramref name="ancestor"/> or lies below it.</summary>
    public static bool IsAtOrBelow(string path, string ancestor)
    {
        if (ancestor == "/")
        {
            return true;
        }
        return path.StartsWith(ancestor, StringComparison.Ordinal)
            && (path.Length == ancestor.Length || path[ancestor.Length] == '/');
    }
}
