using System.Text.Json;
using Gearwick.Engine;
using Gearwick.Script.StandIns;
using Gearwick.Tests.Core;

namespace Gearwick.Tests.Script;

[Collection(CoreGlobalState.Name)]
public sealed class UtilDeviceTests : IDisposable
{
    sealed class FakeDevice : IDeviceInfo
    {
        public string DeviceModel { get; init; } = "Model \"X\" <Pro>";
        public string DeviceName { get; init; } = "a-name-that-is-much-longer-than-thirty-two-characters";
        public string DeviceTypeName => "Desktop";
        public string ProcessorType => "CPU \\ 9000";
        public int ProcessorCount => 8;
        public string GraphicsDeviceName => "GPU\n<1>";
        public int GraphicsMemorySize => 2048;
        public int SystemMemorySize => 16000;
        public string OperatingSystemFamily => "Linux";
        public string OperatingSystem => "Linux 6.1 \"stable\"";
        public string UniqueIdentifier => "0123456789abcdef0123456789abcdef";
        public int ScreenWidth => 1280;
        public int ScreenHeight => 720;
        public IReadOnlyList<NetworkInterfaceInfo> NetworkInterfaces { get; init; } = [];
    }

    sealed class FixedReachability(NetworkReachability value) : IReachability
    {
        public NetworkReachability Reachability => value;
    }

    public UtilDeviceTests() => HostServices.Reset();

    public void Dispose() => HostServices.Reset();

    [Fact]
    public void DeviceInfoIsValidJsonInOrderWithShortenedTexts()
    {
        HostServices.Device = new FakeDevice();
        string json = Util.GetDeviceInfo();
        Assert.StartsWith("{\"dModel\":\"Model \\\"X\\\" Pro\",\"dName\":", json);
        using var doc = JsonDocument.Parse(json);
        var props = doc.RootElement.EnumerateObject().ToList();
        Assert.Equal(new[] { "dModel", "dName", "gName", "gMemorySize", "sMemorySize", "uuid" }, props.Select(p => p.Name));
        Assert.Equal("Model \"X\" Pro", props[0].Value.GetString());
        Assert.Equal("a-name-that-is-much-longer-than-", props[1].Value.GetString());
        Assert.Equal("GPU\n1", props[2].Value.GetString());
        Assert.Equal(2048, props[3].Value.GetInt32());
        Assert.Equal("0123456789abcdef0123456789abcdef", props[5].Value.GetString());
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "wifi", true, true)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "4g", true, false)]
    [InlineData(NetworkReachability.NotReachable, "4g", false, false)]
    public void ExtraInfoNamesTheNetwork(NetworkReachability reach, string network, bool available, bool wifi)
    {
        HostServices.Device = new FakeDevice
        {
            NetworkInterfaces = [new("lo", "lo", ""), new("eth0", "eth0", "A0B1C2D3E4F5"), new("wlan0", "wlan0", "001122334455")],
        };
        HostServices.Network = new FixedReachability(reach);
        using var doc = JsonDocument.Parse(Util.GetDeviceExtraInfo());
        var root = doc.RootElement;
        Assert.Equal(
            new[] { "device_model", "device_height", "device_width", "os_name", "os_ver", "mac_addr", "udid", "network", "app_channel", "app_ver" },
            root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Model \"X\" <Pro>#Desktop#CPU \\ 9000#8##GPU\n<1>", root.GetProperty("device_model").GetString());
        Assert.Equal(720, root.GetProperty("device_height").GetInt32());
        Assert.Equal("Linux 6.1 \"stable\"", root.GetProperty("os_ver").GetString());
        Assert.Equal("A0B1C2D3E4F5", root.GetProperty("mac_addr").GetString());
        Assert.Equal(network, root.GetProperty("network").GetString());
        Assert.Equal(("official", "1.0.0.0"), (root.GetProperty("app_channel").GetString(), root.GetProperty("app_ver").GetString()));
        Assert.Equal((available, wifi), (Util.NetAvailable, Util.IsWifi));
    }

    [Fact]
    public void MacAddressStopsAtEn0OrTheFirstAddress()
    {
        HostServices.Device = new FakeDevice { NetworkInterfaces = [new("lo", "lo", ""), new("en0", "en0", ""), new("eth1", "eth1", "FFFF")] };
        Assert.Equal("", Util.GetMacAddress());
        HostServices.Device = new FakeDevice { NetworkInterfaces = [] };
        Assert.Equal("", Util.GetMacAddress());
    }

    [Fact]
    public void TheRealMachineGivesAnIdentifierAndValidJson()
    {
        using var doc = JsonDocument.Parse(Util.GetDeviceExtraInfo());
        Assert.Equal(32, Util.GetUDID().Length);
        Assert.Equal(Util.GetUDID(), doc.RootElement.GetProperty("udid").GetString());
    }
}
