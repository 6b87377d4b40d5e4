using ChainFall.Content;
using ChainFall.Game.Grid.Templates;
using ChainFall.Game.Settings;

namespace ChainFall.Launch;

/// <summary>
/// The level catalogue of a play session, read at once or on a worker thread while the main thread opens the
/// data folder, the services and the window. The worker only reads files into settings records; the session
/// takes them on the main thread, waiting for a read still going on.
/// </summary>
public sealed class SessionCatalogue
{
    private readonly Task<GameSettingsInstaller> _reading;
    private readonly int? _chosenLevel;

    private SessionCatalogue(Task<GameSettingsInstaller> reading, int? chosenLevel)
    {
        _reading = reading;
        _chosenLevel = chosenLevel;
    }

    /// <summary>Begins reading the catalogue of <paramref name="contentDir"/> (null: beside the program), on a worker when <paramref name="onWorker"/>.</summary>
    public static SessionCatalogue Begin(string? contentDir, int? chosenLevel, StageTemplates templates, bool onWorker)
    {
        var reading = new Task<GameSettingsInstaller>(() => CatalogueReader.Read(ContentFolder.Locate(contentDir), templates.Domino, templates.Crystal));
        if (onWorker) reading.Start();
        else reading.RunSynchronously();
        return new SessionCatalogue(reading, chosenLevel);
    }

    /// <summary>
    /// The catalogue, once read. Throws <see cref="ContentException"/> with a message for the player when it cannot
    /// be read, or when the level chosen with --level is beyond it.
    /// </summary>
    public GameSettingsInstaller Take()
    {
        var catalogue = _reading.GetAwaiter().GetResult();
        if (_chosenLevel is { } level && level >= catalogue.Levels.Count)
            throw new ContentException($"--level {level} is beyond the catalogue, which has levels 0 to {catalogue.Levels.Count - 1}");
        return catalogue;
    }
}
