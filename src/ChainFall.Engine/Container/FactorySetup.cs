/*
 * Carries the choices made in FactoryBindingBuilder's From methods; Kind tells which other
 * properties apply.
 */
using ChainFall.Engine.Scenes;

namespace ChainFall.Engine.Container;

/// <summary>
/// Unset is the default until a From method succeeds.
/// </summary>
internal enum FactoryKind { Unset, Template, NewObject, Method, Pool }

/// <summary>How a bound factory makes its objects.</summary>
internal sealed class FactorySetup(Type valueType)
{
    public Type ValueType { get; } = valueType;
    public FactoryKind Kind { get; set; }
    /// <summary>
    /// Filled for both Template and Pool kinds.
    /// </summary>
    public Template? Template { get; set; }
    public string? ObjectName { get; set; }
    public Delegate? Method { get; set; }
    public int InitialSize { get; set; }
    public string? PoolName { get; set; }
}
