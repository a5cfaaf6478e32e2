using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Points for striking this object; the arrow reads it at contact.</summary>
public class targetValue : Behaviour
{
    public int score;
}
