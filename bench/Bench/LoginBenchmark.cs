/*
 * Compares the login server with a bare Kestrel app that returns the same bytes, so the gap
 * between them is the cost of the login server's own work. RunAsync signs up one user first,
 * because the read route needs that user's token and the bare app replays the two captured
 * replies. For each route it warms both sides, then alternates Measure calls and pools their
 * results in one Side per server. The exit code depends on failed requests, while the p99 bound
 * only changes the printed verdict.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.Json;
using LoginServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Bench;

/// <summary>
/// The login server under 50 concurrent loopback clients against a bare Kestrel endpoint answering the same bodies, on
/// a read route (the profile by ID token, "getplayerprofile?token=") and a write route (a new user with its two tokens,
/// "backend/signup"). The two sides run in alternating rounds in one run, the first going first in even rounds, so the
/// machine's load touches both alike; each side's requests per second and p99 latency are printed, with their ratio.
/// Usage: login [seconds per side and route, default 3].
/// </summary>
internal static class LoginBenchmark
{
    /// <summary>
    /// Serves as both the number of workers in Measure and the connection limit per server, so each
    /// worker can hold a connection of its own. Change only one use and requests may queue inside
    /// the client, which would show up as latency.
    /// </summary>
    private const int Clients = 50;
    private const int Rounds = 6;

    /// <summary>The p99 a write route must keep under at 50 clients.</summary>
    private const double WriteP99BoundMs = 50;

    /// <summary>
    /// The code starts at 1 and becomes 0 only when RunAsync reports a run without failures. An
    /// exception passes through GetResult to the caller.
    /// </summary>
    public static int Run(string[] args)
    {
        var code = 1;
        RunAsync(args, result => code = result).GetAwaiter().GetResult();
        return code;
    }

    private static async Task RunAsync(string[] args, Action<int> exit)
    {
        // Fractions such as 0.5 are accepted. Zero, negative or unreadable input gives 3 seconds.
        var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 3;
        var folder = Path.Combine(Path.GetTempPath(), "halvern-bench-login-" + Guid.NewGuid().ToString("N"));
        using var server = LoginServerHost.Start(new LoginServerOptions { DataFolder = folder, SignUpsPerWindow = 0 });
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = new Uri(server.BaseAddress) };
        using var signup = await client.SendAsync(SignUp(new Uri(new Uri(server.BaseAddress), "backend/signup")));
        var signupBody = await signup.Content.ReadAsByteArrayAsync();
        using var session = JsonDocument.Parse(signupBody);
        // The token is escaped so that characters with a meaning in a query string reach the
        // server unchanged.
        var path = "game-login/getplayerprofile?token=" + Uri.EscapeDataString(session.RootElement.GetProperty("idToken").GetString()!);
        var body = await client.GetByteArrayAsync(new Uri(path, UriKind.Relative));
        var bare = StartBare(body, signupBody);
        try
        {
            // Each route carries a factory and not a finished message, because an
            // HttpRequestMessage can be sent only once.
            var routes = new (string Name, Func<Uri, HttpRequestMessage> Request, string Path)[]
            {
                ("read  getplayerprofile?token=", address => new HttpRequestMessage(HttpMethod.Get, address), path),
                ("write backend/signup", SignUp, "backend/signup"),
            };
            Console.WriteLine($"login: {Clients} clients, {seconds:0.#} s a side and route in {Rounds} alternating rounds");
            var failures = 0;
            var writeP99 = 0.0;
            foreach (var (name, request, routePath) in routes)
            {
                var own = new Uri(new Uri(server.BaseAddress), routePath);
                var plain = new Uri(new Uri(bare.Address), routePath);
                // Half a second of warm-up per side; the results are dropped, so failures here do
                // not reach the totals or the exit code.
                await Measure(client, () => request(own), 0.5);
                await Measure(client, () => request(plain), 0.5);
                var login = new Side();
                var kestrel = new Side();
                for (var round = 0; round < Rounds; round++)
                {
                    var loginFirst = round % 2 == 0;
                    // Add is awaited before the other side's Measure starts, so the two servers
                    // are never loaded at the same time. With the default 3 seconds and 6 rounds,
                    // each call lasts about 0.5 seconds.
                    await (loginFirst ? login : kestrel).Add(Measure(client, () => request(loginFirst ? own : plain), seconds / Rounds));
                    await (loginFirst ? kestrel : login).Add(Measure(client, () => request(loginFirst ? plain : own), seconds / Rounds));
                }
                Console.WriteLine($"  {name}");
                Console.WriteLine($"    login server: {login.PerSecond,10:0} req/s   p99 {login.P99Ms,7:0.00} ms   ({login.Failures} failures)");
                Console.WriteLine($"    bare Kestrel: {kestrel.PerSecond,10:0} req/s   p99 {kestrel.P99Ms,7:0.00} ms   ({kestrel.Failures} failures)");
                Console.WriteLine($"    ratio login/bare: {login.PerSecond / kestrel.PerSecond:0.000} (throughput), {login.P99Ms / kestrel.P99Ms:0.00} (p99 latency)   (bare: Kestrel answering the same route to the same clients)");
                failures += login.Failures + kestrel.Failures;
                if (routePath == "backend/signup")
                {
                    writeP99 = login.P99Ms;
                }
            }
            Console.WriteLine($"  write p99 {writeP99:0.00} ms: {(writeP99 < WriteP99BoundMs ? "under" : "OVER")} {WriteP99BoundMs:0} ms");
            exit(failures == 0 ? 0 : 1);
        }
        finally
        {
            await bare.App.StopAsync();
            ((IDisposable)bare.App).Dispose();
            // Pooled SQLite connections keep their database files open, which can block the delete
            // on Windows, so the pools are emptied first.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static HttpRequestMessage SignUp(Uri address) =>
        new(HttpMethod.Post, address) { Content = new StringContent("{}", System.Text.Encoding.UTF8, "application/json") };

    /// <summary>
    /// Starts the baseline app and returns it running; the caller must stop and dispose it. Both
    /// replies are prepared byte arrays, so a request costs little beyond Kestrel, routing and the
    /// client.
    /// </summary>
    private static (WebApplication App, string Address) StartBare(byte[] profile, byte[] session)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free port, so the real address is known only after the
        // start and is read from the server's address feature below.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/game-login/getplayerprofile", () => Results.Bytes(profile, "application/json"));
        app.MapPost("/backend/signup", async (HttpRequest request) =>
        {
            // Reads the posted body to its end, so that the baseline also pays for receiving it.
            await request.Body.CopyToAsync(Stream.Null);
            return Results.Bytes(session, "application/json");
        });
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, address.TrimEnd('/') + "/");
    }

    /// <summary>
    /// Runs all workers until the deadline, each sending its next request as soon as the last reply
    /// is read. The deadline is checked only between requests, so a block overruns by the requests
    /// still in flight, and the measured time is returned in place of the requested one.
    /// </summary>
    private static async Task<(List<double> Latencies, double Seconds, int Failures)> Measure(HttpClient client, Func<HttpRequestMessage> request, double seconds)
    {
        var latencies = new List<double>[Clients];
        var failures = 0;
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        var workers = Enumerable.Range(0, Clients).Select(i => Task.Run(async () =>
        {
            // Each worker fills its own list in its own slot, so the latencies need no lock; only
            // the failure count is shared, hence the interlocked increment.
            var own = latencies[i] = new List<double>(4096);
            while (Stopwatch.GetTimestamp() < until)
            {
                var begin = Stopwatch.GetTimestamp();
                using var message = request();
                using var answer = await client.SendAsync(message).ConfigureAwait(false);
                await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                // A reply other than 200 counts as a failure but its latency is still recorded. An
                // exception from the client ends that worker and surfaces through WhenAll.
                if (answer.StatusCode != HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref failures);
                }
                own.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        return (latencies.SelectMany(l => l).ToList(), Stopwatch.GetElapsedTime(started).TotalSeconds, failures);
    }

    /// <summary>One side's requests over its rounds.</summary>
    private sealed class Side
    {
        private readonly List<double> latencies = new();
        private double seconds;

        public int Failures { get; private set; }

        public double PerSecond => latencies.Count / seconds;

        public double P99Ms
        {
            get
            {
                var all = latencies.Order().ToArray();
                // Takes the value at 99% of the sorted latencies of all rounds together: 1000
                // requests give index 990, 50 give index 49, the slowest.
                return all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))];
            }
        }

        /// <summary>
        /// The measurement is already running when its task arrives here; awaiting it makes the
        /// caller wait for the block to end.
        /// </summary>
        public async Task Add(Task<(List<double> Latencies, double Seconds, int Failures)> block)
        {
            var (measured, time, failed) = await block;
            latencies.AddRange(measured);
            seconds += time;
            Failures += failed;
        }
    }
}
