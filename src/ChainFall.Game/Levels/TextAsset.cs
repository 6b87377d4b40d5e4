namespace ChainFall.Game.Levels;

/// <summary>
/// A text from the content folder, such as a stage file, with the name it is reported under. A text made
/// with a reader is read each time it is asked for, so a catalogue holds only names until a level loads.
/// </summary>
public sealed class TextAsset
{
    private readonly string? _text;
    private readonly Func<string>? _read;

    /// <summary>A text already in memory.</summary>
    public TextAsset(string name, string text)
    {
        Name = name;
        _text = text;
    }

    /// <summary>A text read by <paramref name="read"/> whenever it is asked for; the reader throws with a message naming the file.</summary>
    public TextAsset(string name, Func<string> read)
    {
        Name = name;
        _read = read;
    }

    /// <summary>The path inside the content folder, used in messages.</summary>
    public string Name { get; }

    /// <summary>The text; reading it may throw what the reader throws (a stage file's reader throws a <c>StageFileException</c>).</summary>
    public string Text => _text ?? _read!();

    public override string ToString() => Name;
}
