using System.Runtime.InteropServices;
using LoginServer;

// Alone: dotnet run --project src/LoginServer -- --urls URL --data DIR [--provider-key-file FILE]
// The provider key comes from the file, or from the environment variable LOGIN_PROVIDER_KEY; the command line, which
// every local user can read, is the last resort (--provider-key KEY).
const string usage = "usage: --urls URL --data DIR [--provider-key-file FILE | --provider-key KEY]";
string? url = null, data = null, key = null, keyFile = null;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--urls" when value is not null: url = value; i++; break;
        case "--data" when value is not null: data = value; i++; break;
        case "--provider-key" when value is not null: key = value; i++; break;
        case "--provider-key-file" when value is not null: keyFile = value; i++; break;
        default:
            Console.Error.WriteLine($"unknown or incomplete argument \"{args[i]}\"; {usage}");
            return 2;
    }
}
if (url is null || data is null)
{
    Console.Error.WriteLine(usage);
    return 2;
}
if (!ProviderKeySource.TryRead(key, keyFile, Environment.GetEnvironmentVariable(ProviderKeySource.Variable), out var providerKey, out var keyError))
{
    Console.Error.WriteLine(keyError);
    return 2;
}
LoginServerHost server;
try
{
    server = LoginServerHost.Start(new LoginServerOptions { Url = url, DataFolder = data, ProviderKey = providerKey });
}
catch (IOException e)
{
    // Most often the port is taken: one line, not a trace.
    Console.Error.WriteLine($"login server: cannot listen at {url}: {e.Message}");
    return 2;
}
using (server)
{
    Console.WriteLine($"login server at {server.LoginAddress}");
    var stop = new ManualResetEventSlim();
    // Ctrl+C and SIGTERM both stop it the same way: disposing the server lets the requests in flight finish.
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
    using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context => { context.Cancel = true; stop.Set(); });
    stop.Wait();
}
return 0;
