using Quillstorm.Game;

namespace Quillstorm.Desktop.Replay;

/// <summary>The process-wide values a level starts from besides the save: what a played-back level must be handed again.</summary>
internal static class RunStatics
{
    private sealed record Field(string Name, Func<int> Get, Action<int> Set);

    private static int Flag(bool b) => b ? 1 : 0;

    // Whole numbers only, so a file can be checked field by field; text fields are kept by their own members.
    private static readonly Field[] Fields =
    [
        new("paused", () => Flag(GameManager.paused), v => GameManager.paused = v != 0),
        new("currentlevel", () => GameManager.currentlevel, v => GameManager.currentlevel = v),
        new("totalscore", () => GameManager.totalscore, v => GameManager.totalscore = v),
        new("lvlNumber", () => GameManager.lvlNumber, v => GameManager.lvlNumber = v),
        new("selectedCharacter", () => GameManager.selectedCharacter, v => GameManager.selectedCharacter = v),
        new("selectedBow", () => GameManager.selectedBow, v => GameManager.selectedBow = v),
        new("isCameFromStarting", () => Flag(GameManager.isCameFromStarting), v => GameManager.isCameFromStarting = v != 0),
        new("channel", () => (int)ClickObject.ChannelName, v => ClickObject.ChannelName = (ClickObject.AndroidChannelName)v),
        new("currentbow", () => Upgrade.currentbow, v => Upgrade.currentbow = v),
        new("music", () => Flag(SETTINGUTILS.music), v => SETTINGUTILS.music = v != 0),
        new("sound", () => Flag(SETTINGUTILS.sound), v => SETTINGUTILS.sound = v != 0),
        new("Notification", () => Flag(SETTINGUTILS.Notification), v => SETTINGUTILS.Notification = v != 0),
        new("Hint", () => Flag(SETTINGUTILS.Hint), v => SETTINGUTILS.Hint = v != 0),
        new("coins", () => storeManager.coins, v => storeManager.coins = v),
        new("isCharSelectOpen", () => Flag(SelectLevel.isCharSelectOpen), v => SelectLevel.isCharSelectOpen = v != 0),
        new("isPopupOpend", () => Flag(UIManager.isPopupOpend), v => UIManager.isPopupOpend = v != 0),
        new("pagetypeComplete", () => Flag(CharacterUI.pagetype == "complete"), v => CharacterUI.pagetype = v != 0 ? "complete" : "fail"),
    ];

    public static IEnumerable<string> Names => Fields.Select(f => f.Name);

    public static Dictionary<string, int> Take() => Fields.ToDictionary(f => f.Name, f => f.Get());

    /// <summary>Applies what was taken; a name this build does not know was refused when the file was read.</summary>
    public static void Apply(IReadOnlyDictionary<string, int> values)
    {
        foreach (var f in Fields)
            if (values.TryGetValue(f.Name, out int v)) f.Set(v);
    }

    public static bool Knows(string name) => Array.Exists(Fields, f => f.Name == name);

    /// <summary>Whether a value is one the game can be handed: bow 1 to 5, archer 1 or 2, a level of the game.</summary>
    public static string? Check(string name, int value) => name switch
    {
        "selectedBow" or "currentbow" when value is < 1 or > 5 => $"{name} {value} is not a bow (1 to 5)",
        "selectedCharacter" when value is < 1 or > 2 => $"{name} {value} is not an archer (1 or 2)",
        "lvlNumber" when !LevelScenes.IsLevel(value) => $"{name} {value} is not a level (1 to {LevelScenes.LastLevel})",
        _ => null,
    };
}
