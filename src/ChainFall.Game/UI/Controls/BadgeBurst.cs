using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Tweening;
using ChainFall.Engine.UI;

namespace ChainFall.Game.UI.Controls;

/// <summary>
/// A burst of confetti on the interface: small coloured pieces fly out from a screen point, slow down
/// and fade. The pieces are made once and reused by every burst.
/// </summary>
public sealed class BadgeBurst : Component
{
    public const int PieceCount = 18;
    public const float Duration = 0.9f;

    private static readonly Color[] Colors =
    [
        Color.FromHex("#FFC23D"), Color.FromHex("#FF6B6B"), Color.FromHex("#5FD3FF"), Color.FromHex("#6BD68A"), Color.FromHex("#9B7BFF"),
    ];

    private readonly List<Image> _pieces = new();

    /// <summary>True while pieces are still flying.</summary>
    public bool IsPlaying { get; private set; }

    protected override void Awake()
    {
        for (int i = 0; i < PieceCount; i++)
        {
            var piece = new GameObject($"Piece {i}", Transform).AddComponent<Image>();
            piece.Color = Colors[i % Colors.Length].WithAlpha(0f);
            piece.CornerRadius = 6f;
            piece.RaycastTarget = false;
            piece.Rect.Place(new Vector2(0.5f, 0.5f), i % 3 == 0 ? new Vector2(22, 22) : new Vector2(16, 30));
            _pieces.Add(piece);
        }
    }

    /// <summary>Bursts from <paramref name="screenPoint"/> (pixels, y up).</summary>
    public void Play(Vector2 screenPoint)
    {
        var rect = GetComponent<RectTransform>();
        if (rect is not null) rect.Position = screenPoint;
        IsPlaying = true;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var piece = _pieces[i];
            piece.KillTweens();
            piece.Rect.KillTweens();
            piece.Rect.AnchoredPosition = Vector2.Zero;
            piece.Alpha = 1f;
            // Evenly round the circle, every other piece a little further, so the burst looks full but never the same twice in a row of pieces.
            float angle = MathF.Tau * i / _pieces.Count + 0.2f * (i % 2);
            float reach = 260f + 90f * (i % 3);
            var end = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * reach;
            piece.Rect.AnchorPosTo(end, Duration).SetEase(Ease.OutCubic);
            var fade = piece.FadeTo(0f, Duration * 0.6f).SetDelay(Duration * 0.4f).SetEase(Ease.InQuad);
            if (i == 0) fade.OnComplete(() => IsPlaying = false);
        }
    }
}
