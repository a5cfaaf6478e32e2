/*
 * Polls the back action each frame: one press records the time, another quits while that record
 * stands, and a later expiry check clears it.
 */
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Quits on a second back press within two seconds of game time.</summary>
public class TestClose : Behaviour
{
    public const float Window = 2.0f;

    public bool IsTiming;
    /// <summary>
    /// Clock time of the first press, not time remaining; 0 means none is pending.
    /// </summary>
    public float CountDown;

    protected override void EveryFrame() => EixtDetection();

    public void EixtDetection()
    {
        var clock = World.Current.Clock;
        if (World.Current.Input.TakePress(GameAction.Back))
        {
            if (CountDown != 0f) World.Current.App.Quit();
            else
            {
                CountDown = (float)clock.Now;
                IsTiming = true;
            }
        }
        // Armed at 10, this resets on the first frame past 12.
        if (IsTiming && clock.Now - CountDown > Window)
        {
            CountDown = 0f;
            IsTiming = false;
        }
    }
}
