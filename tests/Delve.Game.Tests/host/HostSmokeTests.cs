using System.Diagnostics;

namespace Delve.Game.Tests;

public class HostSmokeTests
{
    private static (int ExitCode, string Output, string Errors) RunHost(params string[] args)
    {
        var host = Path.Combine(AppContext.BaseDirectory, "Delve.Host.dll");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(host);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(120_000), "the host did not exit");
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void HeadlessFramesRunAndExitZero()
    {
        var data = Path.Combine(Path.GetTempPath(), "delve-host-" + Guid.NewGuid().ToString("N"));
        var (code, output, errors) = RunHost("--frames", "60", "--data", data);
        Assert.True(code == 0, output + errors);
        Assert.True(Directory.Exists(data));
    }

    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    [InlineData("--data")]
    public void BadArgumentsExitTwoWithUsage(params string[] args)
    {
        var (code, _, errors) = RunHost(args);
        Assert.Equal(2, code);
        Assert.Contains("usage", errors);
    }
}
