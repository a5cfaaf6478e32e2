/*
 * Supplies the building blocks that scene builders assemble screens from, and the poses of the
 * archer figure. Nearly everything rests on Node, which makes a positioned child; Picture and
 * Label add an image or a text to one, and the buttons, ribbons, pop-ups and hint rows are put
 * together from those. Positions are local to the parent, so moving a parent carries its whole
 * group. Figure connects the two classes: its animator runs the controller from FigurePoses, whose
 * clips move the figure's first child.
 */
using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Content.Models;

namespace Quillstorm.Content.Scenes;

/// <summary>Small pieces the screen builders put together: labels, pictures, buttons, backdrops.</summary>
internal static class ScreenBuilderKit
{
    public static readonly Color Ink = Color.Hex("#5a3410");
    public static readonly Color SoftInk = Color.Hex("#8a5a2b");
    public static readonly Color Outline = Color.Hex("#4a2c12");

    /// <summary>
    /// Kept as hex strings because the button artwork takes its colour in that form; PillButton
    /// also derives the caption's outline from the same string.
    /// </summary>
    public const string Green = "#43a047";
    public const string Orange = "#fb8c00";
    public const string Blue = "#1e88e5";
    public const string Red = "#e53935";

    public static SceneObject Node(SceneObject parent, string name, float x = 0f, float y = 0f, bool active = true)
    {
        var node = parent.AddChild(name);
        node.Transform.LocalPosition = new Vector3(x, y, 0f);
        if (!active) node.SetActive(false);
        return node;
    }

    /// <summary>
    /// The picture may be null: Backdrop and the hint caps rely on that and give the image just a
    /// colour or rounded corners.
    /// </summary>
    public static Image Picture(SceneObject parent, string name, float x, float y, float w, float h, Picture? picture)
    {
        var image = Node(parent, name, x, y).AddComponent<Image>();
        image.Size = new Vector2(w, h);
        image.Picture = picture;
        return image;
    }

    /// <summary>
    /// The point given is the middle of the text box, whatever the alignment. For left-aligned text
    /// starting at a given edge, add half the width to that edge. The box is 1.4 times the font
    /// size high, so 28 for a size of 20.
    /// </summary>
    public static Text Label(SceneObject parent, string name, float x, float y, string text, float fontSize,
        Color? colour = null, float width = 400f, Color? outline = null, TextAlign align = TextAlign.Center)
    {
        var label = Node(parent, name, x, y).AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Color = colour ?? Ink;
        label.Outline = outline;
        label.Align = align;
        label.Size = new Vector2(width, fontSize * 1.4f);
        return label;
    }

    public static Text Label(SceneObject parent, string name, float x, float y, LocalText text, float fontSize,
        Color? colour = null, float width = 400f, Color? outline = null, TextAlign align = TextAlign.Center)
    {
        var label = Label(parent, name, x, y, "", fontSize, colour, width, outline, align);
        label.Local = text;
        return label;
    }

    /// <summary>A dimming layer over the whole screen, at any window shape; it keeps touches off the scene.</summary>
    public static Image Backdrop(SceneObject parent, float alpha)
    {
        var image = Picture(parent, "Backdrop", 0f, 0f, 4000f, 3000f, null);
        image.Color = new Color(0f, 0f, 0f, alpha);
        image.BlocksPointer = true;
        return image;
    }

    public static Image Board(SceneObject parent, string name, float x, float y, int w, int h) =>
        Picture(parent, name, x, y, w, h, ScreenArt.Board(w, h));

    /// <summary>A menu pop-up: the dimmed backdrop, and a board under a titled ribbon that the opening drops in whole.</summary>
    public static T PopUp<T>(SceneObject parent, string name, int w, int h, float ribbonY, LocalText title, int ribbonWidth)
        where T : AnimatedPanel, new()
    {
        var node = Node(parent, name);
        var panel = node.AddComponent<T>();
        panel.blackbg = Backdrop(node, 0.8f);
        // The board is a sibling of the backdrop and not its child, so the board can move while
        // the dimming stays still. Picture and ribbon hang from the board and travel with it.
        panel.board = Node(node, "Board");
        Board(panel.board, "Picture", 0f, 0f, w, h);
        Ribbon(panel.board, ribbonY, title, ribbonWidth);
        return panel;
    }

