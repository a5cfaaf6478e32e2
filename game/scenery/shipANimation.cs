/*
 * Keeps a Sway turning back and forth: rotate1 and rotate2 each set a target angle and schedule
 * the other, while EveryFrame advances the motion.
 */
using Quillstorm.Engine;

namespace Quillstorm.Game;

#pragma warning disable CS8981 // named as the scenes know it
/// <summary>Rocks a boat about its x axis between -95 and -85 degrees, 1.5 seconds each way.</summary>
public class shipANimation : Behaviour
{
    public float timeValue = 1.5f;
    private Sway _rock;

    protected override void BeforeFirstFrame()
    {
        _rock.Begin(Transform, 0);
        rotate1();
    }

    protected override void EveryFrame() => _rock.Advance(Transform, World.Current.Clock.FrameTime);

    public void rotate1()
    {
        _rock.To(-95f, timeValue);
        // The delay equals the sway's own duration, so the return begins as this half ends.
        CallLater(nameof(rotate2), timeValue);
    }

    public void rotate2()
    {
        _rock.To(-85f, timeValue);
        CallLater(nameof(rotate1), timeValue);
    }
}
#pragma warning restore CS8981
