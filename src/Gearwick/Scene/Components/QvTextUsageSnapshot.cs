using Gearwick.Engine;

/// <summary>An empty marker kept for scenes that carry it.</summary>
public sealed class QvTextUsageSnapshot : Behaviour
{
}
