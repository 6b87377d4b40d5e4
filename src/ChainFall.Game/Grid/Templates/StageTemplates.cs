using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Grid.Templates;

/// <summary>
/// Every template a stage is built from: the domino and the crystal, and the tables and obstacles under
/// each scheme's postfix ("" for the meadow look, "_Dusk" for the evening one, "_Glacier" for the ice and
/// "_Night" for the moonlit one).
/// </summary>
public sealed class StageTemplates
{
    public const string DuskPostfix = "_Dusk";
    public const string GlacierPostfix = "_Glacier";
    public const string NightPostfix = "_Night";

    public StageTemplates(StageLook? look = null, bool pooled = false)
    {
        Look = look ?? new StageLook();
        // Pooled instances wait inactive until they are taken. An obstacle's first colour is the one
        // stage files record; the paint is what the player sees.
        Domino = DominoTemplate.Create(Look, startsActive: !pooled);
        Crystal = CrystalTemplate.Create(Look, startsActive: !pooled);
        Obstacles = new List<Template>
        {
            TableTemplate.Create(Look, "", TableStyle.Meadow),
            TableTemplate.Create(Look, DuskPostfix, TableStyle.Dusk),
            BombTemplate.Create(Look, "", bodyColor: new Color(0.16f, 0.17f, 0.2f), capColor: new Color(0.75f, 0.72f, 0.65f)),
            BombTemplate.Create(Look, DuskPostfix, bodyColor: new Color(0.45f, 0.08f, 0.12f), capColor: new Color(0.95f, 0.75f, 0.35f)),
            ObstacleTemplates.CreatePillar(Look, "", new Color(0.85f, 0.82f, 0.76f), paint: new Color(0.93f, 0.89f, 0.82f), trim: Color.FromHex("#C98B5B")),
            ObstacleTemplates.CreatePillar(Look, DuskPostfix, new Color(0.5f, 0.45f, 0.62f), paint: new Color(0.64f, 0.6f, 0.8f), trim: Color.FromHex("#E8B45A")),
            ObstacleTemplates.CreateWall(Look, "", new Color(0.7f, 0.5f, 0.38f), paint: new Color(0.7f, 0.5f, 0.38f)),
            ObstacleTemplates.CreateWall(Look, DuskPostfix, new Color(0.4f, 0.34f, 0.5f), paint: new Color(0.56f, 0.5f, 0.74f)),
            TableTemplate.Create(Look, GlacierPostfix, TableStyle.Glacier),
            BombTemplate.Create(Look, GlacierPostfix, bodyColor: new Color(0.2f, 0.32f, 0.5f), capColor: new Color(0.85f, 0.93f, 1f)),
            ObstacleTemplates.CreatePillar(Look, GlacierPostfix, new Color(0.8f, 0.9f, 0.97f), paint: new Color(0.86f, 0.94f, 1f), trim: Color.FromHex("#C9D6E2")),
            ObstacleTemplates.CreateWall(Look, GlacierPostfix, new Color(0.62f, 0.78f, 0.9f), paint: new Color(0.7f, 0.85f, 0.95f)),
            TableTemplate.Create(Look, NightPostfix, TableStyle.Night),
            BombTemplate.Create(Look, NightPostfix, bodyColor: new Color(0.1f, 0.12f, 0.16f), capColor: new Color(0.4f, 0.95f, 0.85f)),
            ObstacleTemplates.CreatePillar(Look, NightPostfix, new Color(0.3f, 0.36f, 0.44f), paint: new Color(0.38f, 0.45f, 0.55f), trim: Color.FromHex("#2F8C86")),
            ObstacleTemplates.CreateWall(Look, NightPostfix, new Color(0.28f, 0.32f, 0.4f), paint: new Color(0.36f, 0.42f, 0.52f)),
            // Each scheme's bumper: its pillar's paint and trim, with a rubber band in the scheme's liveliest colour.
            ObstacleTemplates.CreateBumper(Look, "", new Color(0.9f, 0.36f, 0.27f), paint: new Color(0.93f, 0.89f, 0.82f), band: Color.FromHex("#E2553F"), trim: Color.FromHex("#C98B5B")),
            ObstacleTemplates.CreateBumper(Look, DuskPostfix, new Color(0.9f, 0.7f, 0.35f), paint: new Color(0.56f, 0.5f, 0.74f), band: Color.FromHex("#F0B048"), trim: Color.FromHex("#E8B45A")),
            ObstacleTemplates.CreateBumper(Look, GlacierPostfix, new Color(0.2f, 0.45f, 0.85f), paint: new Color(0.86f, 0.94f, 1f), band: Color.FromHex("#2F78E0"), trim: Color.FromHex("#C9D6E2")),
            ObstacleTemplates.CreateBumper(Look, NightPostfix, new Color(0.2f, 0.85f, 0.78f), paint: new Color(0.36f, 0.42f, 0.52f), band: Color.FromHex("#2FD8C6"), trim: Color.FromHex("#2F8C86")),
        };
    }

    public StageLook Look { get; }
    public Template<Cell> Domino { get; }
    public Template<Crystal> Crystal { get; }
    /// <summary>Tables and obstacles, in registry order.</summary>
    public IReadOnlyList<Template> Obstacles { get; }

    /// <summary>Puts every table and obstacle template into <paramref name="holder"/>.</summary>
    public void Register(PrefabsHolder holder) => holder.AddRange(Obstacles);
}
