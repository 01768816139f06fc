namespace Runtime.Types;

/// <summary>The settings that are on or off. Screen shake is the player record's vibration switch; the others are the player's settings.</summary>
public enum SwitchSetting
{
    ScreenShake,
    FullScreen,
    AimAssist,
    SolverBadge,
}
