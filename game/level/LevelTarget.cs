using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>The goal record of one level, filled in per layout.</summary>
public class LevelTarget
{
    /// <summary>Arrows still in hand; never below 0 through shots, raised by the continue offer.</summary>
    public int ArrowCount;

    /// <summary>0: no score goal.</summary>
    public int TargetReachScore;

    /// <summary>Empty: no object goal. Each entry is the parent of a struck object tagged "Target".</summary>
    public SceneObject[] HitObjects = [];
}
