namespace Hexfill.Engine.Ports;

/// <summary>Facts about the machine and the app.</summary>
public interface IDevice
{
    /// <summary>Two letters, upper case, e.g. "EN".</summary>
    string SystemLanguage { get; }
    string OperatingSystem { get; }
    string AppVersion { get; }
    string PackageId { get; }
    string DeviceModel { get; }
    string DeviceId { get; }

    /// <summary>The folder that holds the player's data and the log, to tell the player; empty where there is none.</summary>
    string DataFolder => "";
}
