using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Diagnostics;
using Engine.Threading;

namespace Services.Backend;

/// <summary>
/// Deep links, process-wide: builds links that carry a route and a small JSON payload, lengthens and shortens them
/// through the link service, and runs every received link's route on the main thread.
/// </summary>
public static class FirebaseDynamicLinks
{
    private static readonly JsonSerializerOptions PayloadText = new() { Encoder = JavaScriptEncoder.Default };

    /// <summary>The application's store identifier, put into the store parameters of every long link.</summary>
    public static string AppStoreID => State.appStoreId;

    /// <summary>The link service's domain, prefix of every long link.</summary>
    public static string DynamicLinkDomain => State.dynamicLinkDomain;

    /// <summary>The web address under which deep links are built.</summary>
    public static string Domain => State.linkDomain;

    /// <summary>Raised with the route name after a received link's handler ran (hosts record it).</summary>
    public static event Action<string>? RouteExecuted { add => State.routeExecuted += value; remove => State.routeExecuted -= value; }

    /// <summary>True after <see cref="Init"/>.</summary>
    public static bool Enabled { get => State.linksEnabled; set => State.linksEnabled = value; }

    /// <summary>The application identifier named in long links.</summary>
    public static string ApplicationIdentifier { get => State.applicationIdentifier; set => State.applicationIdentifier = value; }

    /// <summary>The routes known, by name (tests).</summary>
    public static IReadOnlyCollection<string> Routes => State.linkRoutes.Keys;

    private static ServiceWrappersState State => ServicesState.Current.Wrappers;

    /// <summary>Starts deep links once; throws before the back-end services started or without the identifiers.</summary>
    public static void Init(string appStoreID, string domain, string dynamicLinkDomain)
    {
        if (!FirebaseManager.Initialized)
        {
            throw new ServiceException(FirebaseAuthentication.NotStartedMessage);
        }
        var state = State;
        if (state.linksEnabled && state.links is not null)
        {
            return;
        }
        if (string.IsNullOrEmpty(appStoreID) || string.IsNullOrEmpty(dynamicLinkDomain))
        {
            throw new NullReferenceException("Ids cannot be null");
        }
        var links = ServiceRegistry.Current.DynamicLinks;
        links.Init();
        state.appStoreId = appStoreID;
        state.linkDomain = domain ?? string.Empty;
        state.dynamicLinkDomain = dynamicLinkDomain;
        RegisterRoutes(state.linkRoutes);
        state.linksEnabled = true;
        if (state.links is null)
        {
            state.links = links;
            links.LinkReceived += OnLinkReceived;
        }
    }

    /// <summary>The deep link of route <paramref name="function"/> carrying <paramref name="args"/>.</summary>
    public static string BuildLink(string function, IReadOnlyDictionary<string, string> args)
    {
        ArgumentNullException.ThrowIfNull(function);
        ArgumentNullException.ThrowIfNull(args);
        var payload = new StringBuilder("{ ");
        var first = true;
        foreach (var (key, value) in args)
        {
            if (!first)
            {
                payload.Append(", ");
            }
            first = false;
            // A JSON writer's texts: quotes, control and non-ASCII characters come out escaped.
            payload.Append(JsonSerializer.Serialize(key, PayloadText)).Append(": ").Append(JsonSerializer.Serialize(value ?? string.Empty, PayloadText));
        }
        payload.Append(" }");
        var encoded = Convert.ToBase64String(Encoding.ASCII.GetBytes(payload.ToString()));
        Log.Info("Built link for route " + function);
        return Domain + "/" + function + "?data=" + Uri.EscapeDataString(encoded);
    }

    /// <summary>The link service's long link for the deep link <paramref name="link"/>.</summary>
    public static Uri GetDynamicLink(string link)
    {
        ArgumentNullException.ThrowIfNull(link);
        return Service.GetLongLink(new Uri(link), DynamicLinkDomain, ApplicationIdentifier, AppStoreID, ApplicationIdentifier);
    }

    /// <summary>Asks for the short form of <paramref name="longDynamicLink"/>; <paramref name="callback"/> hears it, or null on failure, on the main thread.</summary>
    public static void GetShortLink(Uri longDynamicLink, Action<Uri?> callback)
    {
        ArgumentNullException.ThrowIfNull(longDynamicLink);
        ArgumentNullException.ThrowIfNull(callback);
        var queue = MainThreadQueue.Current;
        Service.GetShortLinkAsync(longDynamicLink, answer => queue.Post(() =>
        {
            if (answer.Cancelled)
            {
                callback(null);
            }
            else if (answer.Error is not null || answer.Url is null)
            {
                Log.Error("GetShortLinkAsync encountered an error: " + answer.Error?.Message);
                callback(null);
            }
            else
            {
                callback(answer.Url);
                if (answer.Warnings.Count > 0)
                {
                    Log.Warning(string.Join("\n", answer.Warnings));
                }
            }
        }));
    }

