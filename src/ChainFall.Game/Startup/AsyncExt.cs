using System.Collections;
using ChainFall.Engine.Scenes;

namespace ChainFall.Game.Startup;

/// <summary>Waiting for something that finishes later inside a timed routine.</summary>
public static class AsyncExt
{
    /// <summary>Ends as soon as <paramref name="operation"/> is done; at once when it already is.</summary>
    public static IEnumerator Await(IAsyncOperation operation)
    {
        while (!operation.IsDone) yield return operation;
    }
}
