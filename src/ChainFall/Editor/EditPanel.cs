using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.UI;
using static ChainFall.Scenes.UiBlocks;
using ChainFall.Authoring;

namespace ChainFall.Editor;

/// <summary>
/// The stage editor's screen: a status bar at the top (file, counts, what the last action did) and four
/// rows of buttons at the bottom: the tools, turning, colour, tries and table, the generators, the check
/// and play, and undo, redo, save and quit. The active tool is lit; undo and redo grey out when there is
/// nothing to take back. Leaving with unsaved changes brings up a prompt over the table.
/// </summary>
public sealed class EditPanel : Component
{
    private static readonly Color Ink = Color.FromHex("#1E2330");
    private static readonly Color Plain = Color.FromHex("#F6F3EE");
    private static readonly Color Lit = Color.FromHex("#3E7BFA");
    private static readonly Color Warm = Color.FromHex("#F5B82E");
    private const float Row = 64f, Gap = 8f, Margin = 10f, StatusHeight = 118f;
    private const int ButtonRows = 4;
    private const int MaxStatus = 150;

    /// <summary>Canvas units the status bar takes at the top and the buttons at the bottom; the table is framed between them.</summary>
    public const float TopBand = Margin + StatusHeight + Gap, BottomBand = Margin + ButtonRows * (Row + Gap) + Gap;

    private EditSession? _session;

    /// <summary>The canvas width the layout is made for: canvas units are screen pixels times the screen's width over it.</summary>
    public float ReferenceWidth { get; private set; } = 540f;
    private Text? _title, _status;
    private readonly List<(Button button, EditTool tool)> _tools = new();
    private Button? _undo, _redo, _push;
    private Text? _tries, _pushLabel;
    private GameObject? _prompt;
    private string? _statusShown;
    private (int, int, bool, int, bool) _shown = (-1, -1, false, -1, false);

    /// <summary>Builds the panel over <paramref name="session"/>.</summary>
    public static EditPanel Build(EditSession session)
    {
        var canvas = new GameObject("Editor UI");
        canvas.AddComponent<Canvas>();
        var scaler = canvas.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = 0f;
        var panel = canvas.AddComponent<EditPanel>();
        panel._session = session;
        panel.ReferenceWidth = scaler.ReferenceResolution.X;

        var bar = Box(canvas, "Status bar", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1), new Vector2(-2 * Margin, StatusHeight), new Vector2(0, -Margin), Ink.WithAlpha(0.82f), 16);
        panel._title = Label(bar, "File", "", 24, Color.White, TextAnchor.UpperLeft, FontWeight.Bold);
        panel._title.Rect.Stretch(14);
        panel._status = Label(bar, "Status", "", 17, Color.White.WithAlpha(0.85f), TextAnchor.LowerLeft, FontWeight.Regular);
        panel._status.Rect.Stretch(14);

