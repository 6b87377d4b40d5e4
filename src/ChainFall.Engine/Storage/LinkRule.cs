namespace ChainFall.Engine.Storage;

/// <summary>
/// How a write treats a target path that is a symbolic link. The writer cannot know whose file it is
/// writing, so every caller says: a designer's stage is theirs to link anywhere, a save is not.
/// </summary>
public enum LinkRule
{
    /// <summary>A designer's output: the link stays and the file it points at gets the new content.</summary>
    WriteThrough,

    /// <summary>A file of the data folder: a link is never followed out of the folder it stands in.</summary>
    StayInFolder,
}
