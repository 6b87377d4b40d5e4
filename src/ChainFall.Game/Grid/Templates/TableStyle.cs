using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Grid.Templates;

/// <summary>
/// How one scheme's table looks: the picture on its top (made the first time such a table is built),
/// the top's tint and gloss, and the colours of its rims, frame and legs.
/// </summary>
public sealed record TableStyle(Func<Texture2D> Surface, Color Top, float TopGloss, Color Rim, float RimGloss, Color Frame, Color Legs)
{
    /// <summary>Honey-coloured wooden planks with a warm wooden rim.</summary>
    public static TableStyle Meadow { get; } = new(
        () => SurfaceTextures.WoodPlanks(256, 512, 6, Color.FromHex("#F3D5AA"), Color.FromHex("#D3A06A"), Color.FromHex("#9A6A40"), seed: 7, joints: 2),
        Top: Color.White, TopGloss: 0.3f,
        Rim: Color.FromHex("#C98B5B"), RimGloss: 0.45f,
        Frame: Color.FromHex("#9C6A43"), Legs: Color.FromHex("#7A5234"));

    /// <summary>Polished slate tiles in evening blues, framed in brass.</summary>
    public static TableStyle Dusk { get; } = new(
        () => SurfaceTextures.StoneTiles(7, 11, 32, Color.FromHex("#9A96C4"), Color.FromHex("#5B5688"), Color.FromHex("#3A3560"), seed: 11),
        Top: Color.White, TopGloss: 0.7f,
        Rim: Color.FromHex("#E8B45A"), RimGloss: 0.85f,
        Frame: Color.FromHex("#3A3158"), Legs: Color.FromHex("#2B2440"));

    /// <summary>Frosted ice tiles, pale blue with white seams, in a silver rim.</summary>
    public static TableStyle Glacier { get; } = new(
        () => SurfaceTextures.StoneTiles(5, 8, 48, Color.FromHex("#E4F2FB"), Color.FromHex("#A9CFE8"), Color.FromHex("#F8FCFF"), seed: 23),
        Top: Color.White, TopGloss: 0.85f,
        Rim: Color.FromHex("#C9D6E2"), RimGloss: 0.9f,
        Frame: Color.FromHex("#5E7C96"), Legs: Color.FromHex("#3E566C"));

    /// <summary>Dark walnut planks under the moon, with a teal-lacquered rim.</summary>
    public static TableStyle Night { get; } = new(
        () => SurfaceTextures.WoodPlanks(256, 512, 8, Color.FromHex("#6A5446"), Color.FromHex("#4A3A30"), Color.FromHex("#2A201A"), seed: 31, joints: 3),
        Top: Color.White, TopGloss: 0.5f,
        Rim: Color.FromHex("#2F8C86"), RimGloss: 0.8f,
        Frame: Color.FromHex("#1F2A36"), Legs: Color.FromHex("#161D26"));
}
