/*
 * Holds the string keys SoundDirector passes to the AudioSystem; ContactSound uses none, taking
 * its sound from the surface hit.
 */
namespace Runtime.Audio;

/// <summary>The names of the sounds the game asks for, as <c>audio/sounds.json</c> spells them.</summary>
public static class SoundNames
{
    public const string CannonShot = "cannon_shot";
    public const string BottleBreak = "bottle_break";
    /// <summary>
    /// Requested together with BottleBreak but delayed by the fall time: about 1 s from 4.9 units
    /// above the ground.
    /// </summary>
    public const string ShardsLand = "shards_land";
    public const string Star = "star";
    public const string Switch = "switch_click";
    public const string BoxOpen = "box_open";
    public const string JumpPad = "jump_pad";
    public const string BeltLoop = "belt_loop";
    public const string FanLoop = "fan_loop";
    public const string RotorLoop = "rotor_loop";
    public const string UiClick = "ui_click";
    public const string CurtainWhoosh = "curtain_whoosh";
    public const string LevelCleared = "level_cleared";
    public const string OutOfShots = "out_of_shots";
}
