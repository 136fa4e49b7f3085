namespace Delve.Browser.Tests;

/// <summary>Finds the Chromium to drive: DELVE_CHROMIUM, else "chromium" on the PATH. Playwright never downloads one.</summary>
internal static class Chromium
{
    public const string NotFound = "Chromium not found: install the chromium package or set DELVE_CHROMIUM";

    /// <summary>Switches that keep the browser from reaching out on its own.</summary>
    public static readonly string[] QuietArgs = { "--disable-background-networking", "--disable-component-update", "--disable-sync" };

    public static string? Find()
    {
        var set = Environment.GetEnvironmentVariable("DELVE_CHROMIUM");
        if (!string.IsNullOrEmpty(set))
        {
            return File.Exists(set) ? set : null;
        }

        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, "chromium");
            if (dir.Length > 0 && File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}

/// <summary>A test that needs Chromium; it is skipped, with the reason, when there is none.</summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (Chromium.Find() == null)
        {
            Skip = Chromium.NotFound;
        }
    }
}

/// <summary>A table of tests that need Chromium; skipped, with the reason, when there is none.</summary>
public sealed class BrowserTheoryAttribute : TheoryAttribute
{
    public BrowserTheoryAttribute()
    {
        if (Chromium.Find() == null)
        {
            Skip = Chromium.NotFound;
        }
    }
}
