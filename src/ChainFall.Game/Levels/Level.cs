namespace ChainFall.Game.Levels;

/// <summary>
/// One level of the catalogue: its stage files in play order and how they are presented. Numbers that
/// cannot be played (a spacing beyond a float's range, a camera move of negative time) are refused with
/// an <see cref="ArgumentException"/> naming the key.
/// </summary>
public sealed class Level
{
    public const float DefaultStageSpacing = 25f;
    public const float DefaultCameraMoveTime = 1f;

    public Level(string name, IReadOnlyList<TextAsset> stages, Scheme scheme,
        float stageSpacing = DefaultStageSpacing, float cameraMoveTime = DefaultCameraMoveTime, bool isBrightScene = false)
    {
        Name = name;
        Stages = stages;
        Scheme = scheme;
        StagesSpacing = ContentNumbers.Finite(stageSpacing, "stageSpacing");
        CameraMoveTime = ContentNumbers.NotNegative(cameraMoveTime, "cameraMoveTime", "a camera move takes zero seconds or more");
        IsBrightScene = isBrightScene;
    }

    /// <summary>Where the level was read from, for messages.</summary>
    public string Name { get; }
    public IReadOnlyList<TextAsset> Stages { get; }
    /// <summary>Distance along world x between consecutive stages; stage i stands at −spacing × i.</summary>
    public float StagesSpacing { get; }
    public float CameraMoveTime { get; }
    /// <summary>Carried with the level; nothing reads it.</summary>
    public bool IsBrightScene { get; }
    public Scheme Scheme { get; }

    public override string ToString() => Name;
}
