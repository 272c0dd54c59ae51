namespace Ropeway.Desktop.Tests;

/// <summary>
/// Tests that open a window run one after another: concurrent "xvfb-run -a" calls can pick the
/// same display number and fail each other. The screenshots they share are taken once.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<PlaceholderScreenshot>, ICollectionFixture<InterfaceShots>, ICollectionFixture<GameShots>
{
    public const string Name = "window";
}
