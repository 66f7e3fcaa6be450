namespace Gearwick.Tests.Core;

/// <summary>Tests that touch the process-wide logger, engine log, clock, pass queue or dispatcher run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class CoreGlobalState
{
    public const string Name = "Core global state";
}
