using System.Text;
using Engine.Net;

namespace Kestrune.Debugging;

public sealed partial class BugReporter
{
    /// <summary>One report: its address, project, details, texts, labels, assignees and files. <see cref="Send"/> posts it.</summary>
    public sealed partial class BugReport
    {
        private readonly string accessKey;
        private readonly List<KeyValuePair<string, string>> specList = new();

        public BugReport(string url, string project, IEnumerable<KeyValuePair<string, string>>? defaultSpecs = null, string accessKey = "")
        {
            this.url = url ?? "";
            this.project = project ?? "";
            this.accessKey = accessKey ?? "";
            if (defaultSpecs is not null)
            {
                foreach (var (name, value) in defaultSpecs)
                {
                    SetSpec(name, value);
                }
            }
        }

        public string url { get; }

        public string project { get; }

        public List<Attachement> files { get; } = new();

        /// <summary>The details, in the order they were first set.</summary>
        public IReadOnlyList<KeyValuePair<string, string>> specs => specList;

        public string title { get; set; } = "";

        public string description { get; set; } = "";

        /// <summary>The repository status; empty for none.</summary>
        public string repoStatus { get; set; } = "";

        public List<string> labels { get; } = new();

        public List<string> assignees { get; } = new();

        /// <summary>Sets a detail; an existing one keeps its place and takes the new value.</summary>
        public void SetSpec(string name, string value)
        {
            ArgumentNullException.ThrowIfNull(name);
            var index = specList.FindIndex(p => string.Equals(p.Key, name, StringComparison.Ordinal));
            var entry = new KeyValuePair<string, string>(name, value ?? "");
            if (index >= 0)
            {
                specList[index] = entry;
            }
            else
            {
                specList.Add(entry);
            }
        }

        public void AttachData(string fileName, string rawData, bool isBinary) => files.Add(new Attachement(fileName, rawData, isBinary));

        /// <summary>
        /// The description as sent: the description, the details table, and the repository status block when there is a
        /// status.
        /// </summary>
        public string FullDescription()
        {
            var text = new StringBuilder(description);
            text.Append("\n\nParam | Value\n --- | --- \n");
            foreach (var (name, value) in specList)
            {
                text.Append(name).Append(" | ").Append(value).Append('\n');
            }
            if (!string.IsNullOrEmpty(repoStatus))
            {
                text.Append("\n```\n").Append(repoStatus).Append("\n```");
            }
            return text.ToString();
        }

        /// <summary>
        /// Posts the report as JSON. Nothing blocks: the returned operation ends when the service has answered. It faults,
        /// sending nothing, when the reporter is not configured (no valid access key, or an address that is not https;
        /// plain http only to this machine), and faults with the HTTP failure when the post fails; nothing is retried.
        /// </summary>
        public BugReportSendOperation Send(HttpService? http = null)
        {
            var problem = ConfigurationProblem();
            if (problem is not null)
            {
                return BugReportSendOperation.NotConfigured("Bug reports are not configured: " + problem);
            }
            var body = new BugReportData(accessKey, this).ToJson();
            return new BugReportSendOperation((http ?? HttpService.Current).PostJson(url, body));
        }

        /// <summary>Why the report cannot be sent, or null. Never contains the key.</summary>
        private string? ConfigurationProblem()
        {
            if (accessKey.Length == 0)
            {
                return "no access key is set";
            }
            if (accessKey.Length != 32 || accessKey.Any(c => c < '!' || c > '~'))
            {
                return "the access key is not 32 printable characters";
            }
            if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || string.IsNullOrEmpty(address.Host))
            {
                return $"the issue service address \"{url}\" is not an absolute address";
            }
            if (!Engine.Net.SecureAddress.IsAllowed(address))
            {
                return $"the issue service address \"{url}\" is not https (plain http is allowed to this machine only)";
            }
            return null;
        }

        /// <summary>Names the title and address; never the key.</summary>
        public override string ToString() => $"BugReport \"{title}\" to {url}";
    }
}
