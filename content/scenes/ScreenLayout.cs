using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Content.Models;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Scenes;

/// <summary>How a label looks: its size, ink, outline and alignment, named once instead of at every label.</summary>
internal readonly record struct TextStyle(float Size, Color Colour, Color? Outline = null, TextAlign Align = TextAlign.Center)
{
    /// <summary>Dark ink on the boards' paper.</summary>
    public static TextStyle Ink(float size) => new(size, ScreenBuilderKit.Ink);

    /// <summary>The lighter ink of captions and hints on paper.</summary>
    public static TextStyle Soft(float size) => new(size, SoftInk);

    /// <summary>White with a dark outline, over pictures and the scene.</summary>
    public static TextStyle White(float size) => new(size, Color.White, ScreenBuilderKit.Outline);

    public TextStyle Left => this with { Align = TextAlign.Left };

    public TextStyle In(Color colour) => this with { Colour = colour };
}

/// <summary>
/// A board or any box the builders lay things out in: places by its centre and edges, evenly spaced rows and
/// columns, and sizes as parts of it, so a screen reads as "under the top edge, in the second of three columns"
/// rather than as coordinates.
/// </summary>
internal readonly record struct Frame(SceneObject Node, float Width, float Height)
{
    public float Top => Height / 2f;
    public float Bottom => -Height / 2f;
    public float Left => -Width / 2f;
    public float Right => Width / 2f;

    /// <summary>A point <paramref name="down"/> below the top edge, <paramref name="x"/> from the middle.</summary>
    public Vector2 FromTop(float down, float x = 0f) => new(x, Top - down);

    /// <summary>A point <paramref name="up"/> above the bottom edge, <paramref name="x"/> from the middle.</summary>
    public Vector2 FromBottom(float up, float x = 0f) => new(x, Bottom + up);

    /// <summary>The top right corner, drawn in by <paramref name="inset"/> each way (where a close button sits).</summary>
    public Vector2 TopRight(float inset) => TopRight(inset, inset);

    /// <summary>The top right corner, drawn in by <paramref name="across"/> from the side and <paramref name="down"/> from the top.</summary>
    public Vector2 TopRight(float across, float down) => new(Right - across, Top - down);

    /// <summary>The top left corner, drawn in by <paramref name="across"/> from the side and <paramref name="down"/> from the top.</summary>
    public Vector2 TopLeft(float across, float down) => new(Left + across, Top - down);

    /// <summary>The centre of column <paramref name="index"/> of <paramref name="count"/>, <paramref name="pitch"/> apart, the middle one on the centre.</summary>
    public static float Column(int index, int count, float pitch) => (index - (count - 1) / 2f) * pitch;

    /// <summary>As <see cref="Column"/>, with the columns sharing <paramref name="room"/> but never further apart than <paramref name="widest"/>.</summary>
    public static float Spread(int index, int count, float room, float widest) => Column(index, count, Math.Min(widest, room / count));

    /// <summary>A part of the width (a label's room, a button's length).</summary>
    public float OfWidth(float part) => Width * part;
}

/// <summary>The builders' pieces placed in a <see cref="Frame"/>: one point and one style instead of ten numbers.</summary>
internal static class Layout
{
    /// <summary>A board of the given size at <paramref name="at"/> in its parent, as a frame to lay its contents out in.</summary>
    public static Frame BoardFrame(SceneObject parent, string name, Vector2 at, int width, int height) =>
        new(Board(parent, name, at.X, at.Y, width, height).SceneObject, width, height);

    /// <summary>A menu pop-up (see <see cref="ScreenBuilderKit.PopUp"/>) with its ribbon <paramref name="ribbonDown"/> below the board's top edge, and the board as a frame.</summary>
    public static T PopUp<T>(SceneObject parent, string name, int width, int height, float ribbonDown, LocalText title, int ribbonWidth, out Frame board)
        where T : AnimatedPanel, new()
    {
        var panel = ScreenBuilderKit.PopUp<T>(parent, name, width, height, height / 2f - ribbonDown, title, ribbonWidth);
        board = new Frame(panel.board, width, height);
        return panel;
    }

    /// <summary>The whole screen's frame, by the canvas's reference size, for what sits outside any board.</summary>
    public static Frame ScreenFrame(SceneObject panel) => new(panel, 1280f, 720f);

    /// <summary>The frame's title ribbon, <paramref name="down"/> below its top edge.</summary>
    public static Text Ribbon(Frame frame, float down, LocalText title, int width = 440, string hex = "#d83a3a") =>
        ScreenBuilderKit.Ribbon(frame.Node, frame.FromTop(down).Y, title, width, hex);

    public static Text Label(Frame frame, string name, Vector2 at, LocalText text, TextStyle style, float width) =>
        Label(frame.Node, name, at, text, style, width);

    public static Text Label(SceneObject parent, string name, Vector2 at, LocalText text, TextStyle style, float width) =>
        ScreenBuilderKit.Label(parent, name, at.X, at.Y, text, style.Size, style.Colour, width, style.Outline, style.Align);

    /// <summary>A label of plain text (a figure, a sign), or of none yet when the behaviour sets it later.</summary>
    public static Text Label(Frame frame, string name, Vector2 at, string text, TextStyle style, float width) =>
        ScreenBuilderKit.Label(frame.Node, name, at.X, at.Y, text, style.Size, style.Colour, width, style.Outline, style.Align);

    public static Text Label(SceneObject parent, string name, Vector2 at, string text, TextStyle style, float width) =>
        ScreenBuilderKit.Label(parent, name, at.X, at.Y, text, style.Size, style.Colour, width, style.Outline, style.Align);

    public static Button PillButton(Frame frame, string name, Vector2 at, Vector2 size, string hex, LocalText caption, Action onClick,
        ScreenIcon? icon = null) =>
        ScreenBuilderKit.PillButton(frame.Node, name, at.X, at.Y, (int)size.X, (int)size.Y, hex, caption, icon, onClick);

    public static Button PillButton(Frame frame, string name, Vector2 at, Vector2 size, string hex, string caption, Action onClick) =>
        ScreenBuilderKit.PillButton(frame.Node, name, at.X, at.Y, (int)size.X, (int)size.Y, hex, caption, null, onClick);

    public static Button RoundButton(Frame frame, string name, Vector2 at, int size, string hex, ScreenIcon icon, Action onClick,
        LocalText? caption = null) =>
        ScreenBuilderKit.RoundButton(frame.Node, name, at.X, at.Y, size, hex, icon, caption, onClick);

    public static Image Picture(Frame frame, string name, Vector2 at, float size, Picture? picture) =>
        ScreenBuilderKit.Picture(frame.Node, name, at.X, at.Y, size, size, picture);
}