        string[][] rows =
        [
            ["Select", "Domino", "Crystal", "Pillar", "Wall", "Bumper", "Bomb"],
            ["Delete", "Turn -15°", "Turn +15°", "Colour", "Tries", "Table"],
            ["Grid", "Curve", "Clear curve", "Check", "Push", "Fire ball"],
            ["Undo", "Redo", "Save", "Quit"],
        ];
        for (int r = 0; r < rows.Length; r++)
            for (int c = 0; c < rows[r].Length; c++)
            {
                var name = rows[r][c];
                var (button, label) = panel.Button(canvas, name, r, c, rows.Length, rows[r].Length);
                panel.Wire(name, button, label);
            }
        panel._prompt = panel.Prompt(canvas);
        return panel;
    }

    private void Wire(string name, Button button, Text label)
    {
        var s = _session!;
        switch (name)
        {
            case "Select": Tool(button, EditTool.Select); break;
            case "Domino": Tool(button, EditTool.Domino); break;
            case "Crystal": Tool(button, EditTool.Crystal); break;
            case "Pillar": Tool(button, EditTool.Pillar); break;
            case "Wall": Tool(button, EditTool.Wall); break;
            case "Bumper": Tool(button, EditTool.Bumper); break;
            case "Bomb": Tool(button, EditTool.Bomb); break;
            case "Delete":
                // With a piece selected, Delete removes it and leaves the tool as it was; without one it becomes the tool.
                _tools.Add((button, EditTool.Delete));
                button.OnClick.AddListener(() =>
                {
                    if (s.SelectedCell is not null || s.SelectedCrystal is not null || s.SelectedObstacle is not null) s.DeleteSelected();
                    else s.Tool = EditTool.Delete;
                });
                break;
            case "Turn -15°": button.OnClick.AddListener(() => s.Turn(-EditSession.TurnStep)); break;
            case "Turn +15°": button.OnClick.AddListener(() => s.Turn(EditSession.TurnStep)); break;
            case "Colour": button.OnClick.AddListener(s.NextColor); break;
            case "Tries": button.OnClick.AddListener(s.NextTryCount); _tries = label; break;
            case "Grid": button.OnClick.AddListener(s.RunGrid); break;
            case "Curve": button.OnClick.AddListener(s.RunCurve); break;
            case "Clear curve": button.OnClick.AddListener(s.ClearCurve); break;
            case "Check": button.OnClick.AddListener(() => s.Check()); break;
            case "Table": button.OnClick.AddListener(s.NextTable); break;
            case "Quit": button.OnClick.AddListener(() => s.RequestQuit()); break;
            case "Push":
                button.OnClick.AddListener(() => { if (s.IsPlaying) s.StandUp(); else s.Push(); });
                _push = button;
                _pushLabel = label;
                break;
            case "Undo": button.OnClick.AddListener(s.Undo); _undo = button; break;
            case "Redo": button.OnClick.AddListener(s.Redo); _redo = button; break;
            case "Fire ball": button.OnClick.AddListener(() => s.FireBall()); break;
            case "Save": button.OnClick.AddListener(() => s.Save()); break;
        }
    }

    private void Tool(Button button, EditTool tool)
    {
        _tools.Add((button, tool));
        button.OnClick.AddListener(() => _session!.Tool = tool);
    }

    protected override void Update()
    {
        if (_session is not { } s) return;
        var grid = s.Grid;
        // The title is made again only when what it says changed: the editor idles without garbage.
        var shown = (grid.Cells.Count, grid.Crystals.Count, s.HasUnsavedChanges, grid.TryCount, s.IsPlaying);
        if (shown != _shown)
        {
            _shown = shown;
            _title!.Value = $"{Path.GetFileName(s.FilePath)}{(s.HasUnsavedChanges ? " •" : "")}   {AuthorLayouts.Count(grid.Cells.Count, "domino", "dominoes")} · {AuthorLayouts.Count(grid.Crystals.Count, "crystal", "crystals")}";
            _tries!.Value = $"Tries: {grid.TryCount}";
            _pushLabel!.Value = s.IsPlaying ? "Stand up" : "Push";
        }
        // Three lines fit under the title; a longer status (a check's first problem) is cut with an ellipsis.
        if (!ReferenceEquals(_statusShown, s.Status))
        {
            _statusShown = s.Status;
            _status!.Value = s.Status.Length <= MaxStatus ? s.Status : string.Concat(s.Status.AsSpan(0, MaxStatus - 1), "…");
        }
        if (_prompt!.ActiveSelf != s.IsAsking) _prompt.SetActive(s.IsAsking);
        foreach (var (button, tool) in _tools) Paint(button, s.Tool == tool ? Lit : Plain);
        _undo!.Interactable = s.History.CanUndo;
        _redo!.Interactable = s.History.CanRedo;
        Paint(_push!, s.IsPlaying ? Warm : Plain);
    }

    private static void Paint(Button button, Color color)
    {
        if (button.TargetGraphic is Image image) image.Color = color;
    }

    private (Button, Text) Button(GameObject canvas, string name, int row, int column, int rows, int columns)
    {
        // Across the bottom, the first row highest; each row shares the width between its buttons.
        float y = Margin + (rows - 1 - row) * (Row + Gap);
        var box = Box(canvas, name, new Vector2(column / (float)columns, 0), new Vector2((column + 1) / (float)columns, 0), new Vector2(0.5f, 0),
            new Vector2(-Gap, Row), new Vector2(0, y), Plain, 14);
        var button = box.AddComponent<Button>();
        button.TargetGraphic = box.GetComponent<Image>();
        // A row of seven (the pieces) needs a smaller type for its names to stay on one line.
        var label = Label(box, "Label", name, columns > 6 ? 15 : columns > 4 ? 17 : 21, Ink, TextAnchor.MiddleCenter, FontWeight.Bold);
        label.Rect.Stretch(columns > 6 ? 2 : 4);
        return (button, label);
    }

    // The question asked before unsaved work would be lost: three answers, the one that keeps the work first.
    private GameObject Prompt(GameObject canvas)
    {
        var box = Box(canvas, "Unsaved changes", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f),
            new Vector2(460, 250), Vector2.Zero, Ink.WithAlpha(0.94f), 18);
        var title = Label(box, "Question", "Save your changes before you quit?", 24, Color.White, TextAnchor.UpperCenter, FontWeight.Bold);
        title.Rect.Stretch(18);
        (string text, Action act, Color color)[] answers =
        [
            ("Save and quit", _session!.SaveAndQuit, Lit),
            ("Quit without saving", _session.QuitWithoutSaving, Plain),
            ("Keep editing", _session.KeepEditing, Plain),
        ];
        for (int i = 0; i < answers.Length; i++)
        {
            var (text, act, color) = answers[i];
            var answer = Box(box, text, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0.5f, 0),
                new Vector2(400, 48), new Vector2(0, 18 + (answers.Length - 1 - i) * 56), color, 12);
            var button = answer.AddComponent<Button>();
            button.TargetGraphic = answer.GetComponent<Image>();
            button.OnClick.AddListener(() => act());
            Label(answer, "Label", text, 20, color == Lit ? Color.White : Ink, TextAnchor.MiddleCenter, FontWeight.Bold).Rect.Stretch(4);
        }
        box.SetActive(false);
        return box;
    }
}
