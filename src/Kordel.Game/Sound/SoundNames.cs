namespace Kordel.Game.Sound;

/// <summary>The effect slots, by clip index.</summary>
public enum SoundNames
{
    Main_Clicks_Sound = 0,
    Gameplay_Sound = 1,
    Object_Select_Sound = 2,
    LevelComplete_Sound = 3,
}
