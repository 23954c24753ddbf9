using LoginServer;

// Alone: dotnet run --project src/LoginServer -- --urls URL --data DIR [--provider-key KEY]
string? url = null, data = null, key = null;
for (var i = 0; i < args.Length; i++)
{
    var value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--urls" when value is not null: url = value; i++; break;
        case "--data" when value is not null: data = value; i++; break;
        case "--provider-key" when value is not null: key = value; i++; break;
        default:
            Console.Error.WriteLine($"unknown or incomplete argument \"{args[i]}\"; usage: --urls URL --data DIR [--provider-key KEY]");
            return 2;
    }
}
if (url is null || data is null)
{
    Console.Error.WriteLine("usage: --urls URL --data DIR [--provider-key KEY]");
    return 2;
}
using var server = LoginServerHost.Start(new LoginServerOptions { Url = url, DataFolder = data, ProviderKey = key ?? string.Empty });
Console.WriteLine($"login server at {server.LoginAddress}");
var stop = new ManualResetEventSlim();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
stop.Wait();
return 0;
