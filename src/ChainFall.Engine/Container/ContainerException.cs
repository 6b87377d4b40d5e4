namespace ChainFall.Engine.Container;

/// <summary>A binding is missing, contradictory or cannot be made; the message names the type and who asked for it.</summary>
public sealed class ContainerException : Exception
{
    public ContainerException(string message, Exception? inner = null) : base(message, inner) { }
}
