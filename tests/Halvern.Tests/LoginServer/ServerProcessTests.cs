/*
 * Starts the built login server as a separate process and checks what can only be seen from
 * outside: its output, its exit code and its behaviour on a signal. Start launches it with
 * redirected output and Finish bounds the wait for its end, after which the exit code can be read.
 * The key tests run in the test process instead and call ProviderKeySource directly, using the
 * same temporary folder for the key file.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using global::LoginServer;

namespace Halvern.Tests.LoginServer;

/// <summary>The login server run alone, as a process: its start, its key and its stop.</summary>
public sealed class ServerProcessTests : IDisposable
{
    /// <summary>
    /// Only the name is made here. A test may end without the folder ever existing, which is why
    /// Dispose accepts its absence.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "halvern-login-process-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }

    private Process Start(params string[] args)
    {
        // The dotnet command line sets this variable to its own executable, so the server runs on
        // the same host as the tests. Without it, "dotnet" is looked up on the path.
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        var info = new ProcessStartInfo(string.IsNullOrEmpty(dotnet) ? "dotnet" : dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LoginServer.dll"));
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }
        return Process.Start(info)!;
    }

    private static void Finish(Process process)
    {
        // A server that hangs is killed with its children, so it does not outlive the failed test.
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the login server did not stop");
        }
    }

    [Fact]
    public void A_port_in_use_ends_with_one_line_and_exit_code_two()
    {
        // Port 0 takes a free port, and the listener keeps it occupied until the test ends, so the
        // server is certain to collide with it.
        using var holder = new TcpListener(IPAddress.Loopback, 0);
        holder.Start();
        var port = ((IPEndPoint)holder.LocalEndpoint).Port;

        using var process = Start("--urls", $"http://127.0.0.1:{port}", "--data", folder);
        // Reading to the end returns once the process has closed its error stream. Draining it
        // before the wait also keeps a full pipe from blocking the server.
        var error = process.StandardError.ReadToEnd();
        Finish(process);

        Assert.Equal(2, process.ExitCode);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"login server: cannot listen at http://127.0.0.1:{port}", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Sigterm_stops_it_after_the_request_in_flight_is_answered()
    {
        using var process = Start("--urls", "http://127.0.0.1:0", "--data", folder);
        // Blocks until the server announces itself. With port 0 in the arguments, this line is the
        // only place where the test learns the real port.
        var line = process.StandardOutput.ReadLine()!;
        var address = new Uri(line["login server at ".Length..]);
        using var socket = new TcpClient("127.0.0.1", address.Port);
        var stream = socket.GetStream();
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // The server asks for the body once the route reads it: from then on the request is in flight until the body comes.
        stream.Write(Encoding.ASCII.GetBytes("POST /backend/signup HTTP/1.1\r\nHost: x\r\nContent-Type: application/json\r\nContent-Length: 2\r\nExpect: 100-continue\r\n\r\n"));
        Assert.Equal("HTTP/1.1 100 Continue", reader.ReadLine());
        // The blank line closes the interim answer, so the next line read from the socket is the
        // status of the final one.
        Assert.Equal(string.Empty, reader.ReadLine());

        Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
        var refused = false;
        // The signal works asynchronously, so new connections are tried until one is refused. With
        // a pause of 50 ms after each accepted one, 200 attempts give the server at least ten
        // seconds.
        for (var attempt = 0; attempt < 200 && !refused; attempt++)
        {
            try
            {
                using var probe = new TcpClient("127.0.0.1", address.Port);
                Thread.Sleep(50);
            }
            catch (SocketException)
            {
                refused = true;
            }
        }
        Assert.True(refused, "the server stopped taking new connections");
        // These two bytes match the announced Content-Length of 2 and complete the request that
        // held the server open.
        stream.Write("{}"u8);
        var status = reader.ReadLine();
        Finish(process);

        Assert.Equal("HTTP/1.1 200 OK", status);
        Assert.Equal(0, process.ExitCode);
    }

    /// <summary>
    /// A key file wins over the environment, which wins over the command line. Surrounding white
    /// space is trimmed, so " env\n" gives "env". No source at all is still a success, with an
    /// empty key.
    /// </summary>
    [Theory]
    [InlineData(null, null, "cli", "cli")]
    [InlineData(null, " env\n", "cli", "env")]
    [InlineData("file-key\n", "env", "cli", "file-key")]
    [InlineData(null, null, null, "")]
    public void The_provider_key_comes_from_a_file_then_the_environment_then_the_command_line(string? file, string? environment, string? commandLine, string expected)
    {
        Directory.CreateDirectory(folder);
        var path = file is null ? null : Path.Combine(folder, "key");
        if (path is not null)
        {
            File.WriteAllText(path, file);
        }

        Assert.True(ProviderKeySource.TryRead(commandLine, path, environment, out var key, out _));
        Assert.Equal(expected, key);
    }

    /// <summary>
    /// The word "missing" is a marker that leaves the file unwritten, while "" writes an empty one.
    /// Both must fail although the other two sources hold a key: a named file is never skipped in
    /// favour of them.
    /// </summary>
    [Theory]
    [InlineData("missing", "key")]
    [InlineData("", "holds no key")]
    public void A_key_file_that_is_missing_or_empty_is_an_error(string? content, string message)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "key");
        if (content != "missing")
        {
            File.WriteAllText(path, content);
        }

        Assert.False(ProviderKeySource.TryRead("cli", path, "env", out _, out var error));
        Assert.Contains(message, error, StringComparison.Ordinal);
    }
}
