/*
 * Passes the speed set on the component to one animation clip, once, before the first frame. The
 * base class does the work and the subclasses supply only the clip name, so changing speed
 * afterwards does not reach the clip.
 */
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Sets the playback speed of one clip of its object's animation when it starts.</summary>
public abstract class ClipSpeedSetter : Behaviour
{
    public LegacyAnimation anim = null!;
    public float speed;

    protected abstract string ClipName { get; }

    protected override void BeforeFirstFrame()
    {
        // The field's null! only silences the compiler; a component with no animation assigned
        // still arrives here with null and leaves every clip's speed alone.
        if (anim is null)
        {
            World.Current.Log.Error($"{GetType().Name} on '{SceneObject.PathName}': no animation to set '{ClipName}' on");
            return;
        }
        anim.SetSpeed(ClipName, speed);
    }
}

public class AnimationSpeed : ClipSpeedSetter
{
    protected override string ClipName => "run";
}

public class BearAnimSpeed : ClipSpeedSetter
{
    protected override string ClipName => "4LegsRoar";
}

public class DeerAnimSpeed : ClipSpeedSetter
{
    protected override string ClipName => "run";
}

public class ElephantAnimSpeed : ClipSpeedSetter
{
    protected override string ClipName => "idleLookAround";
}

public class HippoAnimSpeed : ClipSpeedSetter
{
    protected override string ClipName => "run";
}

#pragma warning disable CA1707, IDE1006 // named as the scenes know them
public class RaBBITmOVE : ClipSpeedSetter
{
    protected override string ClipName => "idle1";
}
#pragma warning restore CA1707, IDE1006

public class RabbitIdle : ClipSpeedSetter
{
    protected override string ClipName => "idle2";
}
