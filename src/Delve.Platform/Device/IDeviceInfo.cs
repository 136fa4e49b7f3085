namespace Delve.Platform;

/// <summary>Facts about the device the program runs on.</summary>
public interface IDeviceInfo
{
    /// <summary>A stable id of the device, or "n/a" when there is none.</summary>
    string DeviceId { get; }

    /// <summary>The English name of the system language, for example "English" or "Russian".</summary>
    string SystemLanguage { get; }
}
