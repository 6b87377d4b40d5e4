namespace ChainFall.Game.Levels;

/// <summary>A text from the content folder, such as a stage file, with the name it is reported under.</summary>
public sealed class TextAsset
{
    public TextAsset(string name, string text)
    {
        Name = name;
        Text = text;
    }

    /// <summary>The path inside the content folder, used in messages.</summary>
    public string Name { get; }
    public string Text { get; }

    public override string ToString() => Name;
}
