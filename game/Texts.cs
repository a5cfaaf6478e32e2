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

    // ---- settings ----
    public static readonly LocalText SettingsTitle = new("settings.title", "设置");
    public static readonly LocalText SettingsSound = new("settings.sound", "声音");
    public static readonly LocalText SettingsOn = new("settings.on", "已开启");
    public static readonly LocalText SettingsOff = new("settings.off", "已关闭");
    public static readonly LocalText SettingsMuteNote = new("settings.mute_note", "关闭后本次游戏全部静音");

    // ---- shared buttons ----
    public static readonly LocalText Back = new("common.back", "返回");
    public static readonly LocalText Home = new("common.home", "主页");
    public static readonly LocalText Replay = new("common.replay", "重玩");
    public static readonly LocalText More = new("common.more", "更多");
    public static readonly LocalText Levels = new("common.levels", "选关");

    // ---- exit ----
    public static readonly LocalText ExitTitle = new("exit.title", "退出游戏");
    public static readonly LocalText ExitQuestion = new("exit.question", "确定要退出游戏吗？");
    public static readonly LocalText ExitYes = new("exit.yes", "退出");
    public static readonly LocalText ExitNo = new("exit.no", "取消");
}
