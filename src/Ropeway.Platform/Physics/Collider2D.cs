using Ropeway.Platform.Scene;

namespace Ropeway.Platform.Physics;

/// <summary>A 2D trigger shape on a scene object. Contacts are reported to the components of both objects.</summary>
public abstract class Collider2D : Component
{
}
