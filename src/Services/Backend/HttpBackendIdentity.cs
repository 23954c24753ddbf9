using System.Net;
using System.Text;
using System.Text.Json;

namespace Services.Backend;

/// <summary>
/// The identity service over HTTP: POST "signup", "custom" and "token" under its address, JSON both ways. Requests
/// end after 30 s. Neither the tokens nor the bodies are logged; a failure names only the route and the status.
/// </summary>
public sealed class HttpBackendIdentity : IBackendIdentity, IDisposable
{
    // Made on the first request, off the main thread: the first HTTP client of a process costs milliseconds to make.
    private readonly Lazy<HttpClient> client = new(() => new HttpClient { Timeout = TimeSpan.FromSeconds(30) });
    private readonly string address;

    /// <param name="address">The service's address, ending in "backend/"; null or empty: every call fails as not configured.</param>
    public HttpBackendIdentity(string? address)
    {
        this.address = string.IsNullOrEmpty(address) ? string.Empty : address.EndsWith('/') ? address : address + "/";
    }

    public BackendSession SignUp() => Post("signup", "{}");

    public BackendSession SignInWithCustomToken(string token) => Post("custom", Body("token", token));

    public BackendSession Refresh(string refreshToken) => Post("token", Body("refreshToken", refreshToken));

    public void Dispose()
    {
        if (client.IsValueCreated)
        {
            client.Value.Dispose();
        }
    }

    private static string Body(string key, string value) => JsonSerializer.Serialize(new Dictionary<string, string> { [key] = value ?? string.Empty });

    private BackendSession Post(string route, string json)
    {
        if (address.Length == 0)
        {
            throw new FirebaseException(AuthErrorCode.NotConfigured, "no back-end identity service is configured");
        }
        HttpResponseMessage answer;
        try
        {
            // Called off the main thread (see the interface), so the plain blocking send is right here.
            using var request = new HttpRequestMessage(HttpMethod.Post, new Uri(address + route))
            {
                Content = new StringContent(json, Encoding.UTF8, "application/json"),
            };
            answer = client.Value.Send(request);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException)
        {
            throw new FirebaseException(AuthErrorCode.NetworkRequestFailed, $"the identity service's \"{route}\" could not be reached: {e.GetType().Name}", e);
        }
        using (answer)
        {
            string body;
            using (var reader = new StreamReader(answer.Content.ReadAsStream(), Encoding.UTF8))
            {
                body = reader.ReadToEnd();
            }
            if (answer.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden)
            {
                throw new FirebaseException(AuthErrorCode.InvalidCredential, $"the identity service's \"{route}\" refused the credential");
            }
            if (!answer.IsSuccessStatusCode)
            {
                throw new FirebaseException(AuthErrorCode.InvalidRequest, $"the identity service's \"{route}\" answered {(int)answer.StatusCode}");
            }
            try
            {
                using var document = JsonDocument.Parse(body);
                var root = document.RootElement;
                return new BackendSession(Text(root, "uid"), Text(root, "idToken"), Text(root, "refreshToken"));
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or KeyNotFoundException)
            {
                throw new FirebaseException(AuthErrorCode.NetworkRequestFailed, $"the identity service's \"{route}\" answer is not a session", e);
            }
        }
    }

    private static string Text(JsonElement root, string name) =>
        root.GetProperty(name).GetString() is { Length: > 0 } text ? text : throw new InvalidOperationException(name + " is empty");
}
