/*
 * Registers the four scenes before a level under their names and builds three of them here:
 * splash, loading bar and main menu. Each builder fills a fresh world with a canvas, the pictures
 * and labels, and the components that carry on from there. In the main menu the settings and
 * contact panels start hidden and are opened by handlers or by UIManager, which receives its
 * panels at the end of BuildMenu. NewCanvas, CuePlayer, Ads and MenuButton are shared with the
 * level map, which builds its scene in the same way.
 */
using System.Numerics;
using Quillstorm.Content.Models;
using Quillstorm.Engine;
using Quillstorm.Game;
using static Quillstorm.Content.Scenes.Layout;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Scenes;

/// <summary>The scenes on the way into a level: the studio splash, the loading bar, the main menu and the level map.</summary>
public static class MenuScenes
{
    public const string Start = "start";
    public const string CaptureAidName = "ScreenShots";
    public const string Loading = "loading";
    public const string Menu = "Menu";
    public const string LevelSelection = "LevelSelection";

    /// <summary>
    /// Only stores the builders by name; a scene is built when it is loaded. The names are the keys
    /// for loading, so changing one affects each place that loads by it.
    /// </summary>
    public static void Register(SceneRegistry scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(Start, BuildStart);
        scenes.Register(Loading, BuildLoading);
        scenes.Register(Menu, BuildMenu);
        scenes.Register(LevelSelection, LevelMapScene.Build);
    }

