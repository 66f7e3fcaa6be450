/*
 * Turns a chosen log level into an ordered list of name and value pairs describing the device,
 * then writes each pair to the engine log. LogSystemInfo passes the component's level to the
 * static SystemInfoLines, which builds the whole list before the first line is written. That
 * method adds some pairs itself and takes the rest from two iterators, one shared by the two
 * higher levels and one used for the highest alone. Some values are read from the engine at the
 * time of the call, others are constants written here.
 */
using Gearwick.Engine;
using Gearwick.Engine.Rendering;

/// <summary>
/// The levels are matched one by one and not compared by size, so a new member gives no lines until
/// SystemInfoLines has a case for it.
/// </summary>
public enum LogLevel { None = 0, Less = 1, More = 2, All = 3 }

/// <summary>
/// Writes the device's capabilities to the log, one "name: value" line each, as much as
/// <see cref="logLevel"/> asks; the device rule tiers and camera references are scene data. Main thread only.
/// </summary>
public sealed class MobileDeviceConfig : Behaviour
{
    /// <summary>
    /// The default gives the 16 lines of MoreLines.
    /// </summary>
    public LogLevel logLevel = LogLevel.More;

    public bool forceTurnOff1;
    public List<string> deviceNameList1 = new();
    public List<string> gpuNameList1 = new();
    public int minGraphicsMemorySize1;
    public int minSystemMemorySize1 = 6000;

    public bool forceTurnOff2;
    public List<string> deviceNameList2 = new();
    public List<string> gpuNameList2 = new();
    public int minGraphicsMemorySize2;
    public int minSystemMemorySize2 = 6000;

    public SceneObject? cameraHolder;
    public List<Camera> cameras = new();

    /// <summary>
    /// Runs only when called, since the class overrides no lifecycle method. At None the list is
    /// empty and nothing is logged.
    /// </summary>
    public void LogSystemInfo()
    {
        foreach (var (name, value) in SystemInfoLines(logLevel)) EngineLog.Log(name + ": " + value);
    }

    /// <summary>The lines of one level, in the order they are written.</summary>
    public static List<(string Name, object Value)> SystemInfoLines(LogLevel level)
    {
        // A list and not a dictionary, because order matters and a name can occur twice: at All,
        // systemMemorySize comes once from MoreLines and once near the end.
        var lines = new List<(string, object)>();
        switch (level)
        {
            // These three names also occur in MoreLines, so More still covers everything Less
            // reports, though in another order.
            case LogLevel.Less:
                lines.Add(("graphicsDeviceName", DeviceInfo.GraphicsDeviceName));
                lines.Add(("graphicsMemorySize", DeviceInfo.GraphicsMemorySize));
                lines.Add(("systemMemorySize", DeviceInfo.SystemMemorySize));
                break;
            case LogLevel.More:
                lines.AddRange(MoreLines());
                break;
            // Gives 55 lines: 3 here, 16 from MoreLines, 2 more, 30 from Capabilities and 4 to
            // close.
            case LogLevel.All:
                lines.Add(("batteryLevel", -1f));
                lines.Add(("batteryStatus", "Unknown"));
                lines.Add(("copyTextureSupport", "Basic, Copy3D, DifferentTypes, TextureToRT, RTToTexture"));
                lines.AddRange(MoreLines());
                lines.Add(("supportedRandomWriteTargetCount", 0));
                lines.Add(("supportedRenderTargetCount", 1));
                foreach (var (name, supported) in Capabilities()) lines.Add((name, supported));
                lines.Add(("systemMemorySize", DeviceInfo.SystemMemorySize));
                lines.Add(("unsupportedIdentifier", "n/a"));
                lines.Add(("usesLoadStoreActions", false));
                lines.Add(("usesReversedZBuffer", false));
                break;
        }
        // None and undefined values match no case and return the empty list, not null.
        return lines;
    }

    /// <summary>
    /// The body runs only while AddRange enumerates it, so device values are read at that moment.
    /// </summary>
    static IEnumerable<(string, object)> MoreLines()
    {
        // With the Null device, vendor and version become "n/a" and the shader level 0; any other
        // device type gets the fixed OpenGL texts and 33, not values asked of the driver.
        bool headless = Graphics.DeviceType == GraphicsDeviceType.Null;
        yield return ("deviceModel", DeviceInfo.DeviceModel);
        yield return ("deviceName", DeviceInfo.DeviceName);
        yield return ("deviceType", DeviceInfo.DeviceType);
        yield return ("deviceUniqueIdentifier", DeviceInfo.DeviceUniqueIdentifier);
        yield return ("graphicsDeviceID", 0);
        yield return ("graphicsDeviceName", DeviceInfo.GraphicsDeviceName);
        yield return ("graphicsDeviceType", Graphics.DeviceType);
        yield return ("graphicsDeviceVendor", headless ? "n/a" : "OpenGL");
        yield return ("graphicsDeviceVendorID", 0);
        yield return ("graphicsDeviceVersion", headless ? "n/a" : "OpenGL 3.3");
        yield return ("graphicsMemorySize", DeviceInfo.GraphicsMemorySize);
        yield return ("graphicsMultiThreaded", false);
        yield return ("graphicsShaderLevel", headless ? 0 : 33);
        yield return ("graphicsUVStartsAtTop", false);
        yield return ("systemMemorySize", DeviceInfo.SystemMemorySize);
        yield return ("operatingSystem", DeviceInfo.OperatingSystemText);
    }

    /// <summary>
    /// Yield order is log order. Only the last entry depends on the running device; the others are
    /// constants, to be edited here when engine support changes.
    /// </summary>
    static IEnumerable<(string, bool)> Capabilities()
    {
        bool gpu = Graphics.DeviceType != GraphicsDeviceType.Null;
        // Asks about the one format RGB111110Float; the last line is true only if that is
        // supported and the device is not Null.
        bool floatTargets = Graphics.SupportsRenderTextureFormat(RenderTextureFormat.RGB111110Float);
        yield return ("supports2DArrayTextures", false);
        yield return ("supports32bitsIndexBuffer", false);
        yield return ("supports3DRenderTextures", false);
        yield return ("supports3DTextures", false);
        yield return ("supportsAccelerometer", false);
        yield return ("supportsAsyncCompute", false);
        yield return ("supportsAsyncGPUReadback", false);
        yield return ("supportsAudio", true);
        yield return ("supportsComputeShaders", false);
        yield return ("supportsCubemapArrayTextures", false);
        yield return ("supportsGeometryShaders", false);
        yield return ("supportsGraphicsFence", false);
        yield return ("supportsGyroscope", false);
        yield return ("supportsHardwareQuadTopology", false);
        yield return ("supportsInstancing", false);
        yield return ("supportsLocationService", false);
        yield return ("supportsMipStreaming", false);
        yield return ("supportsMotionVectors", false);
        yield return ("supportsMultisampleAutoResolve", false);
        yield return ("supportsMultisampledTextures", false);
        yield return ("supportsRawShadowDepthSampling", false);
        yield return ("supportsRayTracing", false);
        yield return ("supportsSeparatedRenderTargetsBlend", false);
        yield return ("supportsSetConstantBuffer", false);
        yield return ("supportsShadows", false);
        yield return ("supportsSparseTextures", false);
        yield return ("supportsTessellationShaders", false);
        yield return ("supportsTextureWrapMirrorOnce", false);
        yield return ("supportsVibration", false);
        yield return ("supportsFloatRenderTargets", gpu && floatTargets);
    }
}
