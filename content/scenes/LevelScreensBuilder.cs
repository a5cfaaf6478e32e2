using System.Numerics;
using Quillstorm.Engine;
using Quillstorm.Game;
using Quillstorm.Content.Models;
using static Quillstorm.Content.Scenes.Layout;
using static Quillstorm.Content.Scenes.ScreenBuilderKit;

namespace Quillstorm.Content.Scenes;

/// <summary>
/// Builds the screens that lie over a level: score pop-up, coin counter, help card, briefing, pause,
/// continue offer, failure, level complete and the exit confirmation, wired to their behaviours.
/// </summary>
public static class LevelScreensBuilder
{
    /// <summary>
    /// Adds the screens under <paramref name="canvasRoot"/>, the parent of the HUD: the help card and the briefing
    /// must be the HUD's siblings, and they draw over it only when built after it.
    /// Returns the object carrying the <see cref="UIManager"/>; its burst templates and archer materials are left
    /// for the level builder to set.
    /// </summary>
    public static SceneObject Build(SceneObject canvasRoot, SceneObject? header = null)
    {
        var root = canvasRoot.AddChild("UIManager");
        var ui = root.AddComponent<UIManager>();
        ui.header = header ?? FindHud(canvasRoot)!;

        ui.DisplayScore = Label(canvasRoot, "ScorePopUp", UIManager.ScorePopUpPosition.X, UIManager.ScorePopUpPosition.Y,
            "", 72f, Color.Hex("#ffe14d"), 400f, Color.Hex("#7a3b00"));
        ui.DisplayScore.SceneObject.SetActive(false);
        ui.GoldText = BuildCoinCounter(canvasRoot);

        BuildHelp(canvasRoot);
        ui.TargetBoard = BuildBriefing(canvasRoot);
        ui.Pause = BuildPause(canvasRoot, ui, out var aimButton);
        // Over the pause panel, which it is opened from.
        var aimPanel = AimPanelBuilder.Build(canvasRoot);
        aimButton.Click += () =>
        {
            AudioClipManager.Instance?.Play(MenuSounds.Button);
            aimPanel.SetActive(true);
        };
        BuildOffer(canvasRoot);
        ui.Fail = BuildFail(canvasRoot, ui);
        ui.Complete = BuildComplete(canvasRoot);
        ui.Exit = BuildExitPopUp(canvasRoot);
        return root;
    }

    private static SceneObject? FindHud(SceneObject canvasRoot)
    {
        foreach (var child in canvasRoot.Children)
            if (child.GetComponent<Header>() is not null) return child;
        return null;
    }

    private static Text BuildCoinCounter(SceneObject parent)
    {
        // In line with the HUD's arrow and target pills beside it, and drawn like them.
        var corner = ScreenFrame(parent).TopRight(105f, LevelHud.TopRow);
        var holder = Picture(parent, "Coins", corner.X, corner.Y, 190f, 70f, null);
        holder.Color = new Color(0f, 0f, 0f, 0.4f);
        holder.CornerRadius = 35f;
        Picture(holder.SceneObject, "Coin", -68f, 0f, 52f, 52f, ScreenArt.Coin);
        return Label(holder.SceneObject, "Amount", 22f, 2f, "0", 32f, Color.White, 130f, Outline);
    }

    // ---- help card ----

