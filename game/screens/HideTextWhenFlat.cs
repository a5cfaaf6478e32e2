using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Hides the labels under a board while the board is squashed flat: text keeps its height when only the
/// width of its parent shrinks, so a collapsed board would otherwise show its labels piled in the middle.
/// </summary>
public class HideTextWhenFlat : Behaviour
{
    /// <summary>Width scale below which the labels hide.</summary>
    public float threshold = 0.35f;

    // Sized for a board's labels: collected in the frame the board first opens.
    private readonly List<Text> _labels = new(16);
    private bool _shown = true;

    protected override void SetUp() => Collect(SceneObject);

    private void Collect(SceneObject node)
    {
        node.GetComponents(_labels);
        for (int i = 0; i < node.ChildCount; i++) Collect(node.GetChild(i));
    }

    protected override void OnEnabled() => Refresh();

    protected override void EveryFrame() => Refresh();

    private void Refresh()
    {
        bool show = MathF.Abs(Transform.LossyScale.X) >= threshold;
        if (show == _shown) return;
        _shown = show;
        foreach (var label in _labels) label.Enabled = show;
    }
}
