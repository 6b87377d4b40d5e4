namespace ChainFall.Engine.Container;

/// <summary>
/// Declares a part of the object graph. A scope runs its installers in the order given, each adding
/// bindings to the scope's <see cref="Binder"/>; nothing is created until every installer has run.
/// </summary>
public abstract class Installer : IInstaller
{
    public abstract void InstallBindings(Binder b);
}

/// <summary>
/// The installer contract, for a class that cannot derive from <see cref="Installer"/> (a settings
/// record or a scene component that carries its own references).
/// </summary>
public interface IInstaller
{
    void InstallBindings(Binder b);
}

/// <summary>An installer written as a lambda, for tests and small scenes.</summary>
public sealed class ActionInstaller(Action<Binder> install) : Installer
{
    public override void InstallBindings(Binder b) => install(b);
}
