using ChainFall.Engine.Core;

namespace ChainFall.Engine.UI;

/// <summary>
/// The TrueType files the UI draws its texts with. A runtime draws with the files it is given as a service,
/// otherwise with DejaVu Sans from content/fonts beside the program: the same letters on every system,
/// whatever fonts it has installed.
/// </summary>
public sealed record UiFontFiles(string Regular, string Bold)
{
    public const string RegularFileName = "DejaVuSans.ttf";
    public const string BoldFileName = "DejaVuSans-Bold.ttf";

    /// <summary>The regular and bold files in <paramref name="folder"/>.</summary>
    public static UiFontFiles InFolder(string folder) =>
        new(Path.Combine(folder, RegularFileName), Path.Combine(folder, BoldFileName));

    /// <summary>The fonts shipped with the program, in content/fonts beside it.</summary>
    public static UiFontFiles BesideProgram() => InFolder(Path.Combine(AppContext.BaseDirectory, "content", "fonts"));

    /// <summary>The files <paramref name="runtime"/> was given, or the shipped ones.</summary>
    public static UiFontFiles For(GameRuntime runtime) => runtime.GetService<UiFontFiles>() ?? BesideProgram();

    public string Of(FontWeight weight) => weight == FontWeight.Bold ? Bold : Regular;
}
