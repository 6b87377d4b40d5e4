
namespace ChainFall.Editor;

/// <summary>
/// Undo and redo for the stage editor, kept as whole stage files: every change the designer makes is
/// committed as the stage's text, so undoing refills the stage exactly as it was, whatever the change.
/// </summary>
public sealed class EditHistory
{
    /// <summary>Changes kept for undo; the oldest go first.</summary>
    public const int Capacity = 200;

    private readonly LinkedList<string> _undo = new();
    private readonly Stack<string> _redo = new();

    public EditHistory(string initial) => Current = initial;

    /// <summary>The stage as it is now.</summary>
    public string Current { get; private set; }
    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Records <paramref name="stage"/> as the new state; false (nothing recorded) when nothing changed.</summary>
    public bool Commit(string stage)
    {
        if (stage == Current) return false;
        _undo.AddLast(Current);
        if (_undo.Count > Capacity) _undo.RemoveFirst();
        _redo.Clear();
        Current = stage;
        return true;
    }

    /// <summary>The state before the last change, or null when there is none.</summary>
    public string? Undo()
    {
        if (_undo.Last is not { } last) return null;
        _undo.RemoveLast();
        _redo.Push(Current);
        return Current = last.Value;
    }

    /// <summary>The state the last undo left, or null when there is none.</summary>
    public string? Redo()
    {
        if (_redo.Count == 0) return null;
        _undo.AddLast(Current);
        return Current = _redo.Pop();
    }
}
