using ChainFall.Engine.Input;

namespace ChainFall.Editor;

// The keyboard: Delete, Ctrl+Z and Ctrl+Y, Ctrl+S, and Escape, which leaves a tool, then asks to quit.
public sealed partial class EditSession
{
    private void ReadKeys()
    {
        var keys = Keyboard.Of(Runtime);
        if (IsAsking)
        {
            if (keys.WasPressed(Key.Escape)) KeepEditing();
            return;
        }
        if (keys.WasPressed(Key.Delete)) DeleteSelected();
        if (keys.IsControlHeld && keys.WasPressed(Key.Z)) Undo();
        if (keys.IsControlHeld && keys.WasPressed(Key.Y)) Redo();
        if (keys.IsControlHeld && keys.WasPressed(Key.S)) Save();
        if (keys.WasPressed(Key.Escape)) Escape();
    }

    /// <summary>Escape: a playing stage stands up, a tool is left for Select, a selection is dropped; then it asks to quit.</summary>
    public void Escape()
    {
        if (IsPlaying) StandUp();
        else if (Tool != EditTool.Select)
        {
            Tool = EditTool.Select;
            Status = "Select: click a piece to pick it, drag it to move it";
        }
        else if (_selected is not null)
        {
            Select(null);
            Status = "Nothing selected";
        }
        else RequestQuit();
    }
}
