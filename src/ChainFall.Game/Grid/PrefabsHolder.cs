using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;

namespace ChainFall.Game.Grid;

/// <summary>
/// The registry of table and obstacle templates, each under its base name followed by a scheme postfix
/// ("TableMain", "TableMain_Night", "Bomb"…). One lives in the game scene.
/// </summary>
public sealed class PrefabsHolder : Component
{
    private readonly List<Template> _obstacles = new();

    /// <summary>The templates in lookup order.</summary>
    public IReadOnlyList<Template> Obstacles => _obstacles;

    public void Add(Template template) => _obstacles.Add(template);

    public void AddRange(IEnumerable<Template> templates) => _obstacles.AddRange(templates);

    /// <summary>The first template whose name equals <paramref name="name"/> exactly (ordinal, case-sensitive), or null.</summary>
    public Template? PrefabByName(string name)
    {
        for (int i = 0; i < _obstacles.Count; i++)
            if (string.Equals(_obstacles[i].Name, name, StringComparison.Ordinal)) return _obstacles[i];
        return null;
    }
}
