using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Gearwick.Engine;
using Gearwick.Script.StandIns;

public static partial class Util
{
    /// <summary>True unless the network is unreachable.</summary>
    public static bool NetAvailable => HostServices.Network.Reachability != NetworkReachability.NotReachable;

    /// <summary>True when the network is reached over a local area network.</summary>
    public static bool IsWifi => HostServices.Network.Reachability == NetworkReachability.ReachableViaLocalAreaNetwork;

    public static string GetUDID() => HostServices.Device.UniqueIdentifier;

    /// <summary>
    /// The hardware address of the first interface named "en0" or having an address, in the system's
    /// order; empty when none has one.
    /// </summary>
    public static string GetMacAddress()
    {
        string address = "";
        foreach (var nic in HostServices.Device.NetworkInterfaces)
        {
            EngineLog.Log(nic.Description);
            address = nic.HardwareAddress;
            if (nic.Description == "en0" || address.Length > 0) break;
        }
        return address;
    }

    /// <summary>Model, name and graphics device (without "&lt;" "&gt;", 32 characters at most), memory sizes and the device id, as JSON.</summary>
    public static string GetDeviceInfo()
    {
        var device = HostServices.Device;
        return WriteJson(w =>
        {
            w.WriteString("dModel", Short(device.DeviceModel));
            w.WriteString("dName", Short(device.DeviceName));
            w.WriteString("gName", Short(device.GraphicsDeviceName));
            w.WriteNumber("gMemorySize", device.GraphicsMemorySize);
            w.WriteNumber("sMemorySize", device.SystemMemorySize);
            w.WriteString("uuid", device.UniqueIdentifier);
        });
    }

    public static string GetDeviceExtraInfo()
    {
        var device = HostServices.Device;
        string model = device.DeviceModel + "#" + device.DeviceTypeName + "#" + device.ProcessorType + "#" +
                       device.ProcessorCount + "##" + device.GraphicsDeviceName;
        return WriteJson(w =>
        {
            w.WriteString("device_model", model);
            w.WriteNumber("device_height", device.ScreenHeight);
            w.WriteNumber("device_width", device.ScreenWidth);
            w.WriteString("os_name", device.OperatingSystemFamily);
            w.WriteString("os_ver", device.OperatingSystem);
            w.WriteString("mac_addr", GetMacAddress());
            w.WriteString("udid", device.UniqueIdentifier);
            w.WriteString("network", IsWifi ? "wifi" : "4g");
            w.WriteString("app_channel", "official");
            w.WriteString("app_ver", "1.0.0.0");
        });
    }

    static string Short(string? text)
    {
        string s = (text ?? "").Replace("<", "").Replace(">", "");
        return s.Length > 32 ? s[..32] : s;
    }

    /// <summary>One JSON object without blanks; values are escaped (quotes, back-slashes, control characters).</summary>
    static string WriteJson(Action<Utf8JsonWriter> body)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}
