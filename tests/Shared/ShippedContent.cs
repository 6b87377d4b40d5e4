namespace ChainFall.Testing;

/// <summary>The content folder the program ships, and copies of it for tests that damage a file.</summary>
public static class ShippedContent
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>Copies the shipped content folder to <paramref name="target"/> and returns it.</summary>
    public static string CopyTo(string target)
    {
        foreach (var source in Directory.GetFiles(Folder, "*", SearchOption.AllDirectories))
        {
            var copy = Path.Combine(target, Path.GetRelativePath(Folder, source));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(source, copy);
        }
        return target;
    }
}
