/*
 * Builds the JSON text that BugReport.Send posts. The constructor stores the access key and a
 * reference to the report, and ToJson reads the report's values at the time of the call, so later
 * changes to the report need a new call. The result contains the access key in clear and must stay
 * out of logs and messages.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Kestrune.Debugging;

public sealed partial class BugReporter
{
    public sealed partial class BugReport
    {
        /// <summary>The request body: key, title, description, project, labels, assignees and files, in this order.</summary>
        public sealed class BugReportData
        {
            private readonly string key;
            private readonly BugReport report;

            public BugReportData(string key, BugReport report)
            {
                this.key = key ?? "";
                this.report = report ?? throw new ArgumentNullException(nameof(report));
            }

            /// <summary>The body as JSON text.</summary>
            public string ToJson()
            {
                var buffer = new ArrayBufferWriter<byte>(1024);
                // The writer holds output back until it is flushed; disposing it at the end of
                // this block completes the buffer before the text is read from it.
                using (var json = new Utf8JsonWriter(buffer))
                {
                    json.WriteStartObject();
                    json.WriteString("key", key);
                    json.WriteString("title", report.title);
                    // Details and repository status have no fields of their own; they travel
                    // inside this text.
                    json.WriteString("description", report.FullDescription());
                    json.WriteString("project", report.project);
                    WriteTexts(json, "labels", report.labels);
                    WriteTexts(json, "assignees", report.assignees);
                    json.WriteStartArray("files");
                    foreach (var file in report.files)
                    {
                        json.WriteStartObject();
                        json.WriteString("name", file.name);
                        // Written as stored: binary content must already be Base64 here.
                        json.WriteString("data", file.data);
                        json.WriteBoolean("isBinary", file.isBinary);
                        json.WriteEndObject();
                    }
                    json.WriteEndArray();
                    json.WriteEndObject();
                }
                return Encoding.UTF8.GetString(buffer.WrittenSpan);
            }

            /// <summary>
            /// Writes one named array of strings, so labels holding only "bug" give
            /// "labels":["bug"]; an empty list gives [].
            /// </summary>
            private static void WriteTexts(Utf8JsonWriter json, string name, List<string> texts)
            {
                json.WriteStartArray(name);
                foreach (var text in texts)
                {
                    json.WriteStringValue(text);
                }
                json.WriteEndArray();
            }
        }
    }
}
