using ChainFall.Engine.Storage;
using ChainFall.Authoring;

namespace ChainFall.Editor;

// Undo and redo, saving, and leaving: unsaved work is never lost without the designer saying so.
public sealed partial class EditSession
{
    /// <summary>True while the editor asks what to do with unsaved changes before it quits.</summary>
    public bool IsAsking { get; private set; }

    /// <summary>True once the designer has chosen to leave; the window closes after this frame.</summary>
    public bool HasQuit { get; private set; }

    /// <summary>Called once when the designer has chosen to leave (the window closes itself with it).</summary>
    public Action? OnQuit { get; set; }

    public void Undo()
    {
        StandUp(quiet: true);
        if (_history.Undo() is not { } stage) { Status = "Nothing to undo"; return; }
        Refill(stage);
        Status = "Undone";
    }

    public void Redo()
    {
        StandUp(quiet: true);
        if (_history.Redo() is not { } stage) { Status = "Nothing to redo"; return; }
        Refill(stage);
        Status = "Redone";
    }

    /// <summary>
    /// Writes the stage as last edited (never a pushed, fallen stage) atomically to its file, byte for
    /// byte what <c>stage normalize</c> prints; a link is written through into the file it points at.
    /// </summary>
    public bool Save()
    {
        try
        {
            AtomicFile.WriteAllText(_path, AuthorLayouts.FileText(_history.Current), LinkRule.WriteThrough);
            _saved = _history.Current;
            Status = $"Saved {AuthorLayouts.Describe(Grid, Path.GetFileName(_path))}";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Status = $"Not saved: {e.Message}";
            return false;
        }
    }

    /// <summary>
    /// The designer wants to leave (Escape, Quit, or the window's close button): true when the editor
    /// may close now; with unsaved changes it asks first and answers false.
    /// </summary>
    public bool RequestQuit()
    {
        StandUp(quiet: true);
        if (!HasUnsavedChanges)
        {
            Leave();
            return true;
        }
        IsAsking = true;
        Status = "The stage has changes that are not saved: save them, quit without them, or keep editing (Escape)";
        return false;
    }

    /// <summary>The prompt's first answer: saves, and leaves only when the save worked.</summary>
    public void SaveAndQuit()
    {
        if (!Save())
        {
            IsAsking = true;
            return;
        }
        Leave();
    }

    public void QuitWithoutSaving() => Leave();

    public void KeepEditing()
    {
        IsAsking = false;
        Status = "Still editing";
    }

    private void Leave()
    {
        IsAsking = false;
        if (HasQuit) return;
        HasQuit = true;
        OnQuit?.Invoke();
    }
}