    private static void BuildHelp(SceneObject parent)
    {
        var panel = Node(parent, "HelpPopUp");
        var help = panel.AddComponent<HelpPopUp>();
        panel.AddComponent(new StepBackTarget { stepBack = help.Close, confirm = help.Close });
        help.blackbg = Backdrop(panel, 0.8f);
        var board = BoardFrame(panel, "Board", Vector2.Zero, 760, 440);
        help.board = board.Node;
        Ribbon(board, 15f, Texts.HelpTitle);

        (ScreenIcon Icon, string Hex, LocalText Text)[] steps =
        [
            (ScreenIcon.Press, Orange, Texts.HelpDraw),
            (ScreenIcon.Drag, Blue, Texts.HelpAim),
            (ScreenIcon.Target, Green, Texts.HelpShoot),
        ];
        var animated = new List<SceneObject>();
        // The three steps side by side, each a disc with its icon over its words.
        for (int i = 0; i < steps.Length; i++)
        {
            var step = Node(board.Node, "Step" + (i + 1), Frame.Column(i, steps.Length, 240f), board.FromTop(185f).Y);
            Picture(step, "Disc", 0f, 20f, 130f, 130f, ScreenArt.RoundButton(130, steps[i].Hex));
            Picture(step, "Icon", 0f, 22f, 80f, 80f, ScreenArt.Icon(steps[i].Icon));
            Label(step, "Text", new(0f, -80f), steps[i].Text, TextStyle.Ink(28f), 220f);
            animated.Add(step);
        }
        var aimLine = Label(board, "AimStyle", board.FromBottom(128f), Texts.HelpAimDirect, TextStyle.Soft(24f), 680f);
        aimLine.SceneObject.AddComponent(new AimStyleLine { label = aimLine, classic = Texts.HelpAimClassic, direct = Texts.HelpAimDirect });
        animated.Add(aimLine.SceneObject);
        animated.Add(Label(board, "Hint", board.FromBottom(92f), Texts.HelpStart, TextStyle.Soft(26f), 500f).SceneObject);
        KeyHintRow(board.Node, "Keys", 0f, board.FromBottom(52f).Y, 120f, SoftInk, (GameAction.Confirm, Texts.HintStart));
        help.animated = animated.ToArray();
    }

    // ---- briefing ----

    private static SceneObject BuildBriefing(SceneObject parent)
    {
        var panel = Node(parent, "LevelTarget", active: false);
        Backdrop(panel, 0.55f);
        var board = BoardFrame(panel, "Board", Vector2.Zero, 780, 480);
        var brief = panel.AddComponent<LevelTargetDisplay>();
        panel.AddComponent(new StepBackTarget { confirm = brief.HideBoard });
        brief.board = board.Node;
        brief.lvlnumber = Ribbon(board, 15f, Texts.LevelTitle(1), 460);

        // On the left the medal won so far; on the right the goals, an icon beside each line.
        const float medalX = -215f, iconX = -20f, lineX = 150f, lineWidth = 300f;
        var modal = Picture(board, "Medal", new(medalX, 45f), 190f, ScreenArt.MedalNone);
        brief.modal = modal.SceneObject;
        brief.modalsprite = [ScreenArt.Medal(1), ScreenArt.Medal(2), ScreenArt.Medal(3)];
        brief.locked = Picture(board, "Locked", new(medalX, 25f), 86f, ScreenArt.Icon(ScreenIcon.Lock)).SceneObject;
        brief.message = Label(board, "Message", new(medalX, -80f), Texts.NoMedalYet, TextStyle.Soft(24f), 260f).SceneObject;

        var goal = TextStyle.Ink(30f);
        float arrowsRow = board.FromTop(115f).Y, goalRow = board.FromTop(170f).Y;
        Picture(board, "ArrowIcon", new(iconX, arrowsRow), 48f, ScreenArt.ArrowIcon);
        brief.targetdisplay1 = Label(board, "Arrows", new(lineX, arrowsRow), "", goal, lineWidth);
        brief.targetsGoalPicture = ScreenArt.Icon(ScreenIcon.Target);
        brief.scoreGoalPicture = ScreenArt.Star;
        brief.goalIcon = Picture(board, "TargetIcon", new(iconX, goalRow), 44f, brief.targetsGoalPicture);
        brief.targetdisplay2 = Label(board, "Goal", new(lineX, goalRow), "", goal, lineWidth);

        // The medals' conditions, best first, a row each.
        Text Condition(int grade)
        {
            float row = board.FromTop(235f + 55f * (grade - 1)).Y;
            Picture(board, "MedalIcon" + grade, new(iconX, row), 50f, ScreenArt.Medal(grade));
            return Label(board, "Condition" + grade, new(lineX, row), "", TextStyle.Ink(26f), lineWidth);
        }
        brief.firstMedalTxt = Condition(1);
        brief.secondMedalTxt = Condition(2);
        brief.thirdMedalTxt = Condition(3);

        Label(board, "Hint", board.FromBottom(50f), Texts.BriefStart, TextStyle.Soft(26f), 500f);
        return panel;
    }

    // ---- pause ----

