namespace Gearwick.Core.PendingManagers;

/// <summary>Stand-in for the script helpers' environment check until the helpers land; it always passes.</summary>
public static class Util
{
    public static bool CheckEnvironment() => true;
}