    public static Text Ribbon(SceneObject parent, float y, LocalText title, int w = 440, string hex = "#d83a3a")
    {
        var ribbon = Picture(parent, "Ribbon", 0f, y, w, 100, ScreenArt.Ribbon(w, 100, hex));
        return Label(ribbon.SceneObject, "Title", 0f, 6f, title, 40f, Color.White, w * 0.7f, Outline);
    }

    public static Text Ribbon(SceneObject parent, float y, string title, int w = 440, string hex = "#d83a3a")
    {
        var label = Ribbon(parent, y, Texts.None, w, hex);
        // Set last, because the call above has already given the label an empty string and then
        // Texts.None as its local text.
        label.Value = title;
        return label;
    }

    /// <summary>A pill button with a caption and, optionally, an icon to its left.</summary>
    public static Button PillButton(SceneObject parent, string name, float x, float y, int w, int h, string hex,
        string caption, ScreenIcon? icon, Action onClick)
    {
        var button = PillButton(parent, name, x, y, w, h, hex, Texts.None, icon, onClick);
        // Relies on the child name "Caption" used by the overload below; renaming it there would
        // make this lookup fail on a null.
        button.SceneObject.FindChild("Caption")!.GetComponent<Text>()!.Value = caption;
        return button;
    }

    public static Button PillButton(SceneObject parent, string name, float x, float y, int w, int h, string hex,
        LocalText caption, ScreenIcon? icon, Action onClick)
    {
        var image = Picture(parent, name, x, y, w, h, ScreenArt.Button(w, h, hex));
        var node = image.SceneObject;
        // For a button of 200 by 60 without an icon, the caption gets 170, centred. With one, the
        // icon covers -82 to -52, and the caption gets 134 centred at 13.2, so its box starts at
        // -53.8, close to the icon's right edge.
        float textX = 0f, textWidth = w - h * 0.5f;
        if (icon is { } i)
        {
            float iconSize = h * 0.5f;
            Picture(node, "Icon", -w / 2f + h * 0.55f, 2f, iconSize, iconSize, ScreenArt.Icon(i));
            textX = h * 0.22f;
            // The caption's room starts where the icon ends.
            textWidth = w - h * 1.1f;
        }
        Label(node, "Caption", textX, 3f, caption, h * 0.36f, Color.White, textWidth, Color.Lerp(Color.Hex(hex), Color.Black, 0.55f));
        var button = node.AddComponent<Button>();
        // The button holds a size of its own apart from the image's, so the two have to be changed
        // together.
        button.Size = new Vector2(w, h);
        button.Click += onClick;
        return button;
    }

    /// <summary>A round icon button with its caption underneath.</summary>
    public static Button RoundButton(SceneObject parent, string name, float x, float y, int size, string hex,
        ScreenIcon icon, LocalText? caption, Action onClick)
    {
        var image = Picture(parent, name, x, y, size, size, ScreenArt.RoundButton(size, hex));
        var node = image.SceneObject;
        Picture(node, "Icon", 0f, 2f, size * 0.55f, size * 0.55f, ScreenArt.Icon(icon));
        // With no caption the label is left out altogether. Otherwise it is centred 16 below the
        // button's lower edge, at -52 for a size of 72.
        if (caption is not null)
            Label(node, "Caption", 0f, -size * 0.5f - 16f, caption, 22f, Color.White, size * 2f, Outline);
        var button = node.AddComponent<Button>();
        button.Size = new Vector2(size, size);
        button.Click += onClick;
        return button;
    }

    /// <summary>The archer figure with its idle, win and fail poses.</summary>
    public static SceneObject Figure(SceneObject parent, string name, float x, float y)
    {
        var figure = Node(parent, name, x, y);
        // Any selection other than 2 falls back to the first archer, so an unexpected number still
        // gives a valid figure.
        int character = GameManager.selectedCharacter is 2 ? 2 : 1;
        // Body has to remain the first child, because Pose moves child 0. Its height of 250 is
        // also where Pose gets the 125 from.
        Picture(figure, "Body", 0f, 0f, 150f, 250f, ScreenArt.Archer(character));
        figure.AddComponent(new Animator { Controller = FigurePoses.Controller });
        figure.AddComponent<CharacterUI>();
        return figure;
    }

