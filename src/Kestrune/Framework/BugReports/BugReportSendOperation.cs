using Engine.Net;
using Kestrune.Loading;

namespace Kestrune.Debugging;

/// <summary>The post of one bug report; its result is the answer's status code. The answer's body is not read.</summary>
public sealed class BugReportSendOperation : LoadingOperation<int>
{
    private string error = "";

    internal BugReportSendOperation(HttpRequest request) => this.request = request;

    private BugReportSendOperation(string error)
    {
        this.error = error;
        Done = true;
    }

    internal static BugReportSendOperation NotConfigured(string error) => new(error);

    /// <summary>The HTTP request; null when nothing was sent.</summary>
    public HttpRequest? request { get; }

    /// <summary>Whether the report went out (a request was made).</summary>
    public bool WasSent => request is not null;

    public override float Progress => request?.IsDone == true || request is null ? 1f : 0f;

    public override bool IsFaulted => error.Length > 0;

    public override string Error => error;

    public override int Result => request?.StatusCode ?? 0;

    protected override void Update()
    {
        if (request is null || !request.IsDone)
        {
            return;
        }
        if (!request.Succeeded)
        {
            error = request.Error ?? $"{request}: failed";
        }
        Done = true;
    }
}
