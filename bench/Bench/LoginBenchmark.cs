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
/// The login server's profile look-up by ID token ("getplayerprofile?token=") under 50 concurrent loopback clients,
/// against a bare Kestrel endpoint answering the same body, measured side by side in one run: requests per second as
/// a ratio, and the p99 latency of both. Usage: login [seconds per side, default 3].
/// </summary>
internal static class LoginBenchmark
{
    private const int Clients = 50;

    public static int Run(string[] args)
    {
        var code = 1;
        RunAsync(args, result => code = result).GetAwaiter().GetResult();
        return code;
    }

    private static async Task RunAsync(string[] args, Action<int> exit)
    {
        var seconds = args.Length > 0 && double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 ? s : 3;
        var folder = Path.Combine(Path.GetTempPath(), "halvern-bench-login-" + Guid.NewGuid().ToString("N"));
        using var server = LoginServerHost.Start(new LoginServerOptions { DataFolder = folder });
        using var client = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = Clients }) { BaseAddress = new Uri(server.BaseAddress) };
        using var signup = await client.PostAsync(new Uri("backend/signup", UriKind.Relative), new StringContent("{}"));
        using var session = JsonDocument.Parse(await signup.Content.ReadAsStringAsync());
        var path = "game-login/getplayerprofile?token=" + Uri.EscapeDataString(session.RootElement.GetProperty("idToken").GetString()!);
        var body = await client.GetByteArrayAsync(new Uri(path, UriKind.Relative));
        var bare = StartBare(body);
        try
        {
            var bareAddress = new Uri(new Uri(bare.Address), path);
            var serverAddress = new Uri(new Uri(server.BaseAddress), path);
            // Warm both sides, then measure them alternately so the machine's load touches both alike.
            await Measure(client, serverAddress, 0.5);
            await Measure(client, bareAddress, 0.5);
            var login = await Measure(client, serverAddress, seconds);
            var plain = await Measure(client, bareAddress, seconds);
            Console.WriteLine($"login: getplayerprofile?token= under {Clients} clients, {seconds:0.#} s a side");
            Console.WriteLine($"  login server: {login.PerSecond,10:0} req/s   p99 {login.P99Ms,7:0.00} ms   ({login.Failures} failures)");
            Console.WriteLine($"  bare Kestrel: {plain.PerSecond,10:0} req/s   p99 {plain.P99Ms,7:0.00} ms   ({plain.Failures} failures)");
            Console.WriteLine($"  ratio login/bare: {login.PerSecond / plain.PerSecond:0.000} (throughput), {login.P99Ms / plain.P99Ms:0.00} (p99 latency)");
            exit(login.Failures == 0 && plain.Failures == 0 ? 0 : 1);
        }
        finally
        {
            await bare.App.StopAsync();
            ((IDisposable)bare.App).Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (WebApplication App, string Address) StartBare(byte[] body)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        app.MapGet("/game-login/getplayerprofile", () => Results.Bytes(body, "application/json"));
        app.StartAsync().GetAwaiter().GetResult();
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return (app, address.TrimEnd('/') + "/");
    }

    private static async Task<(double PerSecond, double P99Ms, int Failures)> Measure(HttpClient client, Uri address, double seconds)
    {
        var latencies = new List<double>[Clients];
        var failures = 0;
        var until = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        var started = Stopwatch.GetTimestamp();
        var workers = Enumerable.Range(0, Clients).Select(i => Task.Run(async () =>
        {
            var own = latencies[i] = new List<double>(4096);
            while (Stopwatch.GetTimestamp() < until)
            {
                var begin = Stopwatch.GetTimestamp();
                using var answer = await client.GetAsync(address).ConfigureAwait(false);
                await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                if (answer.StatusCode != HttpStatusCode.OK)
                {
                    Interlocked.Increment(ref failures);
                }
                own.Add(Stopwatch.GetElapsedTime(begin).TotalMilliseconds);
            }
        })).ToArray();
        await Task.WhenAll(workers);
        var elapsed = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var all = latencies.SelectMany(l => l).Order().ToArray();
        var p99 = all.Length == 0 ? 0 : all[Math.Min(all.Length - 1, (int)(all.Length * 0.99))];
        return (all.Length / elapsed, p99, failures);
    }
}
