using ChainFall.Engine.Rendering;
using ChainFall.Game.Audio;
using ChainFall.Game.UI.Controls;

namespace ChainFall.Launch;

/// <summary>
/// The window's start begins what needs nothing but the CPU on worker threads, so that it is ready when the
/// start asks for it, while the main thread reads the command line, opens the data folder and waits on the
/// graphics library to open the window. A worker only fills plain arrays: the HUD's pictures, each painted once
/// behind its own lazy value, and the game's sound clips. The main thread takes them where it used to make them,
/// waiting for one still being made; nothing here touches a scene, a service or the graphics library.
/// </summary>
public sealed class StartupHeadStart
{
    // In the order the UI scene asks for them: the balance's crystal and the ball counter first.
    private static readonly Func<Texture2D>[] PicturesToPaint = [() => UiPictures.Crystal, () => UiPictures.Ball, () => UiPictures.Hand, () => UiPictures.Play];

    private StartupHeadStart(Task<Texture2D>[] pictures, Task<SoundBank> sounds)
    {
        Pictures = pictures;
        Sounds = sounds;
    }

    /// <summary>The HUD's pictures, each painted on a worker of its own.</summary>
    /// <remarks>A picture that fails to paint fails again, the same way, where the UI scene asks for it on the main
    /// thread, and is reported there: the task's own failure is nobody's to observe.</remarks>
    public Task<Texture2D>[] Pictures { get; }

    /// <summary>The game's sound clips, made on a worker.</summary>
    public Task<SoundBank> Sounds { get; }

    /// <summary>Starts the work; the main thread goes on at once.</summary>
    public static StartupHeadStart Begin() => new(Array.ConvertAll(PicturesToPaint, paint => Task.Run(paint)), Task.Run(() => new SoundBank()));
}
