using RoboShift.Game.presentation.models;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;

namespace RoboShift.Game.level;

/// <summary>The chosen robot's colour set on every form: robot, soldier bodies, car, drone, the
/// transformation objects and the foot trails.</summary>
public sealed partial class GameManager
{
    public GameObject? robotToCar_Blue, robotToCar_Red, robotToCar_Green, robotToCar_Cyan, robotToCar_Gray;
    public GameObject? robotToDrone_Blue, robotToDrone_Red, robotToDrone_Green, robotToDrone_Cyan, robotToDrone_Gray;
    public GameObject? _robotToCarTransformation, _robotToDroneTransformation;
    public GameObject? _RobotBody, _RobotBodyAR, _RobotBodySG, _RobotBodyRPG, _RobotBodyMG, _CarBody;
    public List<MeshRenderer> droneMeshes = new();
    public List<Material> _RobotMat = new(), _RobotMat1 = new(), _RobotMat2 = new(), _RobotMat3 = new(), _RobotMat4 = new();
    public List<Material> _CarMat = new();
    public List<Material> _DroneMat = new(), _DroneMat1 = new(), _DroneMat2 = new(), _DroneMat3 = new(), _DroneMat4 = new();
    public List<GameObject> _RightFootTrails = new(), _LeftFootTrails = new();

    public void ChangeMats()
    {
        int robot = PlayChoices.GunCounter(World);
        if (robot < 0 || robot > 4) return;
        _robotToCarTransformation = robot switch { 0 => robotToCar_Blue, 1 => robotToCar_Red, 2 => robotToCar_Green, 3 => robotToCar_Cyan, _ => robotToCar_Gray };
        _robotToDroneTransformation = robot switch { 0 => robotToDrone_Blue, 1 => robotToDrone_Red, 2 => robotToDrone_Green, 3 => robotToDrone_Cyan, _ => robotToDrone_Gray };
        var robotMats = RobotMats(robot);
        foreach (var body in new[] { _RobotBody, _RobotBodyAR, _RobotBodySG, _RobotBodyMG, _RobotBodyRPG }) GiveMaterials(body, robotMats);
        if (robot < _CarMat.Count) GiveCarMaterial(_CarMat[robot]);
        var droneMats = DroneMats(robot);
        foreach (var r in droneMeshes)
        {
            // The Blue set gives each drone renderer the list's first material; the others the whole list.
            if (robot == 0) { if (droneMats.Count > 0) r.Material = droneMats[0]; }
            else GiveMaterials(r, droneMats);
        }
        ShowTrail(_RightFootTrails, robot);
        ShowTrail(_LeftFootTrails, robot);
    }

    /// <summary>The try-this-robot gift: the Green set over whatever set is on.</summary>
    public void RewardRobot()
    {
        _robotToCarTransformation = robotToCar_Green;
        _robotToDroneTransformation = robotToDrone_Green;
        GiveMaterials(_RobotBody, _RobotMat2);
        GiveMaterials(_RobotBodyRPG, _RobotMat2);
        if (_CarMat.Count > 2) GiveCarMaterial(_CarMat[2]);
        foreach (var r in droneMeshes) GiveMaterials(r, _DroneMat2);
        for (int i = 0; i < 5; i++)
        {
            if (i < _RightFootTrails.Count) _RightFootTrails[i].SetActive(false);
            if (i < _LeftFootTrails.Count) _LeftFootTrails[i].SetActive(false);
        }
        if (_RightFootTrails.Count > 2) _RightFootTrails[2].SetActive(true);
        if (_LeftFootTrails.Count > 2) _LeftFootTrails[2].SetActive(true);
    }

    private List<Material> RobotMats(int robot) => robot switch { 0 => _RobotMat, 1 => _RobotMat1, 2 => _RobotMat2, 3 => _RobotMat3, _ => _RobotMat4 };
    private List<Material> DroneMats(int robot) => robot switch { 0 => _DroneMat, 1 => _DroneMat1, 2 => _DroneMat2, 3 => _DroneMat3, _ => _DroneMat4 };

    private static void ShowTrail(List<GameObject> trails, int robot)
    {
        if (robot < trails.Count) trails[robot].SetActive(true);
    }

    /// <summary>A material list is one material per colour role (armour, frame, glow, trim, dark, glass):
    /// every part of the body takes the list's material of its own role.</summary>
    private static void GiveMaterials(GameObject? body, List<Material> list)
    {
        if (body == null) return;
        foreach (var r in body.GetComponentsInChildren<MeshRenderer>(true)) GiveMaterials(r, list);
    }

    private static void GiveMaterials(MeshRenderer r, List<Material> list)
    {
        int role = RoleOf(r.Material);
        if (role >= 0 && role < list.Count) r.Material = list[role];
    }

    /// <summary>The car's body takes the single car material; its trims, lights and glass follow the set that
    /// material belongs to, so the car reads as one colour set.</summary>
    private void GiveCarMaterial(Material m)
    {
        if (_CarBody == null) return;
        int set = -1;
        for (int i = 0; i < RobotColours.Count; i++) if (ReferenceEquals(RobotColours.Get(i, ColourRole.Armour), m)) set = i;
        foreach (var r in _CarBody.GetComponentsInChildren<MeshRenderer>(true))
        {
            // Tail lights stay red whatever the set.
            if (r.Name.StartsWith("Taillight", StringComparison.Ordinal)) continue;
            int role = RoleOf(r.Material);
            if (role == (int)ColourRole.Armour || _CarMat.Contains(r.Material)) r.Material = m;
            else if (role >= 0 && set >= 0) r.Material = RobotColours.Get(set, (ColourRole)role);
        }
    }

    private static int RoleOf(Material m)
    {
        for (int set = 0; set < RobotColours.Count; set++)
            for (int role = 0; role <= (int)ColourRole.Glass; role++)
                if (ReferenceEquals(RobotColours.Get(set, role: (ColourRole)role), m)) return role;
        return -1;
    }
}
