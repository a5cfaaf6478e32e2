using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Over the shoulder, the archer sits in the lower left of the view; zoomed in he would fill it and hide what the
/// player aims at, and the bow would stand across it from top to bottom. As the camera zooms in, his figure fades
/// to a ghost and the drawn bow, string and arrow to a glass-like outline, so the aim shows through both.
/// </summary>
internal sealed class ArcherFade : Behaviour
{
    /// <summary>What is left of the figure at full zoom: enough to see he is there.</summary>
    public const float ZoomedAlpha = 0.2f;
    /// <summary>The bow stays in sight, drawn, yet lets more than half of what is behind it through.</summary>
    public const float ZoomedGearAlpha = 0.45f;

    /// <summary>The zoom-out comes to rest up to one frame's step short of the start, and counts as all the way out.</summary>
    private const float RestBand = 2f;

    public Camera? lens;
    public MeshRenderer[] figure = [];
    public MeshRenderer[] gear = [];

    private float _wideFov;
    private float _fullZoomFov;
    private float _zoomed;

    protected override void BeforeFirstFrame()
    {
        if (lens is null) return;
        _wideFov = lens.FieldOfView;
        float zoom = lens.GetComponent<CameraTest>()?.zoomLevel ?? 2f;
        _fullZoomFov = _wideFov / MathF.Max(zoom, 1.01f);
    }

    protected override void EveryFrame()
    {
        if (lens is null || _wideFov <= _fullZoomFov) return;
        float zoomed = Math.Clamp((_wideFov - RestBand - lens.FieldOfView) / (_wideFov - RestBand - _fullZoomFov), 0f, 1f);
        if (zoomed == _zoomed) return;
        _zoomed = zoomed;
        // The character's tunic is swapped in after set-up, so whichever material is current is faded each time.
        Fade(figure, 1f - (1f - ZoomedAlpha) * zoomed);
        Fade(gear, 1f - (1f - ZoomedGearAlpha) * zoomed);
    }

    private static void Fade(MeshRenderer[] parts, float alpha)
    {
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].Material is { } m) m.Color = m.Color with { A = alpha };
    }
}
