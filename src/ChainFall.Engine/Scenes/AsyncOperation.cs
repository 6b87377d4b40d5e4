namespace ChainFall.Engine.Scenes;

/// <summary>Something that finishes later; timed routines can wait for it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
    /// <summary>0 up to 1.</summary>
    float Progress { get; }
}

/// <summary>The loading of one scene: progress while its builder runs, done once it has finished.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; set; }
    /// <summary>Raised once, on the main thread, when the scene has loaded.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
