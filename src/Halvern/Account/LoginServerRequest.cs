using System.Collections;
using Kestrune.Debugging;

namespace Halvern.Account;

/// <summary>
/// One GET of the login server, stepped once a frame. The answer is read off the main thread; the step only looks at
/// a flag that the completion sets after storing the answer (a release/acquire pair). A request ends after 30 s with
/// "TIMEOUT". A refusal's error text is the answer's body; failures are logged with the address's query cut.
/// </summary>
public sealed class LoginServerRequest : IEnumerator
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    private static readonly HttpClient client = new() { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    private readonly Action<string>? onSuccess;
    private readonly Action<string>? onError;
    private readonly string address;
    private (bool Ok, string Text) answer;
    private int received;
    private bool finished;

    public LoginServerRequest(string address, Action<string>? onSuccess, Action<string>? onError)
    {
        this.address = address ?? throw new ArgumentNullException(nameof(address));
        this.onSuccess = onSuccess;
        this.onError = onError;
        Start();
    }

    public object? Current => null;

    public bool MoveNext()
    {
        if (finished)
        {
            return false;
        }
        if (Volatile.Read(ref received) == 0)
        {
            return true;
        }
        finished = true;
        if (!answer.Ok)
        {
            onError?.Invoke(answer.Text);
            return false;
        }
        try
        {
            onSuccess?.Invoke(answer.Text);
        }
        catch (Exception e)
        {
            DebugLogger.LogException(new InvalidOperationException($"login server answer of {WithoutQuery(address)} could not be handled: {e.GetType().Name}", e));
            onError?.Invoke("HTTP_REQUEST_EXCEPTION");
        }
        return false;
    }

    public void Reset() => throw new NotSupportedException("a request runs once");

    /// <summary>The address without its query, which carries tokens.</summary>
    public static string WithoutQuery(string address)
    {
        var at = address.IndexOf('?', StringComparison.Ordinal);
        return at < 0 ? address : address[..at];
    }

    private void Start()
    {
        // Without a configured server the address is a bare path, which would otherwise parse as a file address.
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            DebugLogger.LogWarning($"login server request to {WithoutQuery(address)} not sent: no http or https server address");
            Complete(false, "HTTP_REQUEST_EXCEPTION");
            return;
        }
        HttpRequestMessage request;
        try
        {
            request = new HttpRequestMessage(HttpMethod.Get, uri);
            request.Headers.Accept.ParseAdd("application/json");
        }
        catch (Exception e) when (e is UriFormatException or ArgumentException or InvalidOperationException)
        {
            DebugLogger.LogException(new InvalidOperationException($"login server request to {WithoutQuery(address)} could not start: {e.GetType().Name}"));
            Complete(false, "HTTP_REQUEST_EXCEPTION");
            return;
        }
        _ = Run(request);
    }

    private async Task Run(HttpRequestMessage request)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            using var response = await client.SendAsync(request, timeout.Token).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(timeout.Token).ConfigureAwait(false);
            Complete(response.IsSuccessStatusCode, body);
        }
        catch (OperationCanceledException)
        {
            Complete(false, "TIMEOUT");
        }
        catch (HttpRequestException)
        {
            Complete(false, "HTTP_REQUEST_FAILED");
        }
        catch (Exception e)
        {
            DebugLogger.LogException(new InvalidOperationException($"login server request to {WithoutQuery(address)} failed: {e.GetType().Name}"));
            Complete(false, "HTTP_REQUEST_EXCEPTION");
        }
        finally
        {
            request.Dispose();
        }
    }

    private void Complete(bool ok, string text)
    {
        answer = (ok, text ?? string.Empty);
        Volatile.Write(ref received, 1);
    }
}
