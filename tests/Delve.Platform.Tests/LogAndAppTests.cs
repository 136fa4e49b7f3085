/*
 * Checks the platform log, the application control and the device id. The first two tests
 * subscribe lists to a log before acting and compare the entries collected there. The device id
 * test writes its own machine-id file, so the result does not depend on the computer it runs on.
 */
using Delve.Platform;

namespace Delve.Platform.Tests;

public class LogAndAppTests
{
    [Fact]
    public void LinesReachEverySubscriberWithKindAndStack()
    {
        var log = new PlatformLog();
        var first = new List<LogEntry>();
        var second = new List<LogEntry>();
        // Subscribed first on purpose: the two later listeners get their lines only if this
        // exception is contained.
        log.Subscribe(_ => throw new InvalidOperationException("broken listener"));
        log.Subscribe(first.Add);
        log.Subscribe(e =>
        {
            second.Add(e);
            log.Error("written from inside a listener"); // must not recurse
        });

        log.Error("bad");
        log.Warning("careful");
        log.Exception(new FormatException("odd"));

        Assert.Equal(new[] { LogKind.Error, LogKind.Warning, LogKind.Exception }, first.Select(e => e.Kind));
        // Three lines were logged from outside; a count above 3 would mean the listener's own
        // Error call had come back to it.
        Assert.Equal(3, second.Count);
        Assert.Equal("FormatException: odd", first[2].Text);
        Assert.Contains(nameof(LinesReachEverySubscriberWithKindAndStack), first[0].StackTrace);
    }

    [Fact]
    public void QualityLevelsByNameQuitAndOpenedAddresses()
    {
        var log = new PlatformLog();
        var lines = new List<LogEntry>();
        log.Subscribe(lines.Add);
        var app = new AppControl(log, AppControl.DefaultQualityNames);

        Assert.Equal("Fantastic", app.QualityName);
        Assert.Equal(0, app.QualityIndexOf("Fastest"));
        Assert.Equal(-1, app.QualityIndexOf("Ultra"));
        app.SetQualityLevel(0);
        // Index 99 names no level and is ignored, not clamped, so level 0 stays in force.
        app.SetQualityLevel(99);
        Assert.Equal("Fastest", app.QualityName);

        int quits = 0;
        app.QuitRequestedChanged += () => quits++;
        app.RequestQuit();
        // A repeated request keeps the flag set but must not raise the event a second time.
        app.RequestQuit();
        Assert.True(app.QuitRequested);
        Assert.Equal(1, quits);

        app.OpenAddress("market://details?id=x");
        Assert.Equal(new[] { "market://details?id=x" }, app.OpenedAddresses);
        Assert.Contains(lines, l => l.Text.Contains("market://details?id=x"));
    }

    [Fact]
    public void DeviceIdIsAStableDigestOrNotAvailable()
    {
        using var temp = new TempScope();
        var file = temp.Path("machine-id", ".txt");
        File.WriteAllText(file, "0123456789abcdef\n");
        var first = DeviceInfo.FromMachine(file).DeviceId;
        Assert.Equal(32, first.Length);
        Assert.Equal(first, DeviceInfo.FromMachine(file).DeviceId);
        Assert.DoesNotContain("0123456789abcdef", first);
        // An unreadable path yields a fixed text instead of an exception.
        Assert.Equal("n/a", DeviceInfo.FromMachine("/no/such/file").DeviceId);
    }
}
