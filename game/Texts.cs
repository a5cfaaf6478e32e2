using Quillstorm.Engine;

namespace Quillstorm.Game;

/// <summary>
/// Every player-visible text by key, with the game's own Chinese wording as fallback. The sentences themselves live in
/// content/text/zh.json and en.json; a text with values is a whole sentence with placeholders, never glued pieces.
/// </summary>
public static class Texts
{
    /// <summary>A placeholder for a label whose plain value is set straight after.</summary>
    internal static readonly LocalText None = new("", "");

    // ---- shared ----
    public static readonly LocalText GameTitle = new("game.title", "箭雨风暴");
    public static readonly LocalText GameSubtitle = new("game.subtitle", "QUILLSTORM");
    public static readonly LocalText Back = new("common.back", "返回");
    public static readonly LocalText Home = new("common.home", "主页");
    public static readonly LocalText Replay = new("common.replay", "重玩");
    public static readonly LocalText More = new("common.more", "更多");
    public static readonly LocalText Levels = new("common.levels", "选关");
    public static readonly LocalText Play = new("common.play", "开始游戏");
    public static readonly LocalText Sound = new("common.sound", "声音");

    // ---- start-up and loading ----
    public static readonly LocalText SplashPresents = new("splash.presents", "箭雨风暴");
    public static readonly LocalText Loading = new("loading.caption", "加载中…");
    public static LocalText Tip(LocalText tip) => new("loading.tip", "小提示：{0}", tip);
    public static readonly LocalText TipDraw = new("loading.tip_draw", "按住拉弓，松开即可放箭");
    public static readonly LocalText TipMedals = new("loading.tip_medals", "用的箭越少，得到的奖牌越好");
    public static readonly LocalText TipWorkshop = new("loading.tip_workshop", "金币可以在武器工坊购买更强的弓");
    public static readonly LocalText TipAim = new("loading.tip_aim", "拖动可以微调瞄准点");

    // ---- main menu ----
    public static readonly LocalText Achievements = new("menu.achievements", "成就");
    public static readonly LocalText Leaderboard = new("menu.leaderboard", "排行榜");
    public static readonly LocalText Contact = new("menu.contact", "联系我们");
    public static readonly LocalText Privacy = new("menu.privacy", "隐私政策");
    public static readonly LocalText MoreGames = new("menu.more_games", "更多游戏");
    public static readonly LocalText SaveOtherCopy = new("save.other_copy", "已有一个游戏在进行中：这里的进度不保存");
    public static readonly LocalText SaveUnreadable = new("save.unreadable", "部分存档取不出，这部分已重新开始");
    public static readonly LocalText SaveUnreadableNotSaving = new("save.unreadable_not_saving", "存档取不出：本次重新开始，进度不保存");
    public static readonly LocalText SaveNotSaving = new("save.not_saving", "存档不可用：本次进度不保存");
    public static readonly LocalText SaveWriteFailing = new("save.write_failing", "进度暂未保存：已保留，之后重试");

    // ---- settings ----
    public static readonly LocalText SettingsTitle = new("settings.title", "设置");
    public static readonly LocalText SettingsOn = new("settings.on", "已开启");
    public static readonly LocalText SettingsOff = new("settings.off", "已关闭");
    public static readonly LocalText SettingsMuteNote = new("settings.mute_note", "关闭后全部静音");
    public static readonly LocalText MoreSettings = new("settings.more", "更多设置");
    public static readonly LocalText Language = new("settings.language", "语言");
    public static readonly LocalText AimTitle = new("aim.title", "瞄准");
    public static readonly LocalText AimStyleCaption = new("aim.style", "瞄准方式");
    public static readonly LocalText AimClassic = new("aim.classic", "漂移瞄准");
    public static readonly LocalText AimDirect = new("aim.direct", "直接瞄准");
    public static readonly LocalText AimClassicShort = new("aim.classic_short", "漂移瞄准");
    public static readonly LocalText AimDirectShort = new("aim.direct_short", "直接瞄准");
    public static readonly LocalText AimSensitivity = new("aim.sensitivity", "灵敏度");
    public static readonly LocalText AimInvert = new("aim.invert", "上下反转");
    /// <summary>The short mark on the language button and the language's own name under it.</summary>
    public static readonly LocalText LanguageMark = new("settings.language_mark", "中");
    public static readonly LocalText LanguageName = new("settings.language_name", "中文");

