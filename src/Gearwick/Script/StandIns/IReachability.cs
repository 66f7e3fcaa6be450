using Gearwick.Engine;

namespace Gearwick.Script.StandIns;

/// <summary>How the network is reached.</summary>
public interface IReachability
{
    NetworkReachability Reachability { get; }
}

/// <summary>The engine's answer, which a setting can force (<see cref="NetworkStatus.ForcedReachability"/>).</summary>
public sealed class EngineReachability : IReachability
{
    public NetworkReachability Reachability => NetworkStatus.Reachability;
}
