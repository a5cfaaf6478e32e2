/*
 * Turns on every bow but draws only the mesh of the one that GameManager.selectedBow numbers, then
 * seats the arrow at that bow's own offset.
 */
using System.Numerics;
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>Shows the bow chosen in the workshop and seats the nocked arrow on its string.</summary>
public class bowSelection : Behaviour
{
    public SceneObject[] bows = [];
    public SceneObject? arrowObj;

    private static readonly Vector3[] ArrowSeats =
    [
        new(-0.013f, -0.003f, -0.002f),
        new(0f, 0f, 0f),
        new(0.001f, 0f, -0.006f),
        new(0.001f, 0f, -0.001f),
        new(-0.015f, 0f, -0.004f),
    ];

    protected override void SetUp()
    {
        foreach (var bow in bows)
        {
            if (bow is null) continue;
            bow.SetActive(true);
            SetMeshShown(bow, false);
        }

        int selected = GameManager.selectedBow;
        // Bow numbers start at 1 and need both a seat and an array entry: with five seats and
        // three bows, 4 falls back to 1.
        if (selected < 1 || selected > ArrowSeats.Length || selected > bows.Length)
        {
            World.Current.Log.Error($"selected bow {selected} does not exist; bow 1 is shown");
            selected = 1;
        }
        // The length is tested again because the fallback to 1 also happens with an empty array.
        if (bows.Length >= selected && bows[selected - 1] is { } shown) SetMeshShown(shown, true);
        if (arrowObj is not null) arrowObj.Transform.LocalPosition = ArrowSeats[selected - 1];
    }

    private static void SetMeshShown(SceneObject bow, bool shown)
    {
        var mesh = bow.GetComponentInChildren<SkinnedMeshRenderer>(includeInactive: true);
        if (mesh is not null) mesh.Enabled = shown;
    }
}
