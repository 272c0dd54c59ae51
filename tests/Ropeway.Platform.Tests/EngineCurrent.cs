namespace Ropeway.Platform.Tests;

/// <summary>
/// Tests that make engines and read Engine.Current (the main camera, the pointer-over-interface
/// questions) run one after another: every new engine takes Engine.Current over.
/// </summary>
[CollectionDefinition(Name)]
public sealed class EngineCurrent
{
    public const string Name = "Engine.Current";
}