    private static SceneObject BuildPause(SceneObject parent, UIManager ui, out Button aim)
    {
        var panel = Node(parent, "Pause", active: false);
        Backdrop(panel, 0.7f);
        var board = BoardFrame(panel, "Board", new(0f, -5f), 640, 560);
        Ribbon(board, 25f, Texts.PauseTitle);
        ui.lvlNumber = Label(board, "Level", board.FromTop(110f), "", TextStyle.Ink(44f), 400f);
        ui.point = Label(board, "Goal", board.FromTop(165f), "", TextStyle.Ink(28f), 520f);
        float progressRow = board.FromTop(215f).Y;
        Label(board, "ProgressCaption", new(-100f, progressRow), Texts.PauseProgress, TextStyle.Soft(26f), 200f);
        ui.score = Label(board, "Progress", new(90f, progressRow), "", TextStyle.Ink(34f), 200f);

        var resume = PillButton(board, "Resume", board.FromTop(310f), new(300f, 90f), Green, Texts.Resume, ui.OnpauseExit, ScreenIcon.Play);
        KeyHintRow(board.Node, "Keys", 0f, board.FromBottom(42f).Y, 170f, SoftInk, (GameAction.StepBack, Texts.Resume), (GameAction.FocusNext, Texts.HintChoose));
        panel.AddComponent(new StepBackTarget { closeButton = resume, primary = resume });
        var restart = BuildRestartQuestion(parent, ui);
        // A row of round buttons, spread out below once it is known how many there are.
        var rowAt = board.FromBottom(120f);
        var home = RoundButton(board, "Home", rowAt, 80, Blue, ScreenIcon.Home, ui.OnPausefrmHome, Texts.Home);
        // Replaying throws the level's progress away, so it asks first.
        var retry = RoundButton(board, "Retry", rowAt, 80, Orange, ScreenIcon.Retry, () =>
        {
            Cue.Play(InGameSounds.Button);
            restart.SetActive(true);
        }, Texts.Replay);
        var sound = RoundButton(board, "Sound", rowAt, 80, Blue, ScreenIcon.Speaker, ui.OnAudioClick, Texts.Sound).SceneObject;
        aim = RoundButton(board, "Aim", rowAt, 80, Green, ScreenIcon.Target, () => { }, Texts.AimTitle);
        // The speaker's waves: the mark that sound is on.
        ui.audImage = Picture(sound, "Waves", 14f, 2f, 40f, 40f, ScreenArt.Icon(ScreenIcon.SoundWaves));
        sound.GetChild(0).Transform.LocalPosition = new Vector3(-8f, 2f, 0f);
        List<SceneObject> row = [home.SceneObject, retry.SceneObject, sound, aim.SceneObject];
        if (ExtraSettings.Find() is not null)
        {
            var settings = Picture(board, "Settings", rowAt, 80f, ScreenArt.RoundButton(80, "#8d6e63")).SceneObject;
            Picture(settings, "Icon", 0f, 2f, 44f, 44f, MenuArt.Icon(MenuIcon.Gear));
            Label(settings, "Caption", new(0f, -56f), Texts.SettingsTitle, TextStyle.White(22f), 160f);
            var open = settings.AddComponent<Button>();
            open.Size = new Vector2(80f, 80f);
            open.Click += () =>
            {
                Cue.Play(InGameSounds.Button);
                ExtraSettings.Find()?.OpenSettings();
            };
            row.Add(settings);
        }
        // Its own handler only plays the cue; the list opens where the menu's button would open it (Oppo), and a
        // host without a list shows no button at all.
        var moreGames = RoundButton(board, "MoreGames", rowAt, 80, Orange, ScreenIcon.Levels, () =>
        {
            ui.OnpauseMGClick();
            if (ClickObject.ChannelName == ClickObject.AndroidChannelName.Oppo) ClickObject.AD?.OpenMoreGame();
        }, Texts.More);
        moreGames.SceneObject.SetActive(AndroidPlayer.HasMoreGamesList);
        if (AndroidPlayer.HasMoreGamesList) row.Add(moreGames.SceneObject);
        // Evenly across the board, so no caption runs past its edge however many buttons there are.
        for (int i = 0; i < row.Count; i++)
            row[i].Transform.LocalPosition = new Vector3(Frame.Spread(i, row.Count, 580f, 130f), board.FromTop(410f).Y, 0f);
        return panel;
    }

    // The two answers of a question that cannot be undone, side by side under it.
    private static readonly Vector2 AnswerSize = new(210f, 84f);

