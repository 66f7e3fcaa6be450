/*
 * Lets the helpers read facts about hardware, operating system, screen and network without calling
 * the engine themselves. HostServices.Device holds the implementation in use, a MachineDeviceInfo
 * unless something else is put there. That class keeps no state: each property asks the engine
 * again when it is read, so nothing here needs initializing or refreshing.
 */
using Gearwick.Engine;

namespace Gearwick.Script.StandIns;

/// <summary>What the helpers report about the machine.</summary>
public interface IDeviceInfo
{
    string DeviceModel { get; }
    string DeviceName { get; }
    string DeviceTypeName { get; }
    string ProcessorType { get; }
    int ProcessorCount { get; }
    string GraphicsDeviceName { get; }
    int GraphicsMemorySize { get; }
    int SystemMemorySize { get; }
    string OperatingSystemFamily { get; }
    string OperatingSystem { get; }
    string UniqueIdentifier { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    IReadOnlyList<NetworkInterfaceInfo> NetworkInterfaces { get; }
}

/// <summary>The real machine, as the engine reads it.</summary>
public sealed class MachineDeviceInfo : IDeviceInfo
{
    public string DeviceModel => DeviceInfo.DeviceModel;
    public string DeviceName => DeviceInfo.DeviceName;
    /// <summary>
    /// Handed out as the text ToString gives, so readers compare strings and a renamed engine value
    /// would change what they see.
    /// </summary>
    public string DeviceTypeName => DeviceInfo.DeviceType.ToString();
    public string ProcessorType => DeviceInfo.ProcessorType;
    public int ProcessorCount => DeviceInfo.ProcessorCount;
    public string GraphicsDeviceName => DeviceInfo.GraphicsDeviceName;
    public int GraphicsMemorySize => DeviceInfo.GraphicsMemorySize;
    public int SystemMemorySize => DeviceInfo.SystemMemorySize;
    public string OperatingSystemFamily => DeviceInfo.OperatingSystemFamily.ToString();
    public string OperatingSystem => DeviceInfo.OperatingSystemText;
    public string UniqueIdentifier => DeviceInfo.DeviceUniqueIdentifier;
    public int ScreenWidth => Gearwick.Engine.Input.Screen.Width;
    public int ScreenHeight => Gearwick.Engine.Input.Screen.Height;
    public IReadOnlyList<NetworkInterfaceInfo> NetworkInterfaces => NetworkStatus.GetInterfaces();
}
