using Quillstorm.Engine;

namespace Quillstorm.Game;

#pragma warning disable CS8981 // named as the scenes know them
/// <summary>Keeps an object's colliders but stops drawing it: invisible walls and hit boxes.</summary>
public class hideMesh : Behaviour
{
    protected override void SetUp()
    {
        if (GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
    }
}

/// <summary>Keeps its object when another scene loads.</summary>
public class dontDestroy : Behaviour
{
    protected override void SetUp() => SceneObject.SurviveSceneLoads();
}
#pragma warning restore CS8981
