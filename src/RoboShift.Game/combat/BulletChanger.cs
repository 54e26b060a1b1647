using RoboShift.Game.catalogue;
using RoboShift.Game.level;
using RoboShift.Platform.Core;
using RoboShift.Platform.Kits;

namespace RoboShift.Game.combat;

/// <summary>Chooses the projectile of the player's two launchers when enabled: by the chosen robot in the
/// robot and War Zone modes, by the level (four templates in turn) in Air Battle and Mech Combat.</summary>
public sealed class BulletChanger : Behaviour
{
    public List<Prefab> bulletlist = new();
    public List<WeaponLauncher> machineGuns = new();
    public int lvNum;

    public override void OnEnable()
    {
        lvNum = Settings.GetInt(StoredKeys.CurrentLevel) - 1;
        switch (CombatContext.ChosenMode(World))
        {
            case Catalogue.StoryMissions:
            case Catalogue.BattleZone:
            case Catalogue.WarZone:
                Give(PlayChoices.GunCounter(World));
                break;
            case Catalogue.AirBattle:
            case Catalogue.MechCombat:
                if (lvNum >= 0 && lvNum <= 29) Give(lvNum % 4);
                break;
        }
    }

    private void Give(int index)
    {
        if (index < 0 || index >= bulletlist.Count) return;
        for (int i = 0; i < 2 && i < machineGuns.Count; i++) machineGuns[i].Projectile = bulletlist[index];
    }
}
