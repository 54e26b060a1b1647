using RoboShift.Game.catalogue;
using System.Numerics;
using RoboShift.Platform.Core;

namespace RoboShift.Game.bomb;

/// <summary>Chooses the bomb's place (never the last level's), shows the planting animation there and
/// creates the bomb.</summary>
public sealed class BombSpawnner : Behaviour
{
    public List<Transform> spawnPoints = new();
    public Prefab? bomb;
    public Prefab? bombPlantingAnim;
    public GameObject? animGo;
    public int randomPos;

    public override void OnEnable() => SetRandom();

    public void SetRandom()
    {
        int last = Settings.GetInt(StoredKeys.LastBombPos);
        if (spawnPoints.Count < 2)
        {
            // With a single place there is no other one to choose: the bomb goes there.
            randomPos = 0;
        }
        else
        {
            do randomPos = Random.Range(0, spawnPoints.Count);
            while (randomPos == last);
        }
        Settings.SetInt(StoredKeys.LastBombPos, randomPos);
    }

    public void SpawnBomb()
    {
        if (bomb == null || randomPos < 0 || randomPos >= spawnPoints.Count) return;
        Instantiate(bomb, spawnPoints[randomPos].Position, Quaternion.Identity);
    }

    public void ShowBombPlantAnim()
    {
        int at = Settings.GetInt(StoredKeys.LastBombPos);
        if (bombPlantingAnim == null || at < 0 || at >= spawnPoints.Count) return;
        animGo = Instantiate(bombPlantingAnim, spawnPoints[at].Position, Quaternion.Identity);
    }
}