    /// <summary>Asks before a paused level starts over; "no" is the safe answer, and the one a key press gives.</summary>
    private static SceneObject BuildRestartQuestion(SceneObject parent, UIManager ui)
    {
        var panel = Node(parent, "RestartQuestion", active: false);
        Backdrop(panel, 0.6f);
        var board = BoardFrame(panel, "Board", Vector2.Zero, 580, 340);
        Ribbon(board, 20f, Texts.RestartTitle);
        Label(board, "Question", board.FromTop(135f), Texts.RestartQuestion, TextStyle.Ink(34f), 480f);
        PillButton(board, "Yes", board.FromBottom(90f, Frame.Column(0, 2, 250f)), AnswerSize, Red, Texts.RestartYes, () =>
        {
            panel.SetActive(false);
            ui.retryClick();
        });
        var no = PillButton(board, "No", board.FromBottom(90f, Frame.Column(1, 2, 250f)), AnswerSize, Green, Texts.ExitNo, () =>
        {
            Cue.Play(InGameSounds.Button);
            panel.SetActive(false);
        });
        panel.AddComponent(new StepBackTarget { closeButton = no, primary = no });
        return panel;
    }

    // ---- continue offer ----

    private static void BuildOffer(SceneObject parent)
    {
        var panel = Node(parent, "SaveMe");
        var offer = panel.AddComponent<SaveMe>();
        offer.blackbg = Backdrop(panel, 0.8f);
        var board = BoardFrame(panel, "Board", Vector2.Zero, 660, 460);
        offer.board = board.Node;
        Ribbon(board, 25f, Texts.OfferTitle);

        var count = Node(board.Node, "Count", 0f, board.FromTop(135f).Y);
        Picture(count, "ArrowIcon", -60f, 0f, 110f, 110f, ScreenArt.ArrowIcon);
        Label(count, "Times", 12f, -6f, "×", 44f, Ink, 60f);
        offer.arrowCountTxt = Label(count, "Amount", 115f, 0f, "", 60f, Ink, 140f, align: TextAlign.Left);
        offer.desc = Label(board, "Description", board.FromTop(220f), "", TextStyle.Ink(32f), 560f);

        // One of three rows shows at a time: the video, the purchase (or its refusal), or the arrows to use.
        var buttons = Node(board.Node, "Buttons", 0f, board.FromTop(325f).Y);
        offer.watchBtn = PillButton(buttons, "Watch", 0f, 0f, 320, 96, Green, Texts.OfferWatch, ScreenIcon.Video, offer.wathcClick).SceneObject;
        var buy = PillButton(buttons, "Buy", 0f, 0f, 520, 96, Orange, Texts.OfferBuy(SaveMe.ArrowsPrice, SaveMe.VideoReward), null, offer.wathcClick);
        offer.buyBtn = buy.SceneObject;
        offer.buyBtn.SetActive(false);
        var refusal = Picture(buttons, "NotEnoughCoins", 0f, 0f, 520f, 96f, null);
        refusal.Color = Color.Hex("#c62828");
        refusal.CornerRadius = 48f;
        Label(refusal.SceneObject, "Text", new(0f, 2f), Texts.NotEnoughCoins, TextStyle.White(34f), 500f);
        refusal.SceneObject.SetActive(false);
        offer.shortOfCoins = panel.AddComponent(new ShortOfCoins
        {
            price = buy.SceneObject.FindChild("Caption")!.Require<Text>(), line = refusal.SceneObject,
        });
        (string Name, int Arrows, Action Click)[] uses = [("Use3", 3, offer.use3Click), ("Use5", 5, offer.use5Click), ("Use10", 10, offer.use10Click)];
        var used = new SceneObject[uses.Length];
        for (int i = 0; i < uses.Length; i++)
            used[i] = PillButton(buttons, uses[i].Name, Frame.Column(i, uses.Length, 195f), 0f, 180, 84, Orange, Texts.OfferUse(uses[i].Arrows), null, uses[i].Click).SceneObject;
        (offer.use3, offer.use5, offer.use10) = (used[0], used[1], used[2]);
        Label(board, "Stock", board.FromBottom(55f), Texts.OfferKeepGoing, TextStyle.Soft(22f), 500f);

        var closeButton = RoundButton(board, "Close", board.TopRight(30f), 72, Red, ScreenIcon.Close, offer.Close);
        var close = closeButton.SceneObject;
        panel.AddComponent(new StepBackTarget { closeButton = closeButton });
        offer.animated = [count, offer.desc.SceneObject, buttons, close];
    }

