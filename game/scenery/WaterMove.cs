using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Scrolls the water texture along v at one texture length every <see cref="speed"/> seconds.</summary>
public class WaterMove : Behaviour
{
    public Material WaterMat = null!;
    public float speed;
    private bool _reported;

    protected override void EveryFrame()
    {
        if (WaterMat is null || speed == 0f || !float.IsFinite(speed))
        {
            if (!_reported) World.Current.Log.Error($"WaterMove on '{SceneObject.PathName}': needs a material and a non-zero speed (speed {speed})");
            _reported = true;
            return;
        }
        // The texture repeats, so only the fraction matters; taking it in double keeps long runs smooth.
        WaterMat.TextureOffset = new Vector2(0f, (float)(World.Current.Clock.Now / speed % 1.0));
    }
}
