namespace Zantor.Client.Core;

/// <summary>The kinds of queued game events; stored in <see cref="EventData.gameEventType"/> as a number.</summary>
public enum GameEventType
{
    Game_Init = 0,
    Game_Login = 1,
    Game_Quit = 2,
    Scene_LoadStart = 3,
    Scene_LoadFinish = 4,
    Character_Load = 5,
    Character_LoadFinish = 6,
    Voice = 7,
    VoiceVolume = 8,
    Game_ScreenSizeChanged = 9,
}