    // ---- failure ----

    private static SceneObject BuildFail(SceneObject parent, UIManager ui)
    {
        var panel = Node(parent, "Fail", active: false);
        var fail = panel.AddComponent<Fail>();
        Backdrop(panel, 0.75f);
        Figure(panel, "Figure", -500f, -95f);

        var board = BoardFrame(panel, "Board", new(60f, 40f), 640, 420);
        fail.board = board.Node;
        Ribbon(board, 20f, Texts.FailTitle, 440, "#5c6b8a");
        // The missed target on the left; on the right how far the level got.
        fail.img = Picture(board, "Picture", new(-150f, 0f), 220f, ScreenArt.MissedTarget).SceneObject;
        const float sayX = 130f;
        Label(board, "ProgressCaption", new(sayX, 70f), Texts.FailProgress, TextStyle.Soft(28f), 280f);
        ui.failtext = Label(board, "Progress", new(sayX, 15f), "", TextStyle.Ink(52f), 280f);
        Label(board, "Encourage", new(sayX, -60f), Texts.FailEncourage, TextStyle.Ink(28f), 300f);
        var close = RoundButton(board, "Close", board.TopRight(30f), 64, Red, ScreenIcon.Close, fail.closeClick);

        // The two ways on, under the board and centred on it.
        var screen = ScreenFrame(panel);
        var buttonSize = new Vector2(250f, 90f);
        var retry = PillButton(screen, "Retry", screen.FromBottom(105f, 60f + Frame.Column(0, 2, 280f)), buttonSize, Green, Texts.TryAgain,
            fail.OnTryAgainClick, ScreenIcon.Retry);
        fail.retryBtn = retry.SceneObject;
        panel.AddComponent(new StepBackTarget { closeButton = close, primary = retry });
        fail.homeBtn = PillButton(screen, "Home", screen.FromBottom(105f, 60f + Frame.Column(1, 2, 280f)), buttonSize, Blue, Texts.BackHome,
            fail.OnHomeClick, ScreenIcon.Home).SceneObject;
        return panel;
    }

    // ---- level complete ----

