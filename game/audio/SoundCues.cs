namespace Quillstorm.Game;

/// <summary>Sound cues of the menu scene; the value indexes the scene's clip list.</summary>
public enum MenuSounds
{
    BG = 0,
    Button = 1,
    RestBtn = 2,
}

/// <summary>Sound cues of the level scenes; the value indexes the scene's clip list.</summary>
public enum InGameSounds
{
    BG = 0,
    Button = 1,
    Win = 2,
    Star1 = 3,
    Star2 = 4,
    Star3 = 5,
    Fail = 6,
    ArrowPull = 7,
    ArrowRelease = 8,
    Miss = 9,
    ArrowShotOnBoard = 10,
    ArrowShotOutSideBoard = 11,
    scoreGain = 12,
    CenterShot = 13,
    Fruit1 = 14,
    Fruit2 = 15,
    ForestTheme = 16,
    CityTheme = 17,
    SeaTheme = 18,
    PlayBG = 19,
    Horn = 20,
    Car1 = 21,
    Car2 = 22,
    AchScore = 23,
    Boat = 24,
    OutOfArrow = 25,
    Parachut = 26,
    Pot = 27,
    WindMill = 28,
    Score = 29,
    Plane = 30,
}
