using System.Numerics;
using ChainFall.Engine.Input;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.UI;

/// <summary>
/// A drop-down list: shows the chosen option in <see cref="CaptionText"/>; a click opens a list of the
/// options over the whole canvas (scrollable by dragging or the wheel when longer than
/// <see cref="MaxVisibleItems"/>); picking one sets <see cref="Value"/>; a click beside the list closes it.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private readonly List<string> _options = new();
    private int _value;
    private GameObject? _popup;

    /// <summary>Called with the new index whenever <see cref="Value"/> changes.</summary>
    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>The text that shows the chosen option.</summary>
    public Text? CaptionText { get; set { field = value; RefreshShownValue(); } }

    public IReadOnlyList<string> Options => _options;

    /// <summary>Height of one row of the open list, in canvas units.</summary>
    public float ItemHeight { get; set; } = 48f;
    public int MaxVisibleItems { get; set; } = 7;
    public float ItemFontSize { get; set; } = 26f;
    public Color ListColor { get; set; } = new(0.16f, 0.17f, 0.2f, 0.97f);
    public Color ItemColor { get; set; } = new(0.22f, 0.23f, 0.27f, 1f);
    public Color SelectedItemColor { get; set; } = new(0.25f, 0.45f, 0.85f, 1f);
    public Color ItemTextColor { get; set; } = Color.White;

    /// <summary>True while the list is open.</summary>
    public bool IsExpanded => GameObject.IsAlive(_popup) && _popup!.ActiveSelf;

    /// <summary>The chosen option's index; kept within the options (0 when there are none).</summary>
    public int Value
    {
        get => _value;
        set => SetValue(value, true);
    }

    /// <summary>Sets the index without calling the handlers.</summary>
    public void SetValueWithoutNotify(int value) => SetValue(value, false);

    /// <summary>Removes every option; the value goes back to 0 without calling the handlers.</summary>
    public void ClearOptions()
    {
        _options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> options)
    {
        foreach (var o in options) _options.Add(o ?? "");
        RefreshShownValue();
    }

    public void AddOption(string option)
    {
        _options.Add(option ?? "");
        RefreshShownValue();
    }

    /// <summary>Writes the chosen option into the caption.</summary>
    public void RefreshShownValue()
    {
        if (CaptionText is null) return;
        CaptionText.Value = _value >= 0 && _value < _options.Count ? _options[_value] : "";
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        if (IsExpanded) Hide(); else Show();
    }

    /// <summary>Opens the list over the canvas.</summary>
    public void Show()
    {
        if (IsExpanded || _options.Count == 0) return;
        var canvas = RootCanvas();
        if (canvas is null) return;
        _popup = DropdownList.Build(this, canvas);
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        if (!GameObject.IsAlive(_popup)) { _popup = null; return; }
        // Hidden now so it neither draws nor catches the pointer; removed at the end of the frame
        // because the click that closes it may come from one of its own rows.
        _popup!.SetActive(false);
        GameObject.Destroy(_popup);
        _popup = null;
    }

    internal void Pick(int index)
    {
        Hide();
        Value = index;
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    private Canvas? RootCanvas()
    {
        Canvas? found = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    private void SetValue(int value, bool notify)
    {
        value = _options.Count == 0 ? 0 : Math.Clamp(value, 0, _options.Count - 1);
        if (value == _value) { RefreshShownValue(); return; }
        _value = value;
        RefreshShownValue();
        if (notify) OnValueChanged.Invoke(value);
    }
}

/// <summary>The open list of a <see cref="Dropdown"/>: a click-catcher over the canvas and the rows.</summary>
internal sealed class DropdownList : Component, IPointerClickHandler, IDragHandler, IScrollHandler
{
    private Dropdown? _owner;
    private RectTransform? _content;
    private float _maxScroll;

    public static GameObject Build(Dropdown owner, Canvas canvas)
    {
        var root = new GameObject("Dropdown List", canvas.Transform);
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent<Image>().Color = Color.Clear; // catches clicks beside the list
        var list = root.AddComponent<DropdownList>();
        list._owner = owner;

        // Place the box under the drop-down, or over it when the screen has no room below.
        float scale = canvas.ScaleFactor;
        var anchorRect = owner.GetComponent<RectTransform>()!.ScreenRect;
        int count = owner.Options.Count;
        int shown = Math.Clamp(owner.MaxVisibleItems, 1, count);
        float pad = 6f;
        float height = shown * owner.ItemHeight + 2 * pad;
        float width = anchorRect.Width / scale;
        float left = anchorRect.X / scale;
        float below = anchorRect.Y / scale;
        float top = below >= height ? below : MathF.Min(canvas.Size.Y, anchorRect.YMax / scale + height);

        var box = new GameObject("Box", root.Transform);
        box.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(width, height), new Vector2(left, top - height));
        var boxImage = box.AddComponent<Image>();
        boxImage.Color = owner.ListColor;
        boxImage.CornerRadius = 10f;

        var viewport = new GameObject("Viewport", box.Transform);
        viewport.AddComponent<RectTransform>().Stretch(pad);
        viewport.AddComponent<RectMask>();

        var content = new GameObject("Content", viewport.Transform);
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        contentRect.SizeDelta = new Vector2(0, count * owner.ItemHeight);
        list._content = contentRect;
        list._maxScroll = MathF.Max(0, (count - shown) * owner.ItemHeight);

        for (int i = 0; i < count; i++) AddRow(owner, content.Transform, i);

        // Start with the chosen row in view.
        list.ScrollTo((owner.Value - shown / 2) * owner.ItemHeight);
        return root;
    }

    private static void AddRow(Dropdown owner, Transform content, int index)
    {
        var row = new GameObject("Item " + index, content);
        var rect = row.AddComponent<RectTransform>();
        rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0.5f, 1));
        rect.SizeDelta = new Vector2(0, owner.ItemHeight - 4);
        rect.AnchoredPosition = new Vector2(0, -index * owner.ItemHeight - 2);
        var image = row.AddComponent<Image>();
        image.Color = index == owner.Value ? owner.SelectedItemColor : owner.ItemColor;
        image.CornerRadius = 6f;
        var item = row.AddComponent<DropdownItem>();
        item.Owner = owner;
        item.Index = index;

        var label = new GameObject("Label", row.Transform);
        label.AddComponent<RectTransform>().Stretch(0).SizeDelta = new Vector2(-28, 0);
        var text = label.AddComponent<Text>();
        text.Value = owner.Options[index];
        text.FontSize = owner.ItemFontSize;
        text.Color = owner.ItemTextColor;
        text.Alignment = TextAnchor.MiddleLeft;
        text.Wrap = false;
    }

    // Only a click beside the box closes the list; clicks on the box itself bubble here too.
    public void OnPointerClick(PointerEventData e)
    {
        if (e.HitObject == GameObject) _owner?.Hide();
    }

    public void OnDrag(PointerEventData e)
    {
        float scale = GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f;
        ScrollBy(e.Delta.Y / scale);
    }

    public void OnScroll(PointerEventData e) => ScrollBy(-e.ScrollDelta * (_owner?.ItemHeight ?? 40f));

    private void ScrollBy(float amount)
    {
        if (_content is null) return;
        ScrollTo(_content.AnchoredPosition.Y + amount);
    }

    private void ScrollTo(float offset)
    {
        if (_content is null) return;
        _content.AnchoredPosition = new Vector2(0, Math.Clamp(offset, 0, _maxScroll));
    }
}

/// <summary>One row of an open <see cref="Dropdown"/> list.</summary>
internal sealed class DropdownItem : Selectable, IPointerClickHandler
{
    public Dropdown? Owner { get; set; }
    public int Index { get; set; }

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable()) Owner?.Pick(Index);
    }
}
