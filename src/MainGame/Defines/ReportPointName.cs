/*
 * Holds the analytics event names as constants built with nameof, so each string equals its
 * identifier and renaming a member changes the event name too.
 */
namespace MainGame.Defines;

/// <summary>The game's analytics event names.</summary>
public static class ReportPointName
{
    public const string Start_Game = nameof(Start_Game);
    public const string Start_Game_Level = nameof(Start_Game_Level);
    public const string Finish_Game_Level = nameof(Finish_Game_Level);
    public const string Hint_Game_Level = nameof(Hint_Game_Level);
    public const string Lose_Life_Game_Level = nameof(Lose_Life_Game_Level);
    public const string Restart_Game_Level = nameof(Restart_Game_Level);
}
