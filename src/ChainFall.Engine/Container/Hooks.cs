namespace ChainFall.Engine.Container;

/// <summary>Run once, in binding order, after a container scope's bindings are made.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>Run once per frame on the main thread for as long as the container scope lives.</summary>
public interface ITickable
{
    void Tick();
}
