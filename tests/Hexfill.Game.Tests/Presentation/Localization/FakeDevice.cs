/*
 * Replaces the device port in tests: language, system description and data folder stay settable
 * after construction, while version, package, model and id are constant, so no value comes from
 * the host machine.
 */
using Hexfill.Engine.Ports;

namespace Hexfill.Game.Tests.Presentation.Localization;

/// <summary>A device whose language and system description the test chooses.</summary>
internal sealed class FakeDevice(string language = "EN", string operatingSystem = "Linux") : IDevice
{
    public string SystemLanguage { get; set; } = language;
    public string OperatingSystem { get; set; } = operatingSystem;
    public string AppVersion => "1.0.0";
    public string PackageId => "com.hexfill.game";
    public string DeviceModel => "test";
    public string DeviceId => "test-device";
    public string DataFolder { get; set; } = "";
}
