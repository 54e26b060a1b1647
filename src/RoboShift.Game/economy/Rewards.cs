namespace RoboShift.Game.economy;

/// <summary>The coins the game pays, each amount in one place.</summary>
public static class Rewards
{
    /// <summary>Every counted kill (soldier in the kill-target modes, walking robot, tank), added to the level's reward.</summary>
    public const int KillCoins = 70;
    /// <summary>A destroyed robot car or drone, added to the level's reward.</summary>
    public const int VehicleCoins = 50;
    /// <summary>A soldier or drone killed in War Zone or Mech Combat: points (a soldier pays them as cash too).</summary>
    public const int KillPoints = 150;
    /// <summary>A droid soldier killed in War Zone or Mech Combat: points and cash.</summary>
    public const int DroidKillPoints = 50;
    /// <summary>A walking robot, turret vehicle or monster truck destroyed in War Zone or Mech Combat: points.</summary>
    public const int GroundMachinePoints = 150;
    /// <summary>A walking robot, turret vehicle or monster truck destroyed in Battle Zone: coins.</summary>
    public const int GroundMachineCoins = 100;
    /// <summary>A shooting car wrecked in War Zone or Mech Combat: points and cash.</summary>
    public const int ShootingCarPoints = 50;
    /// <summary>Any other car wrecked in War Zone or Mech Combat: points and cash.</summary>
    public const int CarPoints = 20;
    /// <summary>Paid on top of the level's reward for a win.</summary>
    public const int WinBonus = 500;
    /// <summary>The shop's free-coins video.</summary>
    public const int ShopVideo = 500;
    /// <summary>The robot screen's free-coins video.</summary>
    public const int CharacterScreenVideo = 500;
    /// <summary>The rewarded-video button's coins.</summary>
    public const int VideoButton = 1000;
    /// <summary>Gems a gem pickup adds.</summary>
    public const int GemPickup = 2;
    /// <summary>The gem balance the pickup badge counts towards ("Collect N Gems To Unlock New Mode").</summary>
    public const int GemsForNewMode = 400;
}