    private static SceneObject BuildComplete(SceneObject parent)
    {
        var panel = Node(parent, "Complete", active: false);
        var done = panel.AddComponent<LevelComplete>();
        Backdrop(panel, 0.75f);

        done.comp1 = Picture(panel, "Confetti", -330f, 190f, 240f, 240f, ScreenArt.Confetti).SceneObject;
        done.comp2 = Picture(panel, "BurstRight", 340f, 200f, 170f, 170f, ScreenArt.Burst("#fdd835")).SceneObject;
        done.comp3 = Picture(panel, "SparkleLeft", -450f, 20f, 110f, 110f, ScreenArt.Sparkle("#fff176")).SceneObject;
        done.comp4 = Picture(panel, "SparkleRight", 470f, 40f, 120f, 120f, ScreenArt.Sparkle("#80d8ff")).SceneObject;
        done.comp5 = Picture(panel, "BurstLeft", -260f, -150f, 150f, 150f, ScreenArt.Burst("#ff8a80")).SceneObject;

        Figure(panel, "Figure", -540f, -130f);

        var board = BoardFrame(panel, "Board", new(90f, 10f), 540, 300);
        done.board = board.Node;
        Text Row(string name, LocalText caption, int row)
        {
            // Side by side inside the frame, so a long value never runs into its caption.
            float y = board.FromTop(60f + 55f * row).Y;
            Label(board, name + "Caption", new(-5f, y), caption, TextStyle.Soft(26f), 110f);
            return Label(board, name, new(150f, y), "", TextStyle.Ink(32f), 190f);
        }
        done.levelscore = Row("LevelScore", Texts.LevelScore, 0);
        done.bestscore = Row("BestScore", Texts.BestMedal, 1);
        done.totalscore = Row("TotalScore", Texts.TotalScore, 2);
        float coinsRow = board.FromTop(235f).Y;
        Picture(board, "Coin", new(30f, coinsRow), 54f, ScreenArt.Coin);
        done.lvlCoins = Label(board, "Coins", new(170f, coinsRow), "", new TextStyle(40f, Color.Hex("#c77800"), Color.Hex("#fff3c0")), 200f);
        board.Node.AddComponent<HideTextWhenFlat>();

        var screen = ScreenFrame(panel);
        done.t1 = Ribbon(screen, 95f, Texts.CompleteTitle, 500).SceneObject.Parent!;
        done.t2 = Picture(panel, "StarLeft", -95f, 180f, 80f, 80f, ScreenArt.Star).SceneObject;
        done.t3 = Picture(panel, "StarMiddle", 0f, 200f, 100f, 100f, ScreenArt.Star).SceneObject;
        done.t4 = Picture(panel, "StarRight", 95f, 180f, 80f, 80f, ScreenArt.Star).SceneObject;

        // The glow and the medals sit outside the board: the board is collapsed while they show.
        done.lightmove = Picture(panel, "Glow", 0f, 22f, 320f, 320f, ScreenArt.Glow).SceneObject;
        done.sh1 = Picture(panel, "Medal1", 0f, 22f, 200f, 200f, ScreenArt.Medal(1)).SceneObject;
        done.sh2 = Picture(panel, "Medal2", 0f, 22f, 200f, 200f, ScreenArt.Medal(2)).SceneObject;
        done.sh3 = Picture(panel, "Medal3", 0f, 22f, 200f, 200f, ScreenArt.Medal(3)).SceneObject;

        // Three groups along the bottom: the way out, the next level, and the replay.
        float buttonsRow = screen.FromBottom(95f).Y;
        done.lbtn = Node(panel, "LeftButtons", -340f, buttonsRow);
        RoundButton(done.lbtn, "Home", -60f, 10f, 84, Blue, ScreenIcon.Home, Texts.Home, done.OnHomeClick);
        RoundButton(done.lbtn, "Levels", 60f, 10f, 84, Orange, ScreenIcon.Levels, Texts.Levels, done.OnCloseClick);
        done.mbtn = Node(panel, "MiddleButtons", 40f, buttonsRow);
        var next = PillButton(done.mbtn, "Next", 0f, 0f, 290, 100, Green, Texts.Next, ScreenIcon.Next, done.OnNextClick);
        // No close button here: a step back stays on the result rather than leaving it.
        panel.AddComponent(new StepBackTarget { primary = next });
        done.rbtn = Node(panel, "RightButtons", 360f, buttonsRow);
        RoundButton(done.rbtn, "Replay", 0f, 10f, 84, Orange, ScreenIcon.Retry, Texts.Replay, done.OnReplayClick);
        var notice = Label(screen, "SaveNotice", screen.FromBottom(22f), Texts.None, new TextStyle(24f, Color.White, Color.Hex("#3e2723")), 1100f);
        panel.AddComponent(new SaveNotice { label = notice, tellsStartProblems = false });
        return panel;
    }

    // ---- exit confirmation ----

    /// <summary>The exit confirmation panel; the menu scene builds one of its own for its back key.</summary>
    public static SceneObject BuildExitPopUp(SceneObject parent)
    {
        var panel = Node(parent, "ExitPopUp");
        var exit = panel.AddComponent<ExitPopUp>();
        exit.blackbg = Backdrop(panel, 0.8f);
        var board = BoardFrame(panel, "Board", Vector2.Zero, 580, 340);
        exit.board = board.Node;
        Ribbon(board, 20f, Texts.ExitTitle);
        var question = Label(board, "Question", board.FromTop(135f), Texts.ExitQuestion, TextStyle.Ink(34f), 480f).SceneObject;
        var yesButton = PillButton(board, "Yes", board.FromBottom(90f, Frame.Column(0, 2, 250f)), AnswerSize, Red, Texts.ExitYes, exit.yesClick);
        var noButton = PillButton(board, "No", board.FromBottom(90f, Frame.Column(1, 2, 250f)), AnswerSize, Green, Texts.ExitNo, exit.Close);
        // Leaving cannot be undone: a key press answers "no", and the focus starts there.
        panel.AddComponent(new StepBackTarget { closeButton = noButton, primary = noButton, leaving = () => exit.IsClosing });
        var yes = yesButton.SceneObject;
        var no = noButton.SceneObject;
        exit.animated = [question, yes, no];
        return panel;
    }
}
