using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>What a struck target does: at contact, and when the shot is closed against a goal entry.</summary>
// skeleton: to be completed by its owner
public static class HitResolution
{
    /// <summary>The arrow touched <paramref name="struck"/>, a "Target"; effects, score and whether the arrow stays stuck.</summary>
    public static void ContactReaction(SceneObject struck, Arrow arrow) { }

    /// <summary>The goal entry of <paramref name="struck"/> was crossed off; the goal object and its kind holder react.</summary>
    public static void GoalReaction(SceneObject struck) { }
}
