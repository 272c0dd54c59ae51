namespace Ropeway.Platform;

public sealed class Engine
{
}
