namespace RoboShift.Game.catalogue;

/// <summary>The parameters of the game's animator controllers, one constant per name. The controllers are
/// built with them and the behaviours set them by them, so a misspelt name fails to compile instead of being
/// ignored at run time.</summary>
public static class AnimatorParams
{
    // Soldier (bools, then the two triggers and their choice numbers)
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Aim = "Aim";
    public const string Fire = "Fire";
    public const string Reload = "Reload";
    public const string Crouch = "Crouch";
    /// <summary>Soldier: the death bool; robot and forms: the death trigger.</summary>
    public const string Death = "Death";
    public const string Alert = "Alert";
    public const string AlertNo = "AlertNo";
    public const string Hit = "Hit";
    public const string Death_No = "Death_No";

    // Robot: locomotion blend and powers
    public const string Forward = "Forward";
    public const string Turn = "Turn";
    public const string Jump = "Jump";
    public const string JumpLeg = "JumpLeg";
    public const string OnGround = "OnGround";
    public const string Stomp = "Stomp";
    public const string Kick = "Kick";
    public const string Crouching = "Crouching";
    public const string MagicBall = "MagicBall";
    public const string FlyDown = "FlyDown";
    public const string Land = "Land";

    // Walking robot enemy (bools; it also walks by Walk)
    public const string Shoot = "Shoot";

    // Pedestrian: the four reactions to the player (triggers, one state each of the same name)
    public const string Waving = "Waving";
    public const string Yelling = "Yelling";
    public const string Angry = "Angry";
    public const string Crying = "Crying";

    // Interface: the pop of the drone-form button
    public const string buttonPop = "buttonPop";

    // Simulation demo walker
    public const string Speed = "Speed";
}
