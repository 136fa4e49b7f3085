namespace Delve.Platform;

/// <summary>What the host chooses when it makes a runtime.</summary>
public sealed class PlatformOptions
{
    public required IFrameClock Clock { get; init; }

    public required DataFolder Data { get; init; }

    /// <summary>The folder of built-in resources; null for none.</summary>
    public string? ContentFolder { get; init; }

    public required IDeviceInfo Device { get; init; }

    public required ILocalClock LocalClock { get; init; }

    public PlatformLog? Log { get; init; }

    public ComponentTypes? ComponentTypes { get; init; }

    public IReadOnlyList<string>? QualityNames { get; init; }

    /// <summary>The key of the built-in text asset holding the templates' style sheet.</summary>
    public string StyleSheet { get; init; } = "ui/styles";

    /// <summary>Names of pictures the front end draws itself: each is a built-in picture without a file.</summary>
    public Func<string, bool>? DrawnPictures { get; init; }

    /// <summary>Sounds the front end makes itself: the length in seconds of a built-in sound without a file, 0 for none.</summary>
    public Func<string, float>? MadeSounds { get; init; }
}
