using Quillstorm.Engine;

namespace Quillstorm.Game;

// skeleton: to be completed by its owner
#pragma warning disable CS8981 // the scene road knows this class by its lower-case name
public class loading : Behaviour
{
    public static string sceneName = "";
}
#pragma warning restore CS8981
