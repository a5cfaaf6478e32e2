using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Scenes.Layout;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Scenes;

/// <summary>The level's head-up display: pause, arrows left, goal progress, the scope and the aim marker.</summary>
internal static class LevelHud
{
    /// <summary>How far the top row's pieces sit from the screen's top edge (and the pause button from its side).</summary>
    public const float TopRow = 55f;

    public static Header Build(SceneObject canvas)
    {
        var hud = Node(canvas, "Header");
        var header = hud.AddComponent<Header>();
        // A row along the top edge: pause and the arrows on the left, the goal in the middle; the scope bottom right.
        var screen = ScreenFrame(hud);
        float row = screen.FromTop(TopRow).Y;

        var pause = Picture(screen, "Pause", screen.TopLeft(TopRow, TopRow), 84f, HudArt.Pause);
        var pauseButton = pause.SceneObject.AddComponent<Button>();
        pauseButton.Size = new Vector2(84f, 84f);
        pauseButton.Click += () => { if (UIManager.obj.IsAlive()) UIManager.obj!.OnPauseClick(); };
        header.pause = pause.SceneObject;

        float arrowsX = screen.Left + 210f;
        // Under the arrows it warns about.
        var warning = ScreenBuilderKit.Picture(hud, "FewArrows", arrowsX, screen.FromTop(110f).Y, 190f, 54f, HudArt.Warning);
        Label(warning.SceneObject, "Text", new(0f, 2f), Texts.FewArrows, new TextStyle(26f, Color.White, Color.Hex("#6a0f0a")), 180f);
        header.UseOverImage = warning.SceneObject;
        warning.SceneObject.SetActive(false);

        var arrows = Pill(hud, "Arrows", arrowsX, row, 200f);
        Picture(arrows, "Icon", -58f, 0f, 60f, 60f, ScreenArt.ArrowIcon);
        Label(arrows, "Times", -10f, -2f, "×", 34f, Color.White, 40f, Outline);
        // Authored at the pulse's rest scale, twice as large, so every path that settles it leaves it this size.
        header.arrowcount = Label(arrows, "Count", 45f, 0f, "0", 84f, Color.White, 170f, Outline);
        header.arrowcount.Transform.LocalScale = scaleAnim.RestScale;
        header.arrowcount.SceneObject.AddComponent(new scaleAnim()).Enabled = false;

        var targets = Pill(hud, "Targets", 0f, row, 230f);
        Picture(targets, "Icon", -70f, 0f, 54f, 54f, ScreenArt.Icon(ScreenIcon.Target));
        header.targettext = Label(targets, "Text", 25f, 0f, "0/0", 42f, Color.White, 150f, Outline);

        var score = Pill(hud, "Score", 0f, row, 260f);
        Picture(score, "Icon", -85f, 0f, 54f, 54f, ScreenArt.Star);
        header.scoretext = Label(score, "Text", 25f, 0f, "0/0", 42f, Color.White, 180f, Outline);
        score.SetActive(false);

        var scope = Picture(screen, "Scope", new(screen.Right - 80f, screen.FromBottom(160f).Y), 120f, HudArt.Scope);
        var scopeButton = scope.SceneObject.AddComponent<Button>();
        scopeButton.Size = new Vector2(120f, 120f);
        scopeButton.Click += () => { if (Header.obj.IsAlive()) Header.obj!.SnipeEvent(); };
        Label(scope.SceneObject, "Caption", 0f, -78f, Texts.Scope, 24f, Color.White, 160f, Outline);
        var price = Node(scope.SceneObject, "Price", 0f, -112f);
        Picture(price, "Coin", -30f, 0f, 30f, 30f, ScreenArt.Coin);
        Label(price, "Amount", 14f, 0f, "300", 24f, Color.Hex("#ffe14d"), 80f, Outline);
        header.SnipeBtn = scopeButton;
        header.PlayImage = HudArt.Scope;
        header.CloseImage = HudArt.ScopeUsed;

        // Placed every frame of a full draw where the arrow would strike.
        var aimer = Picture(screen, "Aimer", Vector2.Zero, 96f, HudArt.Crosshair);
        header.aimer = aimer.SceneObject;
        aimer.SceneObject.SetActive(false);
        return header;
    }

    private static SceneObject Pill(SceneObject parent, string name, float x, float y, float width)
    {
        // No picture is passed, so only the tint shows. The corner radius of 35 is half the height
        // of 70, which rounds the ends fully; change one and the other must follow.
        var image = Picture(parent, name, x, y, width, 70f, null);
        image.Color = new Color(0f, 0f, 0f, 0.4f);
        image.CornerRadius = 35f;
        return image.SceneObject;
    }
}
