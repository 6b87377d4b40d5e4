using ChainFall.Engine.Rendering;
using ChainFall.Game.UI.Controls;

namespace ChainFall.Launch;

/// <summary>
/// The window's start begins what needs nothing but the CPU on worker threads, so that it is ready when a
/// scene asks for it, while the main thread reads the catalogue, opens the data folder and waits on the
/// graphics library to open the window. A worker only fills plain pixel arrays: the HUD's pictures, each
/// painted once behind its own lazy value. The UI scene takes them on the main thread when it is built,
/// waiting for one still being painted; nothing here touches a scene, a service or the graphics library.
/// </summary>
public static class StartupHeadStart
{
    // In the order the UI scene asks for them: the balance's crystal and the ball counter first.
    private static readonly Func<Texture2D>[] Pictures = [() => UiPictures.Crystal, () => UiPictures.Ball, () => UiPictures.Hand, () => UiPictures.Play];

    /// <summary>Starts painting every HUD picture, each on a worker of its own; the tasks end with the pictures.</summary>
    /// <remarks>A picture that fails to paint fails again, the same way, where the UI scene asks for it on the main thread,
    /// and is reported there: the task's own failure is nobody's to observe.</remarks>
    public static Task<Texture2D>[] Begin() => Array.ConvertAll(Pictures, paint => Task.Run(paint));
}