    /// <summary>Reads a received link and runs its route with its parameters (main thread).</summary>
    public static void Receive(Uri link)
    {
        ArgumentNullException.ThrowIfNull(link);
        var parameters = new Dictionary<string, string>(StringComparer.Ordinal);
        var path = RoutePath(link.IsAbsoluteUri ? link.AbsolutePath : link.OriginalString.Split('?')[0]);
        var query = link.IsAbsoluteUri ? link.Query : link.OriginalString.Contains('?', StringComparison.Ordinal) ? link.OriginalString[link.OriginalString.IndexOf('?', StringComparison.Ordinal)..] : string.Empty;
        Log.Info("Received dynamic link for route " + path.TrimStart('/'));
        if (query.Length > 1)
        {
            ReadParameters(query[1..], parameters);
        }
        if (path.Length > 0)
        {
            ExecuteRoute(path[1..], parameters);
        }
    }

    // Links are built under the web address, which may itself have a path: the route is what follows it.
    private static string RoutePath(string path)
    {
        if (Uri.TryCreate(Domain, UriKind.Absolute, out var domain) && domain.AbsolutePath.TrimEnd('/') is { Length: > 0 } prefix
            && path.StartsWith(prefix + "/", StringComparison.Ordinal))
        {
            return path[prefix.Length..];
        }
        return path;
    }

    private static IDynamicLinks Service => State.links ?? throw new InvalidOperationException("deep links are not started");

    // The service may raise this anywhere: the route runs on the main thread.
    private static void OnLinkReceived(Uri link)
    {
        var queue = MainThreadQueue.Current;
        queue.Post(() => Receive(link));
    }

    private static void ReadParameters(string query, Dictionary<string, string> parameters)
    {
        try
        {
            foreach (var piece in query.Split('?', '&'))
            {
                var equals = piece.IndexOf('=', StringComparison.Ordinal);
                if (equals < 0 || piece[..equals] != "data")
                {
                    continue;
                }
                // Percent-decoding leaves a "+" alone: it is a Base64 digit here, not a blank.
                var base64 = Uri.UnescapeDataString(piece[(equals + 1)..]);
                var text = Encoding.ASCII.GetString(Convert.FromBase64String(base64));
                using var document = JsonDocument.Parse(text);
                if (document.RootElement.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("the link's data is not a JSON object");
                }
                foreach (var member in document.RootElement.EnumerateObject())
                {
                    parameters[member.Name] = member.Value.ValueKind == JsonValueKind.String
                        ? member.Value.GetString()!
                        : throw new FormatException($"the link's data member \"{member.Name}\" is not a text");
                }
            }
        }
        catch (Exception e) when (e is FormatException or JsonException or UriFormatException)
        {
            Log.Error("dynamic link: its data cannot be read: " + e.Message);
        }
    }

    private static void ExecuteRoute(string route, Dictionary<string, string> parameters)
    {
        Log.Info("Executing " + route);
        if (!State.linkRoutes.TryGetValue(route, out var handler))
        {
            Log.Error("No implementation found for link route " + route);
            return;
        }
        handler(parameters);
        State.routeExecuted?.Invoke(route);
    }

    private static void RegisterRoutes(Dictionary<string, Action<Dictionary<string, string>>> linkRoutes)
    {
        Log.Info("Registering routes");
        linkRoutes.Clear();
        var own = typeof(FirebaseDynamicLinks).Assembly.GetName().Name;
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || !(assembly == typeof(FirebaseDynamicLinks).Assembly || assembly.GetReferencedAssemblies().Any(r => r.Name == own)))
            {
                continue;
            }
            foreach (var type in Engine.Core.MarkedMethods.DeclaringTypes(assembly, typeof(LinkAttribute)))
            {
                foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly))
                {
                    foreach (var mark in method.GetCustomAttributes<LinkAttribute>(inherit: false))
                    {
                        if (method.GetParameters() is [{ } only] && only.ParameterType == typeof(Dictionary<string, string>))
                        {
                            linkRoutes[mark.path] = method.CreateDelegate<Action<Dictionary<string, string>>>();
                        }
                        else
                        {
                            Log.Error($"link route {mark.path}: {type.Name}.{method.Name} does not take the link's parameters");
                        }
                    }
                }
            }
        }
    }

    /// <summary>Marks a public static handler of a link route; it takes the link's parameters.</summary>
    [AttributeUsage(AttributeTargets.Method, AllowMultiple = true, Inherited = false)]
    public sealed class LinkAttribute(string path) : Attribute
    {
        public readonly string path = path;
    }
}
