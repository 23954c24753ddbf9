namespace Kestrune.Debugging;

public sealed partial class BugReporter
{
    /// <summary>A file sent with a report: its name and its content as text (Base64 for binary data).</summary>
    public sealed class Attachement
    {
        public Attachement(string name, string data, bool isBinary)
        {
            this.name = name ?? throw new ArgumentNullException(nameof(name));
            this.data = data ?? "";
            this.isBinary = isBinary;
        }

        public string name { get; }

        public string data { get; }

        public bool isBinary { get; }
    }
}
