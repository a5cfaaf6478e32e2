using Quillstorm.Engine;

namespace Quillstorm.Game;

#pragma warning disable CS8981 // named as the start scene knows it
/// <summary>
/// The studio splash on its full-screen surface. The desktop has no video player, so the surface shows the
/// studio card drawn into it instead of the clip, fading in and out over the start scene's three seconds.
/// </summary>
public class splashVideo : Behaviour
{
    public const string VideoFile = "MorvaneGames.mp4";
    private readonly List<Image> _images = new();
    private readonly List<Text> _texts = new();

    protected override void BeforeFirstFrame()
    {
        World.Current.Log.Info($"splash: {VideoFile} is not shipped on the desktop; showing the studio card");
        Collect(SceneObject);
        SetCardAlpha(0f);
        Tween.Value(SceneObject, 0f, 1f, new TweenOptions { Duration = 0.6f, OnUpdate = nameof(SetCardAlpha) });
        Tween.Value(SceneObject, 1f, 0f, new TweenOptions { Duration = 0.5f, Delay = 2.4f, OnUpdate = nameof(SetCardAlpha) });
    }

    // The surface itself stays black, as under a video; only what is drawn on it fades.
    private void Collect(SceneObject node)
    {
        foreach (var child in node.Children)
        {
            if (child.GetComponent<Image>() is { } image) _images.Add(image);
            if (child.GetComponent<Text>() is { } text) _texts.Add(text);
            Collect(child);
        }
    }

    private void SetCardAlpha(float alpha)
    {
        foreach (var image in _images) image.Color = image.Color.WithAlpha(alpha);
        foreach (var text in _texts) text.Color = text.Color.WithAlpha(alpha);
    }
}
#pragma warning restore CS8981