    internal static SceneObject NewCanvas(string name = "Canvas")
    {
        var canvas = new SceneObject(name);
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    /// <summary>The scene's cue player, with the menu cues.</summary>
    internal static AudioClipManager CuePlayer() =>
        new SceneObject("AudioClipManager").AddComponent(new AudioClipManager { Sounds = SoundLibrary.MenuClips().ToArray<AudioClip?>() });

    /// <summary>The sales channel and ad wishes, and the back key that asks before leaving.</summary>
    internal static void Ads()
    {
        var ads = new SceneObject("AD");
        ads.AddComponent<ClickObject>();
        ads.AddComponent<AdController>();
    }

    // ---- start ----

    private static void BuildStart(World world)
    {
        world.Render.SkyTop = Color.Black;
        world.Render.SkyHorizon = Color.Black;
        var canvas = NewCanvas();
        // The full-screen surface of the splash, black as under a video, with the studio card on it.
        var surface = Picture(canvas, "SplashVideo", 0f, 0f, 4000f, 3000f, null);
        surface.Color = Color.Black;
        surface.BlocksPointer = true;
        var node = surface.SceneObject;
        node.AddComponent<splashVideo>();
        Picture(node, "Mark", 0f, 60f, 220f, 220f, MenuArt.StudioMark);
        // Our own title card stands where the publisher's video would play.
        Label(node, "Studio", 0f, -95f, "QUILLSTORM", 54f, Color.Hex("#f2c14e"), 800f);
        Label(node, "Presents", 0f, -150f, Texts.SplashPresents, 28f, Color.Hex("#d9cfb8"), 400f);
        new SceneObject("FirstSceneController").AddComponent<FirstSceneController>();
        // The capture aid outlives this scene, so G works on every screen after it.
        new SceneObject(CaptureAidName).AddComponent<takeScreenShot>();
    }

    // ---- loading ----

    private static readonly LocalText[] Tips = [Texts.TipDraw, Texts.TipMedals, Texts.TipWorkshop, Texts.TipAim];

    /// <summary>Which tip the next loading screen of a running game shows.</summary>
    private sealed class TipTurn
    {
        /// <summary>
        /// Kept as a part of the world and not in a static field, so the turn belongs to the
        /// running game and lasts from one loading screen to the next.
        /// </summary>
        public int Next;
    }

    private static void BuildLoading(World world)
    {
        world.Render.SkyTop = MenuBackdrop.SkyTop;
        world.Render.SkyHorizon = MenuBackdrop.SkyHorizon;
        var canvas = NewCanvas();
        // The wide fill shows past the picture's edges on windows of other shapes.
        Picture(canvas, "Edges", 0f, 0f, 4000f, 3000f, null).Color = Color.Hex("#3d7f31");
        // Added after the wide fill so that it lies on top of it.
        Picture(canvas, "Background", 0f, 0f, 1280f, 720f, MenuArt.Meadow).BlocksPointer = true;
        Title(canvas, 120f, 1f);
        var holder = Node(canvas, "Loader", 0f, -200f);
        var load = holder.AddComponent<loading>();
        Picture(holder, "Frame", 0f, 0f, 720f, 56f, MenuArt.BarFrame(720, 56));
        var fill = Picture(holder, "Fill", 0f, 0f, 700f, 38f, MenuArt.BarFill(700, 38));
        // The bar shows only the part given by FillAmount, from 0 to 1, and starts empty. The
        // loading component and the FillPercent label share this one picture, so the number and
        // the bar cannot disagree.
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        load.loadFillBar = fill;
        var percent = Label(holder, "Percent", 0f, 2f, "0%", 26f, Color.White, 200f, Outline);
        holder.AddComponent(new FillPercent { bar = fill, label = percent });
        Label(holder, "Caption", 0f, 60f, Texts.Loading, 32f, Color.White, 400f, Outline);
        // The index is read before the counter goes up: the first loading screen shows tip 0, the
        // fourth tip 3, and the fifth starts again at 0. The remainder follows the length of Tips,
        // so a new tip only has to be added to the array.
        Label(holder, "Tip", 0f, -64f, Texts.Tip(Tips[world.Part<TipTurn>().Next++ % Tips.Length]), 26f, Color.White, 900f, Outline);
    }

    /// <summary>The game's name, big, with its Latin name underneath.</summary>
    internal static SceneObject Title(SceneObject parent, float y, float scale)
    {
        // The scale applies to the whole title at once, so the positions and sizes below are
        // written for a scale of 1.
        var title = Node(parent, "Title", 0f, y);
        title.Transform.LocalScale = new Vector3(scale, scale, 1f);
        Picture(title, "Glow", 0f, 0f, 720f, 230f, ScreenArt.Glow).Color = new Color(1f, 1f, 1f, 0.55f);
        Label(title, "Name", 0f, 18f, Texts.GameTitle, 112f, Color.Hex("#ffe14d"), 800f, Color.Hex("#7a3b00"));
        Label(title, "Latin", 0f, -62f, Texts.GameSubtitle, 34f, Color.White, 600f, Color.Hex("#7a3b00"));
        // Far enough out for the English name, the wider of the two.
        Picture(title, "ArrowLeft", -330f, 22f, 90f, 90f, ScreenArt.ArrowIcon);
        var right = Picture(title, "ArrowRight", 330f, 22f, 90f, 90f, ScreenArt.ArrowIcon).SceneObject;
        // A scale of -1 in x mirrors the picture, so both arrows come from the same drawing.
        right.Transform.LocalScale = new Vector3(-1f, 1f, 1f);
        return title;
    }

    // ---- menu ----

    private static void BuildMenu(World world)
    {
        var cam = MenuBackdrop.BuildMenu(world);
        CuePlayer();
        Ads();

        var canvas = NewCanvas();
        var panel = Node(canvas, "Menu");
        // Added before the buttons, which take its methods as their handlers. The fields set below
        // give it the nodes it works on.
        var menu = panel.AddComponent<Game.Menu>();
        menu.maincam = cam;
        menu.title = Title(panel, 170f, 1f);
        var screen = ScreenFrame(panel);
        menu.play = PillButton(screen, "Play", new(0f, -45f), new(380f, 124f), Green, Texts.Play, menu.OnPlayClick, ScreenIcon.Play).SceneObject;

        // The two record books side by side under it.
        float records = -200f;
        // Two columns 140 apart for buttons 96 wide leave a gap of 44 between the record books.
        menu.achBtn = MenuButton(panel, "Achievements", Frame.Column(0, 2, 140f), records, Orange, MenuIcon.Trophy, Texts.Achievements, menu.achBtnClick);
        menu.lbBtn = MenuButton(panel, "Leaderboard", Frame.Column(1, 2, 140f), records, Blue, MenuIcon.Podium, Texts.Leaderboard, menu.lbBtnClick);
        var settingsAt = screen.TopLeft(70f, 68f);
        MenuButton(panel, "SettingsButton", settingsAt.X, settingsAt.Y, "#8d6e63", MenuIcon.Gear, Texts.SettingsTitle, menu.OnSettingsClick);

        // The host's pages in a row from the top right corner inwards.
        var corner = screen.TopRight(70f, 68f);
        // Place 0 is the corner itself and each further place lies 110 to the left, so a new
        // button takes the next number.
        float Inwards(int place) => corner.X - CornerPitch * place;
        // Made with an empty handler, because the contact panel it opens does not exist yet; the
        // real one is added once BuildContact has returned.
        menu.LianXi = MenuButton(panel, "Contact", Inwards(0), corner.Y, Green, MenuIcon.Chat, Texts.Contact, () => { });
        // The null check makes the press do nothing when there is no ClickObject.
        menu.YinSi = MenuButton(panel, "Privacy", Inwards(1), corner.Y, Blue, MenuIcon.Shield, Texts.Privacy, () => ClickObject.AD?.openProtocol());
        menu.mgBtn = MenuButton(panel, "MoreGames", Inwards(2), corner.Y, Orange, ScreenIconPicture(ScreenIcon.Levels), Texts.MoreGames, () =>
        {
            menu.mgBtnClick();
            ClickObject.AD?.OpenMoreGame();
        });

        var notice = Label(screen, "SaveNotice", screen.FromBottom(44f), Texts.None, new TextStyle(26f, Color.White, Color.Hex("#3e2723")), 1100f);
        panel.AddComponent(new SaveNotice { label = notice });

        var settings = BuildSettings(canvas);
        var contact = BuildContact(canvas);
        // Adds to the button's handlers; the empty one from above stays and does no harm.
        menu.LianXi.Require<Button>().Click += () =>
        {
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            contact.SetActive(true);
        };

        ProgressPanels.BuildAchievements(canvas);
        ProgressPanels.BuildBestScores(canvas);

        // Comes last because it needs the finished panels. The Back button in the settings relies
        // on it, as it returns through UIManager.obj.
        var ui = new SceneObject("UIManager").AddComponent<UIManager>();
        ui.Menu = panel;
        ui.Settings = settings;
        ui.Exit = LevelScreensBuilder.BuildExitPopUp(canvas);
    }

    private static SceneObject BuildSettings(SceneObject canvas)
    {
        // Created inactive, so the settings stay out of sight until something activates the panel.
        var panel = Node(canvas, "Settings", active: false);
        var settings = panel.AddComponent<Settings>();
        Backdrop(panel, 0.55f);
        var board = BoardFrame(panel, "Board", new(0f, -10f), 640, 560);
        Ribbon(board, 20f, Texts.SettingsTitle);
        // Three switches side by side, each a caption over a round button over its state.
        float captionRow = board.FromTop(130f).Y, buttonRow = board.FromTop(215f).Y, stateRow = board.FromTop(292f).Y;
        const float columnWidth = 190f;
        // Columns are 200 apart and the texts 190 wide, which keeps neighbouring captions 10
        // apart.
        float Switch(int column) => Frame.Column(column, 3, 200f);
        var caption = TextStyle.Ink(36f);
        var stateStyle = TextStyle.Soft(26f);

        Label(board, "SoundCaption", new(Switch(0), captionRow), Texts.Sound, caption, columnWidth);
        var sound = RoundButton(board, "Sound", new(Switch(0), buttonRow), 110, Blue, ScreenIcon.Speaker, settings.OnAudioClick).SceneObject;
        settings.soundbtn = sound;
        // Moves the speaker to the left to make room for its waves. It is found as the button's
        // first child, so this relies on RoundButton adding the icon before anything else.
        sound.GetChild(0).Transform.LocalPosition = new Vector3(-10f, 2f, 0f);
        var waves = Picture(sound, "Waves", 18f, 2f, 52f, 52f, ScreenArt.Icon(ScreenIcon.SoundWaves)).SceneObject;
        var muted = Picture(sound, "Muted", 0f, 2f, 80f, 80f, MenuArt.Icon(MenuIcon.Mute)).SceneObject;
        // The label itself stays empty and only marks the place; its children On and Off carry the
        // words, and one of them is shown at a time.
        var state = Label(board, "State", new(Switch(0), stateRow), "", stateStyle, columnWidth);
        var on = state.SceneObject.AddChild("On");
        var off = state.SceneObject.AddChild("Off");
        Label(on, "Text", Vector2.Zero, Texts.SettingsOn, stateStyle, columnWidth);
        Label(off, "Text", Vector2.Zero, Texts.SettingsOff, stateStyle.In(Color.Hex("#c62828")), columnWidth);
        // One ShowWhile switches one pair of nodes, so the icon and the words need one each. Both
        // ask SoundOn, which keeps them in step.
        panel.AddComponent(new ShowWhile { condition = SoundOn, whenTrue = waves, whenFalse = muted });
        panel.AddComponent(new ShowWhile { condition = SoundOn, whenTrue = on, whenFalse = off });

        Label(board, "LanguageCaption", new(Switch(1), captionRow), Texts.Language, caption, columnWidth);
        // Put together by hand because its mark is a text and not an icon. The button's size has
        // to be set to match the 110 of the picture, as it is what takes the press.
        var language = Picture(board.Node, "Language", Switch(1), buttonRow, 110f, 110f, ScreenArt.RoundButton(110, Orange)).SceneObject;
        Label(language, "Mark", new(0f, 3f), Texts.LanguageMark, new TextStyle(40f, Color.White, Color.Lerp(Color.Hex(Orange), Color.Black, 0.55f)), 100f);
        var languageButton = language.AddComponent<Button>();
        languageButton.Size = new Vector2(110f, 110f);
        languageButton.Click += settings.OnLanguageClick;
        Label(board, "LanguageState", new(Switch(1), stateRow), Texts.LanguageName, stateStyle, columnWidth);

        // Built on the canvas and not inside the settings panel, so it is a panel of its own that
        // opens while the settings stay active behind it.
        var aimPanel = AimPanelBuilder.Build(canvas);
        Label(board, "AimCaption", new(Switch(2), captionRow), Texts.AimTitle, caption, columnWidth);
        RoundButton(board, "Aim", new(Switch(2), buttonRow), 110, Green, ScreenIcon.Target, () =>
        {
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            aimPanel.SetActive(true);
        });
        var aimState = Label(board, "AimState", new(Switch(2), stateRow), "", stateStyle, columnWidth);
        panel.AddComponent(new AimStyleLine { label = aimState, classic = Texts.AimClassicShort, direct = Texts.AimDirectShort });

        Label(board, "Note", board.FromTop(338f), Texts.SettingsMuteNote, TextStyle.Soft(24f), board.OfWidth(0.875f));
        var closeUps = PillButton(board, "CloseUps", board.FromTop(408f), new(440f, 64f), Blue, Texts.CloseUpsWinning, settings.OnCloseUpsClick);
        // The caption is looked up by name, so it must go on being called "Caption". Settings gets
        // the label so that it can work on the text itself.
        settings.closeUpsLabel = closeUps.SceneObject.FindChild("Caption")!.Require<Text>();
        // "Back" alone in the middle, or beside "More settings" where the desktop has them.
        bool more = ExtraSettings.Find() is not null;
        var buttonSize = new Vector2(260f, 84f);
        var back = PillButton(board, "Back", board.FromBottom(55f, more ? Frame.Column(1, 2, 280f) : 0f), buttonSize, Green, Texts.Back,
            () => UIManager.obj?.ShowMenu());
        if (more)
        {
            PillButton(board, "MoreSettings", board.FromBottom(55f, Frame.Column(0, 2, 280f)), buttonSize, Blue, Texts.MoreSettings, () =>
            {
                AudioClipManager.Instance?.Play(MenuSounds.Button);
                // Looks the extra settings up again at the press instead of keeping the earlier
                // result, and does nothing if they are gone by then.
                ExtraSettings.Find()?.OpenSettings();
            });
        }
        panel.AddComponent(new StepBackTarget { closeButton = back });
        return panel;
    }

    /// <summary>
    /// Any volume other than exactly 0 counts as on, so a quiet 0.1 still shows the waves.
    /// </summary>
    private static bool SoundOn() => World.Current.Audio.ListenerVolume != 0f;

    // The menu's corner buttons stand this far apart.
    internal const float CornerPitch = 110f;

    private static SceneObject BuildContact(SceneObject canvas)
    {
        var panel = Node(canvas, "Contact", active: false);
        Backdrop(panel, 0.55f);
        var board = BoardFrame(panel, "Board", new(0f, -10f), 640, 400);
        Ribbon(board, 20f, Texts.Contact);
        // Three lines of thanks and where to write, over the one button.
        float lines = board.OfWidth(0.875f);
        Label(board, "Line1", board.FromTop(130f), Texts.ContactThanks(Texts.GameTitle), TextStyle.Ink(32f), lines);
        Label(board, "Line2", board.FromTop(185f), Texts.ContactProblems, TextStyle.Soft(28f), lines);
        Label(board, "Line3", board.FromTop(225f), Texts.ContactWhere, TextStyle.Soft(28f), lines);
        // Closes the panel by hiding it, so the same panel can be opened again without being
        // rebuilt.
        var ok = PillButton(board, "Ok", board.FromBottom(80f), new(240f, 84f), Green, Texts.ContactOk, () =>
        {
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            panel.SetActive(false);
        });
        // The one button is both the way out and the main choice.
        panel.AddComponent(new StepBackTarget { closeButton = ok, primary = ok });
        return panel;
    }

    /// <summary>A round button with a menu pictogram and its caption underneath.</summary>
    internal static SceneObject MenuButton(SceneObject parent, string name, float x, float y, string hex, MenuIcon icon, LocalText? caption, Action onClick) =>
        MenuButton(parent, name, x, y, hex, MenuArt.Icon(icon), caption, onClick);

    /// <summary>
    /// The sizes follow from the 96 of the button: the icon is 0.55 of it, 52.8, and the caption is
    /// centred at -48 - 16 = -64, just under the edge. Returns the node, so a caller who needs the
    /// Button has to fetch it from there.
    /// </summary>
    internal static SceneObject MenuButton(SceneObject parent, string name, float x, float y, string hex, Picture icon, LocalText? caption, Action onClick)
    {
        const int size = 96;
        var image = Picture(parent, name, x, y, size, size, ScreenArt.RoundButton(size, hex));
        var node = image.SceneObject;
        Picture(node, "Icon", 0f, 2f, size * 0.55f, size * 0.55f, icon);
        var label = Label(node, "Caption", 0f, -size * 0.5f - 16f, "", 24f, Color.White, size * 2.2f, Outline);
        // The text is set through Local rather than passed to Label, because the caption may be
        // null; the label then stays empty, as on the workshop's paging arrows.
        label.Local = caption;
        var button = node.AddComponent<Button>();
        // The whole square of 96 takes the press; the caption below lies outside it.
        button.Size = new Vector2(size, size);
        button.Click += onClick;
        return node;
    }

    internal static Picture ScreenIconPicture(ScreenIcon icon) => ScreenArt.Icon(icon);
}