    // ---- key hints ----
    public static readonly LocalText HintStart = new("hint.start", "开始");
    public static readonly LocalText HintChoose = new("hint.choose", "选择按钮");
    public static readonly LocalText MapHintPad = new("map.hint_pad", "十字键浏览地图，摇杆和 A 键选择靶子");

    // ---- captures ----
    public static LocalText CaptureSaved(string folder) => new("capture.saved", "截图已保存到 {0}", folder);

    // ---- restart question ----
    public static readonly LocalText RestartTitle = new("restart.title", "重新开始");
    public static readonly LocalText RestartQuestion = new("restart.question", "放弃本关进度，重新开始吗？");
    public static readonly LocalText RestartYes = new("restart.yes", "重新开始");

    // ---- the desktop edition's settings ----
    public static readonly LocalText DeskTabSound = new("desk.tab_sound", "声音");
    public static readonly LocalText DeskTabDisplay = new("desk.tab_display", "显示");
    public static readonly LocalText DeskTabControls = new("desk.tab_controls", "操作");
    public static readonly LocalText DeskMaster = new("desk.master", "总音量");
    public static readonly LocalText DeskMusic = new("desk.music", "音乐");
    public static readonly LocalText DeskEffects = new("desk.effects", "音效");
    public static readonly LocalText DeskSoundSwitch = new("desk.sound_switch", "声音开关");
    public static LocalText DeskPercent(int percent) => new("desk.percent", "{0}%", percent);
    public static readonly LocalText DeskDisplayMode = new("desk.display_mode", "显示方式");
    public static readonly LocalText DeskWindowed = new("desk.windowed", "窗口");
    public static readonly LocalText DeskBorderless = new("desk.borderless", "无边框全屏");
    public static readonly LocalText DeskFullScreen = new("desk.full_screen", "全屏");
    public static readonly LocalText DeskWindowSize = new("desk.window_size", "窗口大小");
    public static LocalText DeskSize(int width, int height) => new("desk.size", "{0} × {1}", width, height);
    public static readonly LocalText DeskVSync = new("desk.vsync", "垂直同步");
    public static readonly LocalText DeskFrameCap = new("desk.frame_cap", "帧率上限");
    public static LocalText DeskFrames(int frames) => new("desk.frames", "{0} 帧", frames);
    public static readonly LocalText DeskNoCap = new("desk.no_cap", "不限");
    public static readonly LocalText DeskMsaa = new("desk.msaa", "多重采样");
    public static readonly LocalText DeskMsaaAuto = new("desk.msaa_auto", "自动");
    public static readonly LocalText DeskMsaaOff = new("desk.msaa_off", "关");
    public static readonly LocalText DeskMsaaFour = new("desk.msaa_four", "4×");
    public static readonly LocalText DeskMsaaNote = new("desk.msaa_note", "多重采样在下次启动时生效");
    public static readonly LocalText DeskKeys = new("desk.keys", "按键");
    public static readonly LocalText DeskKeyboard = new("desk.keyboard", "键盘");
    public static readonly LocalText DeskPad = new("desk.pad", "手柄");
    public static readonly LocalText DeskPressKey = new("desk.press_key", "请按键…");
    public static readonly LocalText DeskPressButton = new("desk.press_button", "请按手柄键…");
    public static readonly LocalText DeskUnbound = new("desk.unbound", "无");
    public static LocalText DeskTaken(string key, LocalText action) => new("desk.taken", "{0} 已用于“{1}”", key, action);
    public static readonly LocalText DeskReset = new("desk.reset", "恢复默认");
    public static readonly LocalText DeskRebindHint = new("desk.rebind_hint", "点一个按键来更换，Esc 取消");
    public static readonly LocalText DeskActionStepBack = new("desk.action.step_back", "后退");
    public static readonly LocalText DeskActionConfirm = new("desk.action.confirm", "确认");
    public static readonly LocalText DeskActionPause = new("desk.action.pause", "暂停");
    public static readonly LocalText DeskActionLeft = new("desk.action.left", "向左");
    public static readonly LocalText DeskActionRight = new("desk.action.right", "向右");
    public static readonly LocalText DeskActionCapture = new("desk.action.capture", "截图");
    public static readonly LocalText DeskActionFullScreen = new("desk.action.full_screen", "全屏切换");
    public static readonly LocalText DeskActionFocus = new("desk.action.focus", "切换按钮");
    public static readonly LocalText DeskActionUp = new("desk.action.up", "向上");
    public static readonly LocalText DeskActionDown = new("desk.action.down", "向下");
    public static readonly LocalText DeskChangeKeys = new("desk.change_keys", "更改按键");
    public static LocalText DeskTimes(float times) => new("desk.times", "{0}×", times.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture));

    // ---- contact ----
    public static LocalText ContactThanks(LocalText title) => new("contact.thanks", "感谢你游玩《{0}》！", title);
    public static readonly LocalText ContactProblems = new("contact.problems", "遇到问题或有好的建议，");
    public static readonly LocalText ContactWhere = new("contact.where", "欢迎在下载游戏的页面留下评论。");
    public static readonly LocalText ContactOk = new("contact.ok", "知道了");

    // ---- exit ----
    public static readonly LocalText ExitTitle = new("exit.title", "退出游戏");
    public static readonly LocalText ExitQuestion = new("exit.question", "确定要退出游戏吗？");
    public static readonly LocalText ExitYes = new("exit.yes", "退出");
    public static readonly LocalText ExitNo = new("exit.no", "取消");

    // ---- level map ----
    public static readonly LocalText MapTitle = new("map.title", "选择关卡");
    public static readonly LocalText MapCharacters = new("map.characters", "角色");
    public static readonly LocalText MapHint = new("map.hint", "拖动、滚轮或 ←/→ 浏览地图，点击靶子选择关卡");
    public static readonly LocalText SharedRow = new("map.shared", "玩家关卡");
    public static readonly LocalText SharedNone = new("map.shared_none", "把 .qslevel 文件放进存档旁的 shared-levels 文件夹");
    public static readonly LocalText SharedUnchecked = new("map.shared_unchecked", "点击检查");
    public static readonly LocalText SharedNotWon = new("map.shared_not_won", "尚未通关");
    public static LocalText SharedRecord(LocalText medal, int best) => new("map.shared_record", "{0} · {1} 分", medal, best);
    public static LocalText SharedBy(string author) => new("map.shared_by", "作者：{0}", author);
    public static LocalText SharedPage(int page, int pages) => new("map.shared_page", "{0}/{1}", page, pages);
    public static LocalText SharedRefused(string name, string why) => new("map.shared_refused", "无法使用“{0}”：{1}", name, why);

    // ---- level editor ----
    public static readonly LocalText EditorTitle = new("editor.title", "关卡编辑");
    public static readonly LocalText EditorHint = new("editor.hint", "点击地面放置，拖动移动；拖动上方白球调高度，拖动黄点设路线");
    public static readonly LocalText EditorTurnLeft = new("editor.turn_left", "左转");
    public static readonly LocalText EditorTurnRight = new("editor.turn_right", "右转");
    public static readonly LocalText EditorBigger = new("editor.bigger", "放大");
    public static readonly LocalText EditorSmaller = new("editor.smaller", "缩小");
    public static readonly LocalText EditorRaise = new("editor.raise", "升高");
    public static readonly LocalText EditorLower = new("editor.lower", "降低");
    public static readonly LocalText EditorPath = new("editor.path", "路线");
    public static readonly LocalText EditorDelete = new("editor.delete", "删除");
    public static readonly LocalText EditorUndo = new("editor.undo", "撤销");
    public static readonly LocalText EditorRedo = new("editor.redo", "重做");
    public static readonly LocalText EditorNew = new("editor.new", "新建");
    public static readonly LocalText EditorCamera = new("editor.camera", "用当前视角作镜头");
    public static readonly LocalText EditorViewLeft = new("editor.view_left", "视角左移");
    public static readonly LocalText EditorViewRight = new("editor.view_right", "视角右移");
    public static readonly LocalText EditorViewUp = new("editor.view_up", "视角上移");
    public static readonly LocalText EditorViewDown = new("editor.view_down", "视角下移");
    public static readonly LocalText EditorPlaytest = new("editor.playtest", "试玩");
    public static readonly LocalText EditorShare = new("editor.share", "分享");
    public static readonly LocalText EditorGoalTargets = new("editor.goal_targets", "目标：全中");
    public static readonly LocalText EditorFaulty = new("editor.status_faulty", "先修好问题才能试玩");
    public static readonly LocalText EditorUntested = new("editor.status_untested", "赢一次试玩才能分享");
    public static readonly LocalText EditorReady = new("editor.status_ready", "已通关试玩，可以分享");
    public static readonly LocalText EditorNameCaption = new("editor.name", "名称");
    public static readonly LocalText EditorAuthorCaption = new("editor.author", "作者");
    public static readonly LocalText FaultReach = new("editor.fault.reach", "弓箭瞄不到这里");
    public static readonly LocalText FaultOverlap = new("editor.fault.overlap", "与另一个目标重叠");
    public static readonly LocalText FaultArrows = new("editor.fault.arrows", "箭太少，不够完成目标");
    public static readonly LocalText FaultMedals = new("editor.fault.medals", "金牌的箭数少于完成目标最少要的箭");
    public static readonly LocalText FaultNoGoal = new("editor.fault.no_goal", "没有可赢的目标：放一个目标或设分数");
    public static readonly LocalText FaultScore = new("editor.fault.score", "用这些箭达不到这个分数");
    public static readonly LocalText FaultCamera = new("editor.fault.camera", "镜头必须朝向场地");
    public static readonly LocalText FaultAim = new("editor.fault.aim", "镜头的瞄准起点超出范围");
    public static readonly LocalText FaultMarch = new("editor.fault.march", "行进路线没有折返的终点");
    public static readonly LocalText FaultTheme = new("editor.fault.theme", "这个场景不合这一关的规则");
    public static readonly LocalText FaultBlocked = new("editor.fault.blocked", "有区域挡住了射击路线");
    public static readonly LocalText FaultTooMany = new("editor.fault.too_many", "目标太多了");
    public static readonly LocalText ThemeForest = new("theme.forest", "森林");
    public static readonly LocalText ThemeCity = new("theme.city", "城市");
    public static readonly LocalText ThemeSea = new("theme.sea", "海边");
    public static readonly LocalText KindBoard = new("kind.board", "靶子");
    public static readonly LocalText KindApple = new("kind.apple", "苹果");
    public static readonly LocalText KindGrape = new("kind.grape", "葡萄");
    public static readonly LocalText KindPumpkin = new("kind.pumpkin", "南瓜");
    public static readonly LocalText KindPot = new("kind.pot", "陶罐");
    public static readonly LocalText KindMelon = new("kind.melon", "西瓜");
    public static readonly LocalText KindBalloon = new("kind.balloon", "气球");
    public static readonly LocalText KindBigBalloon = new("kind.bigBalloon", "大气球");
    public static readonly LocalText KindCar = new("kind.car", "汽车");
    public static readonly LocalText KindPlane = new("kind.plane", "飞机");
    public static readonly LocalText KindPlaneTarget = new("kind.planeTarget", "飞机拖靶");
    public static readonly LocalText KindAnimal = new("kind.animal", "动物");
    public static LocalText EditorKind(LocalText kind) => new("editor.kind", "种类：{0}", kind);
    public static LocalText EditorScenery(LocalText theme) => new("editor.scenery", "场景：{0}", theme);
    public static LocalText EditorCopy(int level) => new("editor.copy", "复制第 {0} 关", level);
    public static LocalText EditorArrows(int arrows) => new("editor.arrows", "箭：{0}", arrows);
    public static LocalText EditorGoalScore(int score) => new("editor.goal_score", "目标：{0}分", score);
    public static LocalText EditorGold(int arrows) => new("editor.gold", "金牌 ≤ {0} 箭", arrows);
    public static LocalText EditorSilver(int arrows) => new("editor.silver", "银牌 ≤ {0} 箭", arrows);
    public static LocalText EditorShared(string path) => new("editor.status_shared", "已分享到 {0}", path);
    public static LocalText EditorShareFailed(string why) => new("editor.status_share_failed", "分享失败：{0}", why);
    public static LocalText FaultLineTarget(LocalText kind, int number, LocalText fault) => new("editor.fault_line_target", "{0} {1}：{2}", kind, number, fault);
    public static LocalText FaultOther(string what) => new("editor.fault.other", "有问题：{0}", what);

    // ---- workshop ----
    public static readonly LocalText WorkshopTitle = new("shop.title", "武器工坊");
    public static readonly LocalText Bow1 = new("shop.bow1", "木制短弓");
    public static readonly LocalText Bow2 = new("shop.bow2", "猎手长弓");
    public static readonly LocalText Bow3 = new("shop.bow3", "翡翠反曲弓");
    public static readonly LocalText Bow4 = new("shop.bow4", "苍穹复合弓");
    public static readonly LocalText Bow5 = new("shop.bow5", "紫晶王者弓");
    public static readonly LocalText BowLength = new("shop.length", "弓长");
    public static readonly LocalText BowWeight = new("shop.weight", "拉力");
    public static readonly LocalText BowRange = new("shop.range", "射程");
    public static LocalText Pounds(string figure) => new("shop.pounds", "{0} 磅", figure);
    public static readonly LocalText Buy = new("shop.buy", "购买");
    public static readonly LocalText Owned = new("shop.owned", "已拥有");
    public static readonly LocalText Equip = new("shop.equip", "装备");
    public static readonly LocalText NotEnoughCoins = new("shop.not_enough_coins", "金币不足");
    public static readonly LocalText Equipped = new("shop.equipped", "已装备");

    // ---- characters ----
    public static readonly LocalText CharactersTitle = new("chars.title", "选择角色");
    public static readonly LocalText Boy = new("chars.boy", "少年射手");
    public static readonly LocalText Girl = new("chars.girl", "少女射手");
    public static readonly LocalText Select = new("chars.select", "选择");
    public static readonly LocalText Selected = new("chars.selected", "已选择");
    public static LocalText BuyFor(int price) => new("chars.buy", "购买  {0}", price);

    // ---- help card and briefing ----
    public static readonly LocalText HelpTitle = new("help.title", "游戏说明");
    public static readonly LocalText HelpDraw = new("help.draw", "按住拉弓");
    public static readonly LocalText HelpAim = new("help.aim", "拖动瞄准");
    public static readonly LocalText HelpShoot = new("help.shoot", "松开放箭");
    public static readonly LocalText HelpStart = new("help.start", "点击任意处开始");
    public static readonly LocalText HelpAimClassic = new("help.aim_classic", "当前为漂移瞄准，可在设置或暂停中更改");
    public static readonly LocalText HelpAimDirect = new("help.aim_direct", "当前为直接瞄准，可在设置或暂停中更改");
    public static LocalText LevelTitle(int level) => new("brief.level", "关卡 {0}", level);
    public static readonly LocalText NoMedalYet = new("brief.no_medal", "尚未获得奖章");
    public static readonly LocalText BriefStart = new("brief.start", "点击开始挑战");
    public static LocalText ArrowsOwned(int arrows) => new("brief.arrows", "拥有箭支： {0}", arrows);
    public static LocalText HitGoals(int goals) => new("brief.hit_goals", "射中 {0} 个标靶", goals);
    public static LocalText ReachScore(int score) => new("brief.reach_score", "射中标靶得 {0} 分", score);
    public static LocalText WithinArrows(int arrows) => new("brief.within", "{0} 箭以内完成", arrows);
    public static readonly LocalText AnyFinish = new("brief.any_finish", "完成任务");

    // ---- in the level ----
    public static readonly LocalText Miss = new("hud.miss", "脱靶");
    public static readonly LocalText Scope = new("hud.scope", "瞄准镜");
    public static readonly LocalText FewArrows = new("hud.few_arrows", "箭支不足");
    public static readonly LocalText PauseTitle = new("pause.title", "暂停");
    public static LocalText PauseLevel(int level) => new("pause.level", "{0}关", level);
    public static readonly LocalText PauseProgress = new("pause.progress", "当前进度");
    public static readonly LocalText Resume = new("pause.resume", "继续游戏");

    // ---- continue offer and failure ----
    public static readonly LocalText OfferTitle = new("offer.title", "箭用完了");
    public static readonly LocalText OfferWatch = new("offer.watch", "看视频领取");
    public static LocalText OfferUse(int arrows) => new("offer.use", "使用 {0} 支", arrows);
    public static readonly LocalText OfferKeepGoing = new("offer.keep_going", "继续挑战，完成本关");
    public static readonly LocalText OfferUseStock = new("offer.use_stock", "Use arrows to complete level");
    public static readonly LocalText OfferFree = new("offer.free", "免费获取");
    public static LocalText OfferBuy(int coins, int arrows) => new("offer.buy", "{0} 金币再来 {1} 支", coins, arrows);
    public static readonly LocalText FailTitle = new("fail.title", "闯关失败");
    public static readonly LocalText FailProgress = new("fail.progress", "本关进度");
    public static readonly LocalText FailEncourage = new("fail.encourage", "下次一定成功！");
    public static readonly LocalText TryAgain = new("fail.retry", "再试一次");
    public static readonly LocalText BackHome = new("fail.home", "返回主页");

    // ---- level complete ----
    public static readonly LocalText CompleteTitle = new("done.title", "恭喜过关");
    public static readonly LocalText LevelScore = new("done.score", "本关得分");
    public static readonly LocalText BestMedal = new("done.best", "最佳奖牌");
    public static readonly LocalText TotalScore = new("done.total", "累计总分");
    public static readonly LocalText Next = new("done.next", "下一关");
    public static readonly LocalText Gold = new("medal.gold", "金牌");
    public static readonly LocalText Silver = new("medal.silver", "银牌");
    public static readonly LocalText Bronze = new("medal.bronze", "铜牌");
    public static LocalText NewRecord(LocalText medal) => new("done.new_record", "{0} 新纪录", medal);

    // ---- the desktop host's sample pages ----
    public static readonly LocalText HostBanner = new("host.banner", "示例广告：横幅");
    public static readonly LocalText HostNativeAd = new("host.native_ad", "示例广告\n原生大图");
    public static readonly LocalText HostInterstitial = new("host.interstitial", "示例广告：插屏");
    public static readonly LocalText HostInterstitialBody = new("host.interstitial_body", "两局游戏之间的全屏广告。");
    public static readonly LocalText HostMoreGamesBody = new("host.more_games_body", "示例广告\n\n示例游戏一\n示例游戏二\n示例游戏三");
    public static readonly LocalText HostPrivacyTitle = new("host.privacy_title", "隐私政策");
    public static readonly LocalText HostPrivacyBody = new("host.privacy_body", "箭雨风暴只在这台电脑上保存进度。\n桌面版只显示示例广告，不收集任何信息。");
    public static readonly LocalText HostVideo = new("host.video", "示例广告：奖励视频");
    public static readonly LocalText HostVideoHint = new("host.video_hint", "看完视频即可获得奖励");
    public static readonly LocalText HostClose = new("host.close", "关闭");

    // ---- achievements and best scores ----
    public static readonly LocalText AchToastTitle = new("ach.toast", "成就解锁");
    public static LocalText AchToastMore(int more) => new("ach.toast_more", "成就解锁 · 另有 {0} 个", more);
    public static readonly LocalText AchLocked = new("ach.locked", "未解锁");
    public static LocalText AchUnlockedCount(int unlocked, int total) => new("ach.unlocked_count", "已解锁 {0}/{1}", unlocked, total);
    public static LocalText AchUnlockedOn(string date) => new("ach.unlocked_on", "解锁于 {0}", date);
    public static LocalText AchProgress(int done, int goal) => new("ach.progress", "进度 {0}/{1}", done, goal);
    public static LocalText AchPage(int page, int pages) => new("ach.page", "{0}/{1}", page, pages);
    public static LocalText BestChapter(int first, int last) => new("best.chapter", "第 {0}–{1} 关", first, last);
    public static readonly LocalText BestLevelColumn = new("best.level", "关卡");
    public static readonly LocalText BestMedalColumn = new("best.medal", "奖牌");
    public static readonly LocalText BestScoreColumn = new("best.score", "最高分");
    public static readonly LocalText BestArrowsColumn = new("best.arrows", "最少用箭");
    public static readonly LocalText BestNotPlayed = new("best.not_played", "尚未游玩");
    public static readonly LocalText BestUnknown = new("best.unknown", "—");
    public static LocalText BestWon(int won, int levels) => new("best.won", "已通关 {0}/{1}", won, levels);
    public static LocalText BestMedals(int gold, int silver, int bronze) => new("best.medals", "金 {0}  银 {1}  铜 {2}", gold, silver, bronze);
    public static LocalText BestTotalScore(int score) => new("best.total_score", "总分 {0}", score);
    public static LocalText BestLevelsOpen(int levels) => new("best.levels_open", "已开放关卡：{0}", levels);
    public static readonly LocalText BestAllOpen = new("best.all_open", "全部关卡已开放");
    public static readonly LocalText CloseUpsOn = new("settings.close_ups_on", "慢镜头：开");
    public static readonly LocalText CloseUpsWinning = new("settings.close_ups_winning", "慢镜头：仅制胜一箭");
    public static readonly LocalText CloseUpsOff = new("settings.close_ups_off", "慢镜头：关");
    public static readonly LocalText MapPractice = new("map.practice", "练习场");
    public static readonly LocalText PracticeTitle = new("practice.title", "练习场");
    public static LocalText PracticeDistance(int metres) => new("practice.distance", "距离 {0} 米", metres);
    public static readonly LocalText PracticeNoArrows = new("practice.no_arrows", "射一箭，这里会画出落点");
    public static readonly LocalText PracticeRight = new("practice.right", "偏右");
    public static readonly LocalText PracticeLeft = new("practice.left", "偏左");
    public static readonly LocalText PracticeHigh = new("practice.high", "偏上");
    public static readonly LocalText PracticeLow = new("practice.low", "偏下");
    public static LocalText PracticeOffset(LocalText across, string x, LocalText upDown, string y) =>
        new("practice.offset", "落点中心 {0} {1} 厘米，{2} {3} 厘米", across, x, upDown, y);
    public static LocalText PracticeSpread(string cm) => new("practice.spread", "散布 {0} 厘米", cm);
    public static LocalText PracticeScores(int last, int best) => new("practice.scores", "上一箭 {0} 分 · 最佳 {1} 分", last, best);
    public static LocalText PracticeKept(int shots, string x, string y, string spread) =>
        new("practice.kept", "之前 {0} 箭：偏 {1} / {2} 厘米，散布 {3} 厘米", shots, x, y, spread);
    public static readonly LocalText PracticeReset = new("practice.reset", "重来");
    public static readonly LocalText BestWatch = new("best.watch", "回放");
    public static LocalText ReplayPlaying(string speed) => new("replay.playing", "回放 {0}   空格 暂停 · 1 / 2 / H 调速", speed);
    public static readonly LocalText ReplayPaused = new("replay.paused", "回放 暂停   空格 继续");
    public static readonly LocalText ReplayOver = new("replay.over", "回放完毕");
    public static readonly LocalText AchFirstWin = new("ach.first_win.name", "初战告捷");
    public static readonly LocalText AchFirstWinGoal = new("ach.first_win.goal", "赢下任意一关");
    public static readonly LocalText AchFirstGold = new("ach.first_gold.name", "金光闪闪");
    public static readonly LocalText AchFirstGoldGoal = new("ach.first_gold.goal", "以金牌赢下一关");
    public static LocalText AchChapterGoal(int first, int last) => new("ach.chapter.goal", "赢下第 {0}–{1} 关", first, last);
    public static LocalText AchChapterGoldGoal(int first, int last) => new("ach.chapter_gold.goal", "第 {0}–{1} 关全部金牌", first, last);
    public static readonly LocalText AchChapter1 = new("ach.chapter1.name", "第一章通关");
    public static readonly LocalText AchChapter1Gold = new("ach.chapter1_gold.name", "第一章全金");
    public static readonly LocalText AchChapter2 = new("ach.chapter2.name", "第二章通关");
    public static readonly LocalText AchChapter2Gold = new("ach.chapter2_gold.name", "第二章全金");
    public static readonly LocalText AchChapter3 = new("ach.chapter3.name", "第三章通关");
    public static readonly LocalText AchChapter3Gold = new("ach.chapter3_gold.name", "第三章全金");
    public static readonly LocalText AchChapter4 = new("ach.chapter4.name", "第四章通关");
    public static readonly LocalText AchChapter4Gold = new("ach.chapter4_gold.name", "第四章全金");
    public static readonly LocalText AchAllLevels = new("ach.all_levels.name", "箭雨王者");
    public static LocalText AchAllLevelsGoal(int levels) => new("ach.all_levels.goal", "赢下全部 {0} 关", levels);
    public static readonly LocalText AchFlawless = new("ach.flawless.name", "百发百中");
    public static readonly LocalText AchFlawlessGoal = new("ach.flawless.goal", "一关里箭箭命中并获胜");
    public static readonly LocalText AchFruit10 = new("ach.fruit10.name", "果汁四溅");
    public static readonly LocalText AchFruit10Goal = new("ach.fruit10.goal", "射爆 10 个水果");
    public static readonly LocalText AchBalloons25 = new("ach.balloons25.name", "气球猎手");
    public static readonly LocalText AchBalloons25Goal = new("ach.balloons25.goal", "射飞 25 个气球");
    public static readonly LocalText AchHits100 = new("ach.hits100.name", "神射手");
    public static readonly LocalText AchHits100Goal = new("ach.hits100.goal", "累计 100 支箭命中目标");
    public static readonly LocalText AchMovingTargets = new("ach.moving_targets.name", "天上地下");
    public static readonly LocalText AchMovingTargetsGoal = new("ach.moving_targets.goal", "射中飞机、汽车和动物");
    public static readonly LocalText AchScope = new("ach.scope.name", "明察秋毫");
    public static readonly LocalText AchScopeGoal = new("ach.scope.goal", "使用一次瞄准镜");
    public static readonly LocalText AchAllBows = new("ach.all_bows.name", "神弓收藏家");
    public static readonly LocalText AchAllBowsGoal = new("ach.all_bows.goal", "拥有全部 5 把弓");
    public static readonly LocalText AchBothArchers = new("ach.both_archers.name", "默契搭档");
    public static readonly LocalText AchBothArchersGoal = new("ach.both_archers.goal", "两位射手都射出过箭");
    public static readonly LocalText AchCoins10000 = new("ach.coins10000.name", "小有积蓄");
    public static readonly LocalText AchCoins10000Goal = new("ach.coins10000.goal", "累计赚取 10000 金币");
}
