/*
 * Holds the wording of the achievements and best-scores screens as Line values, each pairing a
 * text key with its Chinese and English forms. Texts of the panels themselves are static fields.
 * Names and conditions of achievements come from one table of rows, which Build turns into a
 * dictionary when the class is initialised, so they are looked up by achievement id. A Line turned
 * into a string or formatted by its own methods gives the Chinese form; the English one has to be
 * read from En.
 */
namespace Quillstorm.Game;

/// <summary>Every text of the achievements and best-scores panels and the toast.</summary>
public static class ProgressTexts
{
    public sealed record Line(string Key, string Zh, string En)
    {
        /// <summary>
        /// Replaces the listing of all properties that a record prints by default, so a Line put
        /// into a string reads as its Chinese text.
        /// </summary>
        public override string ToString() => Zh;
        /// <summary>
        /// Fills the numbered placeholders of the Chinese text: UnlockedCount.Format(3, 20) gives
        /// "已解锁 3/20". Surplus arguments are ignored, but too few throw a FormatException, so a new
        /// placeholder needs every caller to pass its value.
        /// </summary>
        public string Format(params object[] args) => string.Format(System.Globalization.CultureInfo.InvariantCulture, Zh, args);
    }

    public static readonly Line ToastTitle = new("ach.toast", "成就解锁", "Achievement unlocked");
    public static readonly Line AchievementsTitle = new("ach.title", "成就", "Achievements");
    public static readonly Line UnlockedCount = new("ach.unlocked_count", "已解锁 {0}/{1}", "{0} of {1} unlocked");
    public static readonly Line UnlockedOn = new("ach.unlocked_on", "解锁于 {0}", "Unlocked {0}");
    public static readonly Line Locked = new("ach.locked", "未解锁", "Locked");
    public static readonly Line ProgressOf = new("ach.progress", "进度 {0}/{1}", "Progress {0}/{1}");
    public static readonly Line Page = new("ach.page", "{0}/{1}", "{0}/{1}");

    public static readonly Line BestTitle = new("best.title", "排行榜", "Best Scores");
    public static readonly Line Chapter = new("best.chapter", "第 {0}–{1} 关", "Levels {0}–{1}");
    public static readonly Line LevelColumn = new("best.level", "关卡", "Level");
    public static readonly Line MedalColumn = new("best.medal", "奖牌", "Medal");
    public static readonly Line ScoreColumn = new("best.score", "最高分", "Best score");
    public static readonly Line ArrowsColumn = new("best.arrows", "最少用箭", "Fewest arrows");
    public static readonly Line NotPlayed = new("best.not_played", "尚未游玩", "Not played yet");
    public static readonly Line Unknown = new("best.unknown", "—", "—");
    public static readonly Line WonTotal = new("best.won_total", "已通关 {0}/{1}", "Won {0}/{1}");
    /// <summary>
    /// The placeholders go by position, gold, silver, then bronze, and both languages must number
    /// them alike.
    /// </summary>
    public static readonly Line MedalTotals = new("best.medal_totals", "金 {0}  银 {1}  铜 {2}", "Gold {0}  Silver {1}  Bronze {2}");
    public static readonly Line ScoreTotal = new("best.score_total", "总分 {0}", "Total score {0}");
    public static readonly Line OpenUpTo = new("best.open_up_to", "已开放至第 {0} 关", "Open up to level {0}");
    public static readonly Line AllOpen = new("best.all_open", "全部关卡已开放", "Every level is open");

    /// <summary>Name and one-line condition of each achievement, by id.</summary>
    public static readonly Dictionary<string, (Line Name, Line Condition)> ByAchievement = Build(
    [
        ("first_win", "初战告捷", "First Win", "赢下任意一关", "Win any level"),
        ("first_gold", "金光闪闪", "Gold Rush", "以金牌赢下一关", "Win a level with a gold medal"),
        ("chapter1", "第一章通关", "Chapter 1 Cleared", "赢下第 1–12 关", "Win every level from 1 to 12"),
        ("chapter1_gold", "第一章全金", "Chapter 1 in Gold", "第 1–12 关全部金牌", "Gold on every level from 1 to 12"),
        ("chapter2", "第二章通关", "Chapter 2 Cleared", "赢下第 13–26 关", "Win every level from 13 to 26"),
        ("chapter2_gold", "第二章全金", "Chapter 2 in Gold", "第 13–26 关全部金牌", "Gold on every level from 13 to 26"),
        ("chapter3", "第三章通关", "Chapter 3 Cleared", "赢下第 27–49 关", "Win every level from 27 to 49"),
        ("chapter3_gold", "第三章全金", "Chapter 3 in Gold", "第 27–49 关全部金牌", "Gold on every level from 27 to 49"),
        ("chapter4", "第四章通关", "Chapter 4 Cleared", "赢下第 50–72 关", "Win every level from 50 to 72"),
        ("chapter4_gold", "第四章全金", "Chapter 4 in Gold", "第 50–72 关全部金牌", "Gold on every level from 50 to 72"),
        ("all_levels", "箭雨王者", "Grand Champion", "赢下全部 72 关", "Win all 72 levels"),
        ("flawless", "百发百中", "Flawless", "一关里每支箭都射中目标并获胜", "Win a level with every arrow a hit"),
        ("fruit10", "果汁四溅", "Fruit Salad", "射爆 10 个水果", "Burst 10 fruit"),
        ("balloons25", "气球猎手", "Balloon Hunter", "射飞 25 个气球", "Pop 25 balloons"),
        ("hits100", "神射手", "Sharpshooter", "累计 100 支箭射中目标", "Land 100 arrows on targets"),
        ("moving_targets", "天上地下", "Moving Targets", "射中飞机、汽车和动物", "Hit a plane, a car and an animal"),
        ("scope", "明察秋毫", "Eagle Eye", "使用一次瞄准镜", "Use the scope once"),
        ("all_bows", "神弓收藏家", "Bow Collector", "拥有全部 5 把弓", "Own all 5 bows"),
        ("both_archers", "默契搭档", "Tag Team", "两位射手都射出过箭", "Shoot with both archers"),
        ("coins10000", "小有积蓄", "Nest Egg", "累计赚取 10000 金币", "Earn 10 000 coins in total"),
    ]);

    /// <summary>
    /// The level ranges and goals in the rows are plain text, not computed from the achievement
    /// rules, so a change to a chapter's bounds or a goal has to be repeated in both languages.
    /// </summary>
    private static Dictionary<string, (Line, Line)> Build((string Id, string NameZh, string NameEn, string CondZh, string CondEn)[] rows)
    {
        var map = new Dictionary<string, (Line, Line)>(StringComparer.Ordinal);
        // The id "first_win" yields the text keys "ach.first_win.name" and
        // "ach.first_win.condition", while the map itself is keyed by the bare id,
        // case-sensitively. Assigning through the indexer means a repeated id replaces the earlier
        // row without an error.
        foreach (var r in rows)
            map[r.Id] = (new Line("ach." + r.Id + ".name", r.NameZh, r.NameEn), new Line("ach." + r.Id + ".condition", r.CondZh, r.CondEn));
        return map;
    }
}
