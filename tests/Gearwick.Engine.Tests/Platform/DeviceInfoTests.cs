/*
 * Checks the device identifier, the machine description and the forced network state. The
 * identifier is kept in a file in the persistent folder, so UsePersistent points the application
 * at subfolders of a temporary root, each standing for one install. Dispose undoes both static
 * changes, the folders and the forced reachability.
 */
using Gearwick.Engine;

namespace Gearwick.Engine.Tests.Platform;

public sealed class DeviceInfoTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "gw-dev-" + Guid.NewGuid().ToString("N"));
    readonly AppFolders _old = Application.Folders;

    public void Dispose()
    {
        Application.UseFolders(_old);
        NetworkStatus.ForcedReachability = null;
        // Tests that never switch folders leave no root behind, and Directory.Delete throws when
        // the folder is missing.
        if (Directory.Exists(_root)) Directory.Delete(_root, true);
    }

    /// <summary>
    /// Copies the saved folders and changes the persistent path alone, so the other paths stay
    /// valid.
    /// </summary>
    void UsePersistent(string sub) => Application.UseFolders(_old with { PersistentDataPath = Path.Combine(_root, sub) });

    [Fact]
    public void TheUniqueIdentifierIsKeptPerInstall()
    {
        UsePersistent("a");
        string first = DeviceInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, File.ReadAllText(Path.Combine(_root, "a", DeviceInfo.UniqueIdFileName)));

        UsePersistent("b");
        string other = DeviceInfo.DeviceUniqueIdentifier;
        Assert.NotEqual(first, other);

        UsePersistent("a"); // the same install again
        // The value must come from folder a again, so an identifier remembered from folder b may
        // not be handed out here.
        Assert.Equal(first, DeviceInfo.DeviceUniqueIdentifier);
    }

    [Fact]
    public void AnUnreadableIdentifierFileIsReplaced()
    {
        Directory.CreateDirectory(Path.Combine(_root, "c"));
        File.WriteAllText(Path.Combine(_root, "c", DeviceInfo.UniqueIdFileName), "not an id");
        UsePersistent("c");
        // Reading the property is what replaces the bad text; the new identifier is also written
        // back, so that later runs agree on it.
        string id = DeviceInfo.DeviceUniqueIdentifier;
        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_root, "c", DeviceInfo.UniqueIdFileName)));
    }

    [Fact]
    public void TheMachineDescribesItselfAsALinuxDesktop()
    {
        Assert.Equal((DeviceType.Desktop, OperatingSystemFamily.Linux), (DeviceInfo.DeviceType, DeviceInfo.OperatingSystemFamily));
        Assert.True(DeviceInfo.ProcessorCount > 0);
        Assert.True(DeviceInfo.SystemMemorySize > 0);
        Assert.False(string.IsNullOrEmpty(DeviceInfo.ProcessorType));
        Assert.False(string.IsNullOrEmpty(DeviceInfo.DeviceModel));
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void ReachabilityCanBeForced(NetworkReachability forced)
    {
        NetworkStatus.ForcedReachability = forced;
        Assert.Equal(forced, NetworkStatus.Reachability);
    }
}
