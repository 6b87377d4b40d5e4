namespace ChainFall.Engine.Container;

/// <summary>How often a binding makes its object.</summary>
public enum Lifetime
{
    /// <summary>A new object for every request.</summary>
    Transient,
    /// <summary>One object per scope, made when first asked for and shared by everyone who asks.</summary>
    Single,
}
