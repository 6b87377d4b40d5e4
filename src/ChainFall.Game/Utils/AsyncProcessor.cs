using ChainFall.Engine.Core;

namespace ChainFall.Game.Utils;

/// <summary>
/// A scene component with no behaviour of its own: services that are not components (the level
/// service, the scheme service, the dispatcher) start their timed routines on it. Keep its object
/// active for the whole run, since deactivating it stops every routine it hosts.
/// </summary>
public sealed class AsyncProcessor : Component
{
}
