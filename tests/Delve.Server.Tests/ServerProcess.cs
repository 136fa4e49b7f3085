using System.Diagnostics;

namespace Delve.Server.Tests;

/// <summary>The built server run as a process of its own over PostgreSQL; disposing stops it.</summary>
internal sealed class ServerProcess : IDisposable
{
    private const string Ready = "local server: ";

    private readonly Process _process;

    private ServerProcess(Process process, string baseAddress)
    {
        _process = process;
        BaseAddress = baseAddress;
    }

    public string BaseAddress { get; }

    public static async Task<ServerProcess> StartAsync(string postgresConnection)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Delve.Server.dll"), "--port", "0", "--postgres", postgresConnection })
        {
            start.ArgumentList.Add(arg);
        }

        var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        while (await process.StandardOutput.ReadLineAsync(timeout.Token) is { } line)
        {
            if (line.StartsWith(Ready, StringComparison.Ordinal))
            {
                return new ServerProcess(process, line[Ready.Length..]);
            }
        }

        await process.WaitForExitAsync(timeout.Token);
        var message = await errors;
        process.Dispose();
        throw new InvalidOperationException("the server process ended before serving: " + message);
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }

        _process.Dispose();
    }
}
