namespace Ropeway.Platform.Tests;

/// <summary>Tests that read Engine.Current run one after another: each new engine takes it over.</summary>
[CollectionDefinition(Name)]
public sealed class EngineCurrent
{
    public const string Name = "Engine.Current";
}
