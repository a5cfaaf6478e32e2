/*
 * Names the game's displayed sentences as members, so that screens need not handle raw keys. Fixed
 * texts are shared static instances; a text with values comes from a method that makes a new
 * LocalText on each call, with the arguments in placeholder order. A label given either one
 * through Text.Local resolves it when it is read and follows a language switch. The Sentence
 * fields go through Text.Write instead, which fills the label's own buffer at once and has to be
 * called again after a switch. The static fields are set once and not assigned again.
 */
using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Every player-visible text by key. The sentences live only in the language files (content/text/zh.json, en.json and
/// any other there); a text with values is a whole sentence with placeholders, never glued pieces.
/// </summary>
public static class Texts
{
    /// <summary>A placeholder for a label whose plain value is set straight after.</summary>
    internal static readonly LocalText None = new("");

    // ---- shared ----
    public static readonly LocalText GameTitle = new("game.title");
    /// <summary>
    /// Being one shared instance matters to Text.Local: its setter compares references, so giving a
    /// label the text it already holds returns early and keeps the resolved sentence. The methods
    /// below return a new object per call, even for equal values, so setting their result makes the
    /// label resolve again on its next read.
    /// </summary>
    public static readonly LocalText GameSubtitle = new("game.subtitle");
    public static readonly LocalText Back = new("common.back");
    public static readonly LocalText Home = new("common.home");
    public static readonly LocalText Replay = new("common.replay");
    public static readonly LocalText More = new("common.more");
    public static readonly LocalText Levels = new("common.levels");
    public static readonly LocalText Play = new("common.play");
    public static readonly LocalText Sound = new("common.sound");

    // ---- start-up and loading ----
    public static readonly LocalText SplashPresents = new("splash.presents");
    public static readonly LocalText Loading = new("loading.caption");
    /// <summary>
    /// The tip goes in as a LocalText, not as words, so nothing here settles its language. Turned
    /// into a string first, it would stay in the language of that moment while the sentence around
    /// it could still follow a switch.
    /// </summary>
    public static LocalText Tip(LocalText tip) => new("loading.tip", tip);
    public static readonly LocalText TipDraw = new("loading.tip_draw");
    public static readonly LocalText TipMedals = new("loading.tip_medals");
    public static readonly LocalText TipWorkshop = new("loading.tip_workshop");
    public static readonly LocalText TipAim = new("loading.tip_aim");

    // ---- main menu ----
    public static readonly LocalText Achievements = new("menu.achievements");
    public static readonly LocalText Leaderboard = new("menu.leaderboard");
    public static readonly LocalText Contact = new("menu.contact");
    public static readonly LocalText Privacy = new("menu.privacy");
    public static readonly LocalText MoreGames = new("menu.more_games");
    public static readonly LocalText SaveOtherCopy = new("save.other_copy");
    public static readonly LocalText SaveUnreadable = new("save.unreadable");
    /// <summary>
    /// A whole sentence of its own, not SaveUnreadable with SaveNotSaving put behind it, so a
    /// translator can word the combined case freely.
    /// </summary>
    public static readonly LocalText SaveUnreadableNotSaving = new("save.unreadable_not_saving");
    public static readonly LocalText SaveNotSaving = new("save.not_saving");
    public static readonly LocalText SaveWriteFailing = new("save.write_failing");

    // ---- settings ----
    public static readonly LocalText SettingsTitle = new("settings.title");
    public static readonly LocalText SettingsOn = new("settings.on");
    public static readonly LocalText SettingsOff = new("settings.off");
    public static readonly LocalText SettingsMuteNote = new("settings.mute_note");
    /// <summary>
    /// Separate from More, whose key is common.more: rewording one leaves the other as it was.
    /// </summary>
    public static readonly LocalText MoreSettings = new("settings.more");
    public static readonly LocalText Language = new("settings.language");
    public static readonly LocalText AimTitle = new("aim.title");
    public static readonly LocalText AimStyleCaption = new("aim.style");
    public static readonly LocalText AimClassic = new("aim.classic");
    public static readonly LocalText AimDirect = new("aim.direct");
    /// <summary>
    /// The short wording has its own key because it cannot be cut from AimClassic in code: where a
    /// phrase can be shortened differs between languages.
    /// </summary>
    public static readonly LocalText AimClassicShort = new("aim.classic_short");
    public static readonly LocalText AimDirectShort = new("aim.direct_short");
    public static readonly LocalText AimSensitivity = new("aim.sensitivity");
    public static readonly LocalText AimInvert = new("aim.invert");
    /// <summary>The short mark on the language button and the language's own name under it.</summary>
    public static readonly LocalText LanguageMark = new("settings.language_mark");
    /// <summary>
    /// Looked up in the current language like other texts, so the name shown is the one the active
    /// language file gives for itself; no table of language names is kept here.
    /// </summary>
    public static readonly LocalText LanguageName = new("settings.language_name");

    // ---- key hints ----
    public static readonly LocalText HintStart = new("hint.start");
    public static readonly LocalText HintChoose = new("hint.choose");
    /// <summary>
    /// An entry apart from MapHint, whose key is map.hint, so a change of wording in the map's hint
    /// may have to be made in both.
    /// </summary>
    public static readonly LocalText MapHintPad = new("map.hint_pad");

    // ---- captures ----
    public static LocalText CaptureSaved(string folder) => new("capture.saved", folder);

    // ---- restart question ----
    public static readonly LocalText RestartTitle = new("restart.title");
    public static readonly LocalText RestartQuestion = new("restart.question");
    public static readonly LocalText RestartYes = new("restart.yes");

    // ---- the desktop edition's settings ----
    public static readonly LocalText DeskTabSound = new("desk.tab_sound");
    public static readonly LocalText DeskTabDisplay = new("desk.tab_display");
    public static readonly LocalText DeskTabControls = new("desk.tab_controls");
    public static readonly LocalText DeskMaster = new("desk.master");
    public static readonly LocalText DeskMusic = new("desk.music");
    public static readonly LocalText DeskEffects = new("desk.effects");
    public static readonly LocalText DeskSoundSwitch = new("desk.sound_switch");
    /// <summary>
    /// The number is neither scaled nor clamped here: a volume held as the fraction 0.8 has to
    /// arrive as 80. No percent sign is added either, so it can only come from the sentence.
    /// </summary>
    public static LocalText DeskPercent(int percent) => new("desk.percent", percent);
    public static readonly LocalText DeskDisplayMode = new("desk.display_mode");
    public static readonly LocalText DeskWindowed = new("desk.windowed");
    public static readonly LocalText DeskBorderless = new("desk.borderless");
    public static readonly LocalText DeskFullScreen = new("desk.full_screen");
    public static readonly LocalText DeskWindowSize = new("desk.window_size");
    /// <summary>
    /// Width is {0} and height is {1}, so DeskSize(1280, 720) hands over 1280 and then 720. Both
    /// are plain ints, and the compiler will not notice if a caller swaps them. What stands between
    /// the two figures is up to the sentence.
    /// </summary>
    public static LocalText DeskSize(int width, int height) => new("desk.size", width, height);
    public static readonly LocalText DeskVSync = new("desk.vsync");
    public static readonly LocalText DeskFrameCap = new("desk.frame_cap");
    public static LocalText DeskFrames(int frames) => new("desk.frames", frames);
    /// <summary>
    /// DeskFrames has no special case for zero: DeskFrames(0) would put a 0 into its sentence. The
    /// caller has to choose this text itself when there is no limit.
    /// </summary>
    public static readonly LocalText DeskNoCap = new("desk.no_cap");
    public static readonly LocalText DeskMsaa = new("desk.msaa");
    public static readonly LocalText DeskMsaaAuto = new("desk.msaa_auto");
    public static readonly LocalText DeskMsaaOff = new("desk.msaa_off");
    public static readonly LocalText DeskMsaaFour = new("desk.msaa_four");
    public static readonly LocalText DeskMsaaNote = new("desk.msaa_note");
    public static readonly LocalText DeskKeys = new("desk.keys");
    public static readonly LocalText DeskKeyboard = new("desk.keyboard");
    public static readonly LocalText DeskPad = new("desk.pad");
    public static readonly LocalText DeskPressKey = new("desk.press_key");
    public static readonly LocalText DeskPressButton = new("desk.press_button");
    public static readonly LocalText DeskUnbound = new("desk.unbound");
    /// <summary>
    /// The two values differ in kind: the key's name is a finished string shown as passed, while
    /// the action stays a LocalText, such as DeskActionPause, and is not tied to a language here.
    /// Their order is fixed, key as {0} and action as {1}.
    /// </summary>
    public static LocalText DeskTaken(string key, LocalText action) => new("desk.taken", key, action);
    public static readonly LocalText DeskReset = new("desk.reset");
    public static readonly LocalText DeskRebindHint = new("desk.rebind_hint");
    /// <summary>
    /// The action names are plain texts without values, which lets them stand alone in a label or
    /// go into DeskTaken as its action. Field and key are linked only by the string here, so a
    /// renamed key has to be renamed in each language file too.
    /// </summary>
    public static readonly LocalText DeskActionStepBack = new("desk.action.step_back");
    public static readonly LocalText DeskActionConfirm = new("desk.action.confirm");
    public static readonly LocalText DeskActionPause = new("desk.action.pause");
    public static readonly LocalText DeskActionLeft = new("desk.action.left");
    public static readonly LocalText DeskActionRight = new("desk.action.right");
    public static readonly LocalText DeskActionCapture = new("desk.action.capture");
    public static readonly LocalText DeskActionFullScreen = new("desk.action.full_screen");
    public static readonly LocalText DeskActionFocus = new("desk.action.focus");
    public static readonly LocalText DeskActionUp = new("desk.action.up");
    public static readonly LocalText DeskActionDown = new("desk.action.down");
    public static readonly LocalText DeskChangeKeys = new("desk.change_keys");
    /// <summary>
    /// The factor is turned into text here, with at most two decimals and no trailing zeros: 1
    /// gives "1", 1.5 gives "1.5" and 1.256 gives "1.26". The invariant culture keeps the decimal
    /// point the same whatever the player's system uses; without it some systems would write "1,5".
    /// </summary>
    public static LocalText DeskTimes(float times) => new("desk.times", times.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));

    // ---- contact ----
    public static LocalText ContactThanks(LocalText title) => new("contact.thanks", title);
    public static readonly LocalText ContactProblems = new("contact.problems");
    public static readonly LocalText ContactWhere = new("contact.where");
    public static readonly LocalText ContactOk = new("contact.ok");

    // ---- exit ----
    public static readonly LocalText ExitTitle = new("exit.title");
    public static readonly LocalText ExitQuestion = new("exit.question");
    public static readonly LocalText ExitYes = new("exit.yes");
    public static readonly LocalText ExitNo = new("exit.no");

    // ---- level map ----
    public static readonly LocalText MapTitle = new("map.title");
    public static readonly LocalText MapCharacters = new("map.characters");
    public static readonly LocalText MapHint = new("map.hint");
    public static readonly LocalText SharedRow = new("map.shared");
    public static readonly LocalText SharedNone = new("map.shared_none");
    public static readonly LocalText SharedUnchecked = new("map.shared_unchecked");
    public static readonly LocalText SharedNotWon = new("map.shared_not_won");
    /// <summary>
    /// The medal is passed as a text, one of Gold, Silver or Bronze, and becomes {0}; the figure is
    /// {1}. There is no form without a medal: a level not yet won needs another text, SharedNotWon.
    /// </summary>
    public static LocalText SharedRecord(LocalText medal, int best) => new("map.shared_record", medal, best);
    public static LocalText SharedBy(string author) => new("map.shared_by", author);
    /// <summary>
    /// Both numbers are shown as passed, so a caller that counts pages from zero has to add one:
    /// the first of three pages is SharedPage(1, 3).
    /// </summary>
    public static LocalText SharedPage(int page, int pages) => new("map.shared_page", page, pages);
    /// <summary>
    /// Both values are finished strings. The reason is therefore shown in whatever language it was
    /// written in, and a language switch changes only the sentence around it.
    /// </summary>
    public static LocalText SharedRefused(string name, string why) => new("map.shared_refused", name, why);

    // ---- level editor ----
    public static readonly LocalText EditorTitle = new("editor.title");
    public static readonly LocalText EditorHint = new("editor.hint");
    public static readonly LocalText EditorTurnLeft = new("editor.turn_left");
    public static readonly LocalText EditorTurnRight = new("editor.turn_right");
    public static readonly LocalText EditorBigger = new("editor.bigger");
    public static readonly LocalText EditorSmaller = new("editor.smaller");
    public static readonly LocalText EditorRaise = new("editor.raise");
    public static readonly LocalText EditorLower = new("editor.lower");
    public static readonly LocalText EditorPath = new("editor.path");
    public static readonly LocalText EditorDelete = new("editor.delete");
    public static readonly LocalText EditorUndo = new("editor.undo");
    public static readonly LocalText EditorRedo = new("editor.redo");
    public static readonly LocalText EditorNew = new("editor.new");
    public static readonly LocalText EditorCamera = new("editor.camera");
    public static readonly LocalText EditorViewLeft = new("editor.view_left");
    public static readonly LocalText EditorViewRight = new("editor.view_right");
    public static readonly LocalText EditorViewUp = new("editor.view_up");
    public static readonly LocalText EditorViewDown = new("editor.view_down");
    public static readonly LocalText EditorPlaytest = new("editor.playtest");
    public static readonly LocalText EditorShare = new("editor.share");
    /// <summary>
    /// Carries no figure, unlike its counterpart EditorGoalScore, which takes the score to reach.
    /// The caller picks between the two by the kind of goal.
    /// </summary>
    public static readonly LocalText EditorGoalTargets = new("editor.goal_targets");
    /// <summary>
    /// The key has a status_ part that the field name lacks. EditorUntested, EditorReady,
    /// EditorShared and EditorShareFailed follow the same pattern, so search the language files for
    /// editor.status_ to find the group.
    /// </summary>
    public static readonly LocalText EditorFaulty = new("editor.status_faulty");
    public static readonly LocalText EditorUntested = new("editor.status_untested");
    public static readonly LocalText EditorReady = new("editor.status_ready");
    public static readonly LocalText EditorNameCaption = new("editor.name");
    public static readonly LocalText EditorAuthorCaption = new("editor.author");
    /// <summary>
    /// The fault texts take no values and name no target. FaultLineTarget adds which target is
    /// meant by taking one of them as its last value, so each should read well both alone and
    /// inside that line.
    /// </summary>
    public static readonly LocalText FaultReach = new("editor.fault.reach");
    public static readonly LocalText FaultOverlap = new("editor.fault.overlap");
    public static readonly LocalText FaultArrows = new("editor.fault.arrows");
    public static readonly LocalText FaultMedals = new("editor.fault.medals");
    public static readonly LocalText FaultNoGoal = new("editor.fault.no_goal");
    public static readonly LocalText FaultScore = new("editor.fault.score");
    public static readonly LocalText FaultCamera = new("editor.fault.camera");
    public static readonly LocalText FaultAim = new("editor.fault.aim");
    public static readonly LocalText FaultMarch = new("editor.fault.march");
    public static readonly LocalText FaultTheme = new("editor.fault.theme");
    public static readonly LocalText FaultBlocked = new("editor.fault.blocked");
    public static readonly LocalText FaultTooMany = new("editor.fault.too_many");
    public static readonly LocalText ThemeForest = new("theme.forest");
    public static readonly LocalText ThemeCity = new("theme.city");
    public static readonly LocalText ThemeSea = new("theme.sea");
    public static readonly LocalText KindBoard = new("kind.board");
    public static readonly LocalText KindApple = new("kind.apple");
    public static readonly LocalText KindGrape = new("kind.grape");
    public static readonly LocalText KindPumpkin = new("kind.pumpkin");
    public static readonly LocalText KindPot = new("kind.pot");
    public static readonly LocalText KindMelon = new("kind.melon");
    public static readonly LocalText KindBalloon = new("kind.balloon");
    /// <summary>
    /// This key and kind.planeTarget are in camel case, where other keys of several words use
    /// underscores, as in editor.turn_left. Keep the spelling as it is in the language files;
    /// tidying it in one place alone would break the link.
    /// </summary>
    public static readonly LocalText KindBigBalloon = new("kind.bigBalloon");
    public static readonly LocalText KindCar = new("kind.car");
    public static readonly LocalText KindPlane = new("kind.plane");
    public static readonly LocalText KindPlaneTarget = new("kind.planeTarget");
    public static readonly LocalText KindAnimal = new("kind.animal");
    /// <summary>
    /// Meant for one of the Kind texts above, but the parameter accepts any LocalText, so the
    /// compiler will not catch a Theme text passed by mistake. The same holds the other way round
    /// for EditorScenery.
    /// </summary>
    public static LocalText EditorKind(LocalText kind) => new("editor.kind", kind);
    public static LocalText EditorScenery(LocalText theme) => new("editor.scenery", theme);
    public static LocalText EditorCopy(int level) => new("editor.copy", level);
    public static LocalText EditorArrows(int arrows) => new("editor.arrows", arrows);
    public static LocalText EditorGoalScore(int score) => new("editor.goal_score", score);
    public static LocalText EditorGold(int arrows) => new("editor.gold", arrows);
    public static LocalText EditorSilver(int arrows) => new("editor.silver", arrows);
    public static LocalText EditorShared(string path) => new("editor.status_shared", path);
    /// <summary>
    /// The reason is shown exactly as passed and has no key of its own, so it does not change with
    /// the language.
    /// </summary>
    public static LocalText EditorShareFailed(string why) => new("editor.status_share_failed", why);
    /// <summary>
    /// The values are kind {0}, number {1} and fault {2}: FaultLineTarget(KindApple, 3,
    /// FaultOverlap) passes the apple's name, 3 and the overlap text. The number is not shifted, so
    /// a list index counted from zero needs one added by the caller.
    /// </summary>
    public static LocalText FaultLineTarget(LocalText kind, int number, LocalText fault) => new("editor.fault_line_target", kind, number, fault);
    /// <summary>
    /// For a fault that has no text of its own: the description goes in untranslated. The result is
    /// a LocalText like the other faults, so it can in turn be the last value of FaultLineTarget.
    /// </summary>
    public static LocalText FaultOther(string what) => new("editor.fault.other", what);

    // ---- workshop ----
    public static readonly LocalText WorkshopTitle = new("shop.title");
    /// <summary>
    /// Each bow has a field of its own, and no key is put together from a bow's number here.
    /// Another bow needs a new field as well as an entry in each language file.
    /// </summary>
    public static readonly LocalText Bow1 = new("shop.bow1");
    public static readonly LocalText Bow2 = new("shop.bow2");
    public static readonly LocalText Bow3 = new("shop.bow3");
    public static readonly LocalText Bow4 = new("shop.bow4");
    public static readonly LocalText Bow5 = new("shop.bow5");
    public static readonly LocalText BowLength = new("shop.length");
    public static readonly LocalText BowWeight = new("shop.weight");
    public static readonly LocalText BowRange = new("shop.range");
    /// <summary>
    /// Takes a string where most figures here are ints, which leaves decimals and the decimal sign
    /// to the caller. Format with the invariant culture, as DeskTimes does, to keep the figures
    /// alike on all systems.
    /// </summary>
    public static LocalText Pounds(string figure) => new("shop.pounds", figure);
    public static readonly LocalText Buy = new("shop.buy");
    public static readonly LocalText Owned = new("shop.owned");
    public static readonly LocalText Equip = new("shop.equip");
    public static readonly LocalText NotEnoughCoins = new("shop.not_enough_coins");
    public static readonly LocalText Equipped = new("shop.equipped");

    // ---- characters ----
    public static readonly LocalText CharactersTitle = new("chars.title");
    public static readonly LocalText Boy = new("chars.boy");
    public static readonly LocalText Girl = new("chars.girl");
    public static readonly LocalText Select = new("chars.select");
    public static readonly LocalText Selected = new("chars.selected");
    /// <summary>
    /// Not the same entry as Buy, whose key is shop.buy and which takes no value; here the price is
    /// part of the sentence, so it needs no label beside it.
    /// </summary>
    public static LocalText BuyFor(int price) => new("chars.buy", price);

    // ---- help card and briefing ----
    public static readonly LocalText HelpTitle = new("help.title");
    public static readonly LocalText HelpDraw = new("help.draw");
    public static readonly LocalText HelpAim = new("help.aim");
    public static readonly LocalText HelpShoot = new("help.shoot");
    public static readonly LocalText HelpStart = new("help.start");
    public static readonly LocalText HelpAimClassic = new("help.aim_classic");
    public static readonly LocalText HelpAimDirect = new("help.aim_direct");
    /// <summary>
    /// The level's number is shown as passed: LevelTitle(1) puts a 1 in the sentence, and a caller
    /// holding an index from zero has to add one first.
    /// </summary>
    public static LocalText LevelTitle(int level) => new("brief.level", level);
    public static readonly LocalText NoMedalYet = new("brief.no_medal");
    public static readonly LocalText BriefStart = new("brief.start");
    /// <summary>
    /// The key does not depend on the count: 0, 1 and 12 all go into brief.arrows, so a case that
    /// needs different words has to be given another text by the caller.
    /// </summary>
    public static LocalText ArrowsOwned(int arrows) => new("brief.arrows", arrows);
    public static LocalText HitGoals(int goals) => new("brief.hit_goals", goals);
    public static LocalText ReachScore(int score) => new("brief.reach_score", score);
    public static LocalText WithinArrows(int arrows) => new("brief.within", arrows);
    /// <summary>
    /// A condition without a figure. WithinArrows does not fall back to it: WithinArrows(0) would
    /// still build its own sentence with a 0 in it.
    /// </summary>
    public static readonly LocalText AnyFinish = new("brief.any_finish");

    // ---- in the level ----
    public static readonly LocalText Miss = new("hud.miss");
    public static readonly LocalText Scope = new("hud.scope");
    public static readonly LocalText FewArrows = new("hud.few_arrows");
    public static readonly LocalText PauseTitle = new("pause.title");
    /// <summary>
    /// Takes the same number as LevelTitle but has its own key, so the pause card and the briefing
    /// can be worded apart. A change meant for both has to be made in both entries.
    /// </summary>
    public static LocalText PauseLevel(int level) => new("pause.level", level);
    /// <summary>
    /// Takes no values despite its name, so the counts have to be shown by other means; compare
    /// AchProgress, which carries both figures. FailProgress is of the same sort.
    /// </summary>
    public static readonly LocalText PauseProgress = new("pause.progress");
    public static readonly LocalText Resume = new("pause.resume");

    // ---- continue offer and failure ----
    public static readonly LocalText OfferTitle = new("offer.title");
    public static readonly LocalText OfferWatch = new("offer.watch");
    public static LocalText OfferUse(int arrows) => new("offer.use", arrows);
    public static readonly LocalText OfferKeepGoing = new("offer.keep_going");
    public static readonly LocalText OfferUseStock = new("offer.use_stock");
    public static readonly LocalText OfferFree = new("offer.free");
    /// <summary>
    /// Price first as {0}, arrows gained second as {1}: OfferBuy(200, 5) is five arrows for 200
    /// coins. Both are ints, so swapped arguments compile and show a wrong offer.
    /// </summary>
    public static LocalText OfferBuy(int coins, int arrows) => new("offer.buy", coins, arrows);
    public static readonly LocalText FailTitle = new("fail.title");
    public static readonly LocalText FailProgress = new("fail.progress");
    public static readonly LocalText FailEncourage = new("fail.encourage");
    /// <summary>
    /// Field name and key differ here: the language files hold this text as fail.retry. It is also
    /// separate from Replay, whose key is common.replay.
    /// </summary>
    public static readonly LocalText TryAgain = new("fail.retry");
    public static readonly LocalText BackHome = new("fail.home");

    // ---- level complete ----
    public static readonly LocalText CompleteTitle = new("done.title");
    public static readonly LocalText LevelScore = new("done.score");
    public static readonly LocalText BestMedal = new("done.best");
    public static readonly LocalText TotalScore = new("done.total");
    public static readonly LocalText Next = new("done.next");
    /// <summary>
    /// The three medal names double as values: SharedRecord and NewRecord take one of them inside
    /// their sentences. A wording must therefore fit both a label of its own and the middle of a
    /// sentence.
    /// </summary>
    public static readonly LocalText Gold = new("medal.gold");
    public static readonly LocalText Silver = new("medal.silver");
    public static readonly LocalText Bronze = new("medal.bronze");
    public static LocalText NewRecord(LocalText medal) => new("done.new_record", medal);

    // ---- the desktop host's sample pages ----
    public static readonly LocalText HostBanner = new("host.banner");
    public static readonly LocalText HostNativeAd = new("host.native_ad");
    public static readonly LocalText HostInterstitial = new("host.interstitial");
    public static readonly LocalText HostInterstitialBody = new("host.interstitial_body");
    public static readonly LocalText HostMoreGamesBody = new("host.more_games_body");
    public static readonly LocalText HostPrivacyTitle = new("host.privacy_title");
    public static readonly LocalText HostPrivacyBody = new("host.privacy_body");
    public static readonly LocalText HostVideo = new("host.video");
    public static readonly LocalText HostVideoHint = new("host.video_hint");
    public static readonly LocalText HostClose = new("host.close");

    // ---- achievements and best scores ----
    public static readonly LocalText AchToastTitle = new("ach.toast");
    /// <summary>
    /// The count is not checked: AchToastMore(0) still makes a text with a 0 in it, so the caller
    /// has to leave the line out when nothing further was unlocked.
    /// </summary>
    public static LocalText AchToastMore(int more) => new("ach.toast_more", more);
    public static readonly LocalText AchLocked = new("ach.locked");
    public static LocalText AchUnlockedCount(int unlocked, int total) => new("ach.unlocked_count", unlocked, total);
    /// <summary>
    /// The date arrives already written out, and no culture is applied here. After a language
    /// switch the sentence follows, but the date keeps the form it was given until a new text is
    /// made.
    /// </summary>
    public static LocalText AchUnlockedOn(string date) => new("ach.unlocked_on", date);
    /// <summary>
    /// The figures are not limited to the goal: AchProgress(12, 10) passes 12 and 10. A caller that
    /// wants a full count to stop at the goal has to cap it first.
    /// </summary>
    public static LocalText AchProgress(int done, int goal) => new("ach.progress", done, goal);
    public static LocalText AchPage(int page, int pages) => new("ach.page", page, pages);
    /// <summary>
    /// Takes both ends of the range instead of a chapter number and works out neither, so the rule
    /// for where a chapter begins and ends stays with the caller.
    /// </summary>
    public static LocalText BestChapter(int first, int last) => new("best.chapter", first, last);
    public static readonly LocalText BestLevelColumn = new("best.level");
    /// <summary>
    /// Its key, best.medal, is one letter away from best.medals, which BestMedals uses for its
    /// sentence with three counts. Mixing them up would put placeholders into a column heading.
    /// </summary>
    public static readonly LocalText BestMedalColumn = new("best.medal");
    public static readonly LocalText BestScoreColumn = new("best.score");
    public static readonly LocalText BestArrowsColumn = new("best.arrows");
    public static readonly LocalText BestNotPlayed = new("best.not_played");
    public static readonly LocalText BestUnknown = new("best.unknown");
    public static LocalText BestWon(int won, int levels) => new("best.won", won, levels);
    /// <summary>
    /// Three ints in the fixed order gold, silver, bronze: BestMedals(4, 2, 1) is four gold.
    /// Nothing but the order tells them apart.
    /// </summary>
    public static LocalText BestMedals(int gold, int silver, int bronze) => new("best.medals", gold, silver, bronze);
    public static LocalText BestTotalScore(int score) => new("best.total_score", score);
    public static LocalText BestLevelsOpen(int levels) => new("best.levels_open", levels);
    /// <summary>
    /// BestLevelsOpen does not know how many levels exist and so cannot tell when all are open; the
    /// caller compares the counts and chooses this text.
    /// </summary>
    public static readonly LocalText BestAllOpen = new("best.all_open");
    /// <summary>
    /// This and the next two are settings by key, although they stand among the scores; look under
    /// settings. in the language files.
    /// </summary>
    public static readonly LocalText CloseUpsOn = new("settings.close_ups_on");
    public static readonly LocalText CloseUpsWinning = new("settings.close_ups_winning");
    public static readonly LocalText CloseUpsOff = new("settings.close_ups_off");
    public static readonly LocalText MapPractice = new("map.practice");
    public static readonly LocalText PracticeTitle = new("practice.title");
    // The range's figures change with every arrow: their sentences are written into the labels with their values.
    public static readonly Sentence PracticeDistance = new("practice.distance", 1);
    /// <summary>
    /// A LocalText and not a Sentence, since it has no figures to refresh: set once through
    /// Text.Local, it follows a language switch without being written again.
    /// </summary>
    public static readonly LocalText PracticeNoArrows = new("practice.no_arrows");
    /// <summary>
    /// TextArg converts from int and string but not from LocalText, so a direction word has to be
    /// made a string before it can be a value of a Sentence. It then keeps that language until the
    /// next write.
    /// </summary>
    public static readonly LocalText PracticeRight = new("practice.right");
    public static readonly LocalText PracticeLeft = new("practice.left");
    public static readonly LocalText PracticeHigh = new("practice.high");
    public static readonly LocalText PracticeLow = new("practice.low");
    /// <summary>
    /// The 4 must equal the number of values given to Text.Write; with three, the label takes the
    /// slower way through Local, which makes new strings. Placeholders in the language files may
    /// run from {0} to {3}; a {4} makes TextArg.TryFill return false and leads the same way.
    /// </summary>
    public static readonly Sentence PracticeOffset = new("practice.offset", 4);
    /// <summary>
    /// A decimal has to be passed as TextArg.Tenths, which turns 12.34 into 123 and writes 12, a
    /// point and 3. A format in the language file, such as {0:0.0}, will not do: TryFill accepts
    /// only digits between the braces.
    /// </summary>
    public static readonly Sentence PracticeSpread = new("practice.spread", 1);
    /// <summary>
    /// A language may put {1} before {0}, since each placeholder is filled by its index and not by
    /// its place in the sentence.
    /// </summary>
    public static readonly Sentence PracticeScores = new("practice.scores", 2);
    /// <summary>
    /// A single figure cannot be replaced on its own: when one of the four changes, all four are
    /// written again in the same order. Text.Write compares the finished line with the one shown
    /// and leaves the buffer alone if they are equal.
    /// </summary>
    public static readonly Sentence PracticeKept = new("practice.kept", 4);
    public static readonly LocalText PracticeReset = new("practice.reset");
    public static readonly LocalText BestWatch = new("best.watch");
    /// <summary>
    /// The speed is a finished string, so its decimals and any sign beside it are the caller's
    /// choice; DeskTimes, by contrast, formats its own factor.
    /// </summary>
    public static LocalText ReplayPlaying(string speed) => new("replay.playing", speed);
    public static readonly LocalText ReplayPaused = new("replay.paused");
    public static readonly LocalText ReplayOver = new("replay.over");
    /// <summary>
    /// Most achievements have a pair of keys, .name for the title and .goal for what to do. Add
    /// both fields together, with both entries in each language file.
    /// </summary>
    public static readonly LocalText AchFirstWin = new("ach.first_win.name");
    public static readonly LocalText AchFirstWinGoal = new("ach.first_win.goal");
    public static readonly LocalText AchFirstGold = new("ach.first_gold.name");
    public static readonly LocalText AchFirstGoldGoal = new("ach.first_gold.goal");
    /// <summary>
    /// One goal sentence shared by the chapter achievements, which have only .name keys of their
    /// own; the ends of the range tell them apart. AchChapterGoldGoal does the same for the gold
    /// ones.
    /// </summary>
    public static LocalText AchChapterGoal(int first, int last) => new("ach.chapter.goal", first, last);
    public static LocalText AchChapterGoldGoal(int first, int last) => new("ach.chapter_gold.goal", first, last);
    public static readonly LocalText AchChapter1 = new("ach.chapter1.name");
    public static readonly LocalText AchChapter1Gold = new("ach.chapter1_gold.name");
    public static readonly LocalText AchChapter2 = new("ach.chapter2.name");
    public static readonly LocalText AchChapter2Gold = new("ach.chapter2_gold.name");
    public static readonly LocalText AchChapter3 = new("ach.chapter3.name");
    public static readonly LocalText AchChapter3Gold = new("ach.chapter3_gold.name");
    public static readonly LocalText AchChapter4 = new("ach.chapter4.name");
    public static readonly LocalText AchChapter4Gold = new("ach.chapter4_gold.name");
    public static readonly LocalText AchAllLevels = new("ach.all_levels.name");
    /// <summary>
    /// The count comes from the caller, so adding levels to the game needs no change to the
    /// sentence.
    /// </summary>
    public static LocalText AchAllLevelsGoal(int levels) => new("ach.all_levels.goal", levels);
    public static readonly LocalText AchFlawless = new("ach.flawless.name");
    public static readonly LocalText AchFlawlessGoal = new("ach.flawless.goal");
    public static readonly LocalText AchFruit10 = new("ach.fruit10.name");
    /// <summary>
    /// No value is passed, so a figure in this goal can only stand in the language files. If the
    /// required count changes, the sentences have to be edited by hand; the goals for balloons,
    /// hits and coins work the same way.
    /// </summary>
    public static readonly LocalText AchFruit10Goal = new("ach.fruit10.goal");
    public static readonly LocalText AchBalloons25 = new("ach.balloons25.name");
    public static readonly LocalText AchBalloons25Goal = new("ach.balloons25.goal");
    public static readonly LocalText AchHits100 = new("ach.hits100.name");
    public static readonly LocalText AchHits100Goal = new("ach.hits100.goal");
    public static readonly LocalText AchMovingTargets = new("ach.moving_targets.name");
    public static readonly LocalText AchMovingTargetsGoal = new("ach.moving_targets.goal");
    public static readonly LocalText AchScope = new("ach.scope.name");
    public static readonly LocalText AchScopeGoal = new("ach.scope.goal");
    public static readonly LocalText AchAllBows = new("ach.all_bows.name");
    /// <summary>
    /// Takes no count, unlike AchAllLevelsGoal: if a language's sentence names the number of bows,
    /// it has to be reworded when a bow is added.
    /// </summary>
    public static readonly LocalText AchAllBowsGoal = new("ach.all_bows.goal");
    public static readonly LocalText AchBothArchers = new("ach.both_archers.name");
    public static readonly LocalText AchBothArchersGoal = new("ach.both_archers.goal");
    public static readonly LocalText AchCoins10000 = new("ach.coins10000.name");
    public static readonly LocalText AchCoins10000Goal = new("ach.coins10000.goal");
}
