namespace Delve.Platform;

/// <summary>
/// What the program asks of the device: quality level, frame rate, screen sleep,
/// quitting, opening addresses and sharing. Opened addresses and shares are recorded and logged.
/// </summary>
public sealed class AppControl
{
    private readonly PlatformLog _log;
    private readonly List<string> _openedAddresses = new();
    private readonly string[] _qualityNames;

    public AppControl(PlatformLog log, IEnumerable<string> qualityNames)
    {
        _log = log;
        _qualityNames = qualityNames.ToArray();
        QualityLevel = _qualityNames.Length - 1;
    }

    public static readonly string[] DefaultQualityNames =
        { "Fastest", "Fast", "Simple", "Good", "Beautiful", "Fantastic" };

    public IReadOnlyList<string> QualityNames => _qualityNames;

    public int QualityLevel { get; private set; }

    public string QualityName => QualityLevel >= 0 && QualityLevel < _qualityNames.Length ? _qualityNames[QualityLevel] : string.Empty;

    /// <summary>The index of a quality level by name, or -1.</summary>
    public int QualityIndexOf(string name) => Array.IndexOf(_qualityNames, name);

    public void SetQualityLevel(int index)
    {
        if (index >= 0 && index < _qualityNames.Length)
        {
            QualityLevel = index;
        }
    }

    /// <summary>Frames per second the host aims at; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 30;

    public int PixelLightCount { get; set; } = 4;

    public bool NeverSleep { get; set; }

    public bool QuitRequested { get; private set; }

    public event Action? QuitRequestedChanged;

    public void RequestQuit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        _log.Message("Quit requested");
        QuitRequestedChanged?.Invoke();
    }

    public IReadOnlyList<string> OpenedAddresses => _openedAddresses;

    /// <summary>Raised for each address the game asks to open.</summary>
    public event Action<string>? AddressOpened;

    public void OpenAddress(string address)
    {
        _openedAddresses.Add(address);
        _log.Message("Open address: " + address);
        AddressOpened?.Invoke(address);
    }

    private readonly List<(string Kind, string Value)> _shares = new();

    /// <summary>Every share in order: ("text", the text) or ("file", the file's full path).</summary>
    public IReadOnlyList<(string Kind, string Value)> Shares => _shares;

    /// <summary>Raised for each share with its kind and value.</summary>
    public event Action<string, string>? Shared;

    /// <summary>Offers a text to share (a front end offers it to copy).</summary>
    public void ShareText(string text) => Share("text", text);

    /// <summary>Offers a file of the data folder to share.</summary>
    public void ShareFile(string fullPath) => Share("file", fullPath);

    private void Share(string kind, string value)
    {
        _shares.Add((kind, value));
        _log.Message("Share " + kind + ": " + value.Length + " characters");
        Shared?.Invoke(kind, value);
    }
}