    /// <summary>A centred row of hints, each a cap and its caption; <paramref name="captionWidth"/> is each caption's room.</summary>
    public static SceneObject KeyHintRow(SceneObject parent, string name, float x, float y, float captionWidth, Color ink,
        params (GameAction Action, LocalText Caption)[] items)
    {
        var row = Node(parent, name, x, y);
        const float capRoom = 96f;
        // With two hints and a caption width of 100, each item takes 220 and the row starts at
        // -220, which puts the caps at -172 and 48. The 24 is divided into 8 before the caption
        // and 16 after it. With no items the row is just an empty node.
        float itemWidth = capRoom + captionWidth + 24f;
        float left = -(items.Length * itemWidth) / 2f;
        for (int i = 0; i < items.Length; i++)
        {
            var item = Node(row, "Hint" + i, left + i * itemWidth + capRoom / 2f, 0f);
            var plate = Picture(item, "Cap", 0f, 0f, 60f, KeyHints.CapHeight, null);
            plate.CornerRadius = 8f;
            var cap = Label(item, "Key", 0f, 1f, "", 22f, Color.White, capRoom - 8f);
            var caption = Label(item, "Caption", capRoom / 2f + 8f + captionWidth / 2f, 1f, items[i].Caption, KeyHints.CaptionSize, ink, captionWidth,
                align: TextAlign.Left);
            item.AddComponent(new KeyHint { action = items[i].Action, plate = plate, cap = cap, caption = caption });
        }
        return row;
    }
}

/// <summary>The figure's poses: it breathes while idle, hops for joy on a win and slumps on a loss.</summary>
internal static class FigurePoses
{
    /// <summary>
    /// Built on first use and then shared by the figures. The clips can be shared because they keep
    /// no state and work only from the object and time passed in.
    /// </summary>
    private static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController { DefaultState = "idle" };
        // The sine completes one full turn in the clip's 2 seconds, so the loop closes without a
        // jump.
        c.States.Add(new AnimatorState("idle", new AnimationClip("idle", 2f, true, (o, t) =>
            Pose(o, 3f * MathF.Sin(t * MathF.PI), 1f, 0f))));
        // The hop peaks at 60 after 0.25 seconds and is back at zero at 0.5, upright and level,
        // which is exactly how cheer begins. The clamp holds the landing pose if the time runs
        // past the end.
        c.States.Add(new AnimatorState("win", new AnimationClip("win", 0.5f, false, (o, t) =>
            Pose(o, 60f * MathF.Sin(MathF.PI * Math.Clamp(t / 0.5f, 0f, 1f)), 1f, 0f)))
        { NextOnEnd = "cheer" });
        c.States.Add(new AnimatorState("cheer", new AnimationClip("cheer", 0.8f, true, (o, t) =>
            Pose(o, 24f * MathF.Abs(MathF.Sin(MathF.PI * t / 0.8f)), 1f + 0.04f * MathF.Sin(2f * MathF.PI * t / 0.8f), 4f * MathF.Sin(2f * MathF.PI * t / 0.8f)))));
        // At the end k is 1, giving a lift of -16, a squash of 0.92 and a tilt of -10. Those are
        // the values sad starts from, so changing one clip means changing the other.
        c.States.Add(new AnimatorState("fail", new AnimationClip("fail", 0.6f, false, (o, t) =>
        {
            float k = Math.Clamp(t / 0.6f, 0f, 1f);
            Pose(o, -16f * k, 1f - 0.08f * k, -10f * k);
        }))
        { NextOnEnd = "sad" });
        c.States.Add(new AnimatorState("sad", new AnimationClip("sad", 2.4f, true, (o, t) =>
            Pose(o, -16f, 0.92f, -10f + 2f * MathF.Sin(2f * MathF.PI * t / 2.4f)))));
        // Only win and fail have triggers; cheer and sad are reached through NextOnEnd when those
        // clips finish.
        c.TriggerTransitions.Add((null, "win", "win"));
        c.TriggerTransitions.Add((null, "fail", "fail"));
        return c;
    }

    /// <summary>
    /// A squash of 1 is the normal shape, and less makes the body lower and wider: 0.92 gives a
    /// width of 1.08. The body scales about its centre, so at 0.92 its half height falls from 125
    /// to 115, and the centre is lowered by 10 to make up for it. A figure without children is left
    /// alone.
    /// </summary>
    private static void Pose(SceneObject figure, float lift, float squash, float tiltDegrees)
    {
        if (figure.ChildCount == 0) return;
        var body = figure.GetChild(0).Transform;
        // The body's feet stay on the ground while it squashes.
        body.LocalPosition = new Vector3(0f, lift - 125f * (1f - squash), 0f);
        body.LocalScale = new Vector3(2f - squash, squash, 1f);
        body.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltDegrees * MathF.PI / 180f);
    }
}
