using System.Numerics;

namespace ChainFall.Game.Levels;

/// <summary>
/// Where the camera stands to frame a stage's table: at the table's position lowered by 3.1, backed off
/// along the camera's own forward axis by 12 ÷ aspect + 13 on phones, or by 36 on screens wider than
/// 0.74 (tablets and landscape). The camera is never turned from its pitch and field of view.
/// </summary>
public static class StageFraming
{
    /// <summary>How far the game's camera looks down at a table; the framing only backs it off along this view.</summary>
    public const float CameraPitch = 56f;
    public const float CameraFieldOfView = 44f;
    public const double TabletAspect = 0.74;
    public const float HeightOffset = -3.1f;
    public const float TabletDistance = 36f;

    /// <summary>How far the camera backs away from the table point for an aspect of width ÷ height.</summary>
    public static float Distance(float aspect) =>
        // Compared in double on purpose: the float nearest 0.74 lies above it and takes the tablet framing.
        (double)aspect > TabletAspect ? TabletDistance : 12f / aspect + 13f;

    public static bool IsTablet(float aspect) => (double)aspect > TabletAspect;

    /// <summary>The framing position for a table at <paramref name="tablePosition"/> seen along <paramref name="forward"/>.</summary>
    public static Vector3 Position(Vector3 tablePosition, Vector3 forward, float aspect) =>
        tablePosition + new Vector3(0f, HeightOffset, 0f) - Vector3.Normalize(forward) * Distance(aspect);

    /// <summary>The framing of stage <paramref name="stageIndex"/> of a level: stage 0's slid sideways by the spacing.</summary>
    public static Vector3 StagePosition(Vector3 initialCameraPosition, float stagesSpacing, int stageIndex) =>
        initialCameraPosition - new Vector3(stagesSpacing * stageIndex, 0f, 0f);
}
