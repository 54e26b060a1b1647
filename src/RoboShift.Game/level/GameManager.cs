/*
 * Sets up the play scene for the chosen mode and carries it from the introduction to live play.
 * Awake settles the stored level, then Start fills the health and calls SetModes, which picks
 * activePlayer, places it and opens the briefing, cut-scene, bomb planting or open-world title.
 * The briefing's OK runs Landing_Instrction_off, which shows the panels and calls StartLevel;
 * Battle Zone begins from openWorldTextoff instead. Both ways reach BeginPlay, which sets
 * levelStarted, the flag ControlsLive reads. levelNum is the zero-based index shared by start
 * points, instruction panels and level objects.
 */
using RoboShift.Game.catalogue;
using System.Collections;
using System.Globalization;
using RoboShift.Game.bomb;
using RoboShift.Game.scenes.gameplay;
using RoboShift.Platform.Core;
using RoboShift.Platform.Services;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.Time;
using RoboShift.Platform.UI;
using static RoboShift.Game.level.SceneObjects;
using RoboShift.Game.economy;

namespace RoboShift.Game.level;

/// <summary>The level controller of the play scene: it puts the mode's player, cameras and control panels in
/// place, runs the mode's introduction and starts the level; it keeps the kill tally and the player's health
/// (the other parts of this class), and dresses every form in the chosen robot's colour set.</summary>
public sealed partial class GameManager : Behaviour
{
    public static GameManager? instance;

    // level containers: child L − 1 is level L's object, start point and instruction panel
    public GameObject? levels, levelsM3, Instructions, _PlayerPosition;

    // players
    public GameObject? _robotPlayer, _carPlayer, _dronePlayer, _m4Player, _sgPlayer, _rpgPlayer, _mgplayer, _mechPlayer, _mechObjects;

    // cameras
    public GameObject? _robotCamera, _droneCamera, _carCamera, tpcam;

    // control panels
    public GameObject? _robotCanvas, _droneCanvas, _droneControls, _carCanvas, m4Canvas, sgCanvas, rpgCanvas, mgCanvas,
        mechCanvas, mechTrackPad, _freeLookCanvas, droneToRoboBtn, targetHolder, rewardBtn;

    // introduction
    public GameObject? instructionsCanvas, _InstructionCanvas, okButton, generalCanvas, _GeneralCanvas, openWorlText, cutsceneInstruction;
    public Text? levelNumberText;
    /// <summary>The story cut-scene: its children are the shots, in order.</summary>
    public Prefab? cutScenePrefab;
    /// <summary>
    /// Seconds each shot stays on, matched by index to the prefab's children; a shot without an
    /// entry gets a wait of 0.
    /// </summary>
    public List<float> cutScenesTimes = new();

    // Bomb Defusal
    public GameObject? bombSpawnner, timebar, fadeCanvas, fadeIn;
    public BombSpawnner? bombSpawnnerScript;

    public MiniMapFollow? miniMapCanvas;
    public UIManager? uiManRef;

    // missile buttons and their locked look-alikes
    public List<GameObject> _Missiles = new(), _missileDumy = new(), _missileDumyForMessage = new();

    // runtime state
    public int levelNum;
    public int GALevel;
    /// <summary>
    /// The form now in play: SetModes chooses it, form changes replace it, and the final death
    /// places its explosion there and hides it.
    /// </summary>
    public GameObject? activePlayer;
    public GameObject? activeLevel;
    public LevelStats? levelStatsRef;
    public List<GameObject> levelObjectives = new();
    public int enemy_robot_total, enemy_drone_total, enemy_tank_total, enemy_RobotCars_total;
    public bool spawnCars;
    public bool bombDefusal;
    /// <summary>
    /// Read by the kill tally: in Bomb Defusal the celebration waits for this as well as for the
    /// kill target.
    /// </summary>
    public bool iSBombDefused;
    public bool gameOver;
    public GameObject? instructionNumber;
    public GameObject? cutscene;
    public Routine? cutsceneCo;

    /// <summary>The mode being played (1–6).</summary>
    public int Mode => PlayChoices.PlayMode(World);

    private int CurrentLevel => Settings.GetInt(StoredKeys.CurrentLevel);

    /// <summary>
    /// The launch level is applied before the range check so that the check covers it too. Start
    /// and SetModes read the stored level afterwards.
    /// </summary>
    public override void Awake()
    {
        instance = this;
        isDeadFirstTime = 0;
        PlayChoices.ApplyLaunchLevel(World);
        PlayChoices.KeepCurrentLevelInRange(World, Mode);
    }

    /// <summary>
    /// Health must be filled before healthImageUnit is worked out from it. With 200 health the unit
    /// is 0.005, so 20 damage takes 0.1 off the bar's fill. ChangeMats runs before SetModes, so the
    /// forms have their colours by the time a player is shown.
    /// </summary>
    public override void Start()
    {
        IncreasePlayerHealth();
        enemyCounter = 0;
        uiManRef?.ShowHideCount();
        ChangeMats();
        SetModes();
        healthImageUnit = 1f / playerHealth;
        SetTotalCarsToKill();
    }

    /// <summary>
    /// A stored level outside 1 to 15 leaves totalCarsToKill as it was.
    /// </summary>
    public void SetTotalCarsToKill()
    {
        int level = CurrentLevel;
        if (level >= 1 && level <= 15) totalCarsToKill = Catalogue.CarsToKill(level);
    }

    /// <summary>
    /// Works in two passes: the first switch picks activePlayer and the cameras, the second places
    /// that player and starts the mode's introduction. The order matters, since PlaceOnStartPoint
    /// and the minimap need activePlayer.
    /// </summary>
    public void SetModes()
    {
        int m = Mode;
        switch (m)
        {
            case Catalogue.AirBattle:
                On(_robotCamera);
                // The drone is chosen but not turned on here; Landing_Instrction_off turns on the
                // drone and its camera, and the robot camera serves the briefing until then.
                activePlayer = _dronePlayer;
                levelNum = CurrentLevel - 1;
                var start = ChildAt(_PlayerPosition, levelNum);
                if (_droneCamera != null && start != null) _droneCamera.Transform.Position = start.Transform.Position;
                Off(droneToRoboBtn);
                break;
            case Catalogue.WarZone:
                Off(_robotCamera);
                On(tpcam);
                On(_freeLookCanvas);
                levelNum = CurrentLevel - 1;
                activePlayer = SoldierPlayer(levelNum);
                On(activePlayer);
                break;
            case Catalogue.MechCombat:
                Off(_robotCamera);
                On(_freeLookCanvas);
                activePlayer = _mechPlayer;
                On(_mechObjects);
                On(activePlayer);
                miniMapCanvas?.Follow(activePlayer);
                break;
            default:
                On(_robotCamera);
                activePlayer = _robotPlayer;
                On(activePlayer);
                break;
        }
        miniMapCanvas?.Follow(activePlayer);

        switch (m)
        {
            case Catalogue.StoryMissions:
                levelNum = CurrentLevel - 1;
                PlaceOnStartPoint(activePlayer, levelNum);
                // Only the first story level has the cut-scene; its briefing opens from
                // CutScenePreview when the shots end, or from SkipButton.
                if (levelNum == 0) cutsceneCo = StartRoutine(CutScenePreview());
                else
                {
                    Landing_Instrction();
                    On(okButton);
                    On(generalCanvas);
                }
                ShowLevelLabel();
                break;
            case Catalogue.WarZone:
            case Catalogue.AirBattle:
            case Catalogue.MechCombat:
                levelNum = CurrentLevel - 1;
                PlaceOnStartPoint(activePlayer, levelNum);
                Landing_Instrction();
                On(okButton);
                On(generalCanvas);
                ShowLevelLabel();
                break;
            case Catalogue.BattleZone:
                Off(targetHolder);
                On(openWorlText);
                // This routine starts play by itself after one second, so the OK button is not
                // needed and goes off.
                StartRoutine(nameof(openWorldTextoff));
                Off(okButton);
                PlaceOnStartPoint(activePlayer, Random.Range(0, 10));
                if (levelNumberText != null) levelNumberText.Content = "Battle ZONE";
                On(generalCanvas);
                break;
            case Catalogue.BombDefusal:
                bombDefusal = true;
                On(bombSpawnner);
                levelNum = CurrentLevel - 1;
                PlaceOnStartPoint(activePlayer, levelNum);
                StartRoutine(BombModeSetup());
                break;
        }
    }

    /// <summary>The War Zone soldier of a level index, by the four-soldier rotation.</summary>
    private GameObject? SoldierPlayer(int index) => Catalogue.WarZoneSoldierAt(index) switch
    {
        WarZoneSoldier.M4 => _m4Player, WarZoneSoldier.SG => _sgPlayer, WarZoneSoldier.RPG => _rpgPlayer, WarZoneSoldier.MG => _mgplayer, _ => null,
    };

    /// <summary>
    /// Must get the same index as SoldierPlayer, or the panel would belong to another soldier than
    /// the one in play.
    /// </summary>
    private GameObject? SoldierPanel(int index) => Catalogue.WarZoneSoldierAt(index) switch
    {
        WarZoneSoldier.M4 => m4Canvas, WarZoneSoldier.SG => sgCanvas, WarZoneSoldier.RPG => rpgCanvas, WarZoneSoldier.MG => mgCanvas, _ => null,
    };

    private void PlaceOnStartPoint(GameObject? who, int index)
    {
        var start = ChildAt(_PlayerPosition, index);
        if (who == null || start == null) return;
        who.Transform.Position = start.Transform.Position;
        who.Transform.Rotation = start.Transform.Rotation;
    }

    private void ShowLevelLabel()
    {
        if (levelNumberText != null) levelNumberText.Content = "Level : " + CurrentLevel.ToString(CultureInfo.InvariantCulture);
    }

    public void Landing_Instrction()
    {
        On(instructionsCanvas);
        instructionNumber = ChildAt(Instructions, levelNum);
        On(instructionNumber);
    }

    /// <summary>
    /// Plays the shots one at a time, each turned off before the next, then opens the briefing;
    /// without a prefab it goes straight there. The closing steps repeat those of EndIntroduction,
    /// so a change to one path has to be weighed for the other.
    /// </summary>
    public IEnumerator CutScenePreview()
    {
        if (cutScenePrefab == null) { EndIntroduction(); yield break; }
        Introduction(true);
        var made = Instantiate(cutScenePrefab);
        On(cutsceneInstruction);
        // Stored before the first wait so that SkipButton can destroy it while the shots play.
        cutscene = made;
        for (int i = 0; i < made.Transform.ChildCount; i++)
        {
            var shot = made.Transform.GetChild(i).GameObject;
            shot.SetActive(true);
            yield return new WaitForSeconds(i < cutScenesTimes.Count ? cutScenesTimes[i] : 0f);
            shot.SetActive(false);
        }
        Off(cutsceneInstruction);
        Introduction(false);
        Landing_Instrction();
        On(okButton);
        On(generalCanvas);
        Destroy(made);
    }

    private void EndIntroduction()
    {
        Introduction(false);
        Off(cutsceneInstruction);
        Landing_Instrction();
        On(okButton);
        On(generalCanvas);
    }

    /// <summary>
    /// The routine is stopped first; left running, it would go on showing shots and open the
    /// briefing a second time. The cut-scene object is destroyed here because the stopped routine
    /// never reaches its own Destroy.
    /// </summary>
    public void SkipButton()
    {
        StopRoutine(cutsceneCo);
        EndIntroduction();
        ShowLevelLabel();
        Destroy(cutscene);
    }

    /// <summary>
    /// Battle Zone's counterpart to the OK button and StartLevel: it shows the panels and calls
    /// BeginPlay itself. It sets no active level, and without one the points target is
    /// int.MaxValue.
    /// </summary>
    public IEnumerator openWorldTextoff()
    {
        yield return new WaitForSeconds(1f);
        uiManRef?.Gameplay_Sound_Active();
        Off(_InstructionCanvas);
        Off(openWorlText);
        On(_GeneralCanvas);
        On(_robotCanvas);
        enemyCounter = 0;
        BeginPlay();
        // Battle Zone starts no level, yet its traffic is what makes the open world: cars may come now.
        spawnCars = true;
    }

    /// <summary>
    /// Takes 5.5 seconds in all: 4 for the planting, then 1.5 with the fade on. The introduction
    /// flag is held throughout and cleared before the briefing opens, or adverts would stay on
    /// hold.
    /// </summary>
    public IEnumerator BombModeSetup()
    {
        Introduction(true);
        ShowPlantingAnim();
        yield return new WaitForSeconds(4f);
        On(fadeCanvas);
        On(fadeIn);
        yield return new WaitForSeconds(1.5f);
        Destroy(bombSpawnnerScript?.animGo);
        Off(fadeIn);
        Introduction(false);
        Landing_Instrction();
        On(okButton);
        // The level label is written here, so its bar is shown with it (the other modes show it in their
        // introductions; without it the pause button would be missing from Bomb Defusal).
        On(generalCanvas);
        ShowLevelLabel();
    }

    public void ShowPlantingAnim() => bombSpawnnerScript?.ShowBombPlantAnim();

    /// <summary>The OK button of the instruction panel: hands the level to the player.</summary>
    public void Landing_Instrction_off()
    {
        int m = Mode;
        uiManRef?.Gameplay_Sound_Active();
        if (uiManRef != null) uiManRef.myAudio?.PlayOneShot(uiManRef.playSound);
        On(_GeneralCanvas);
        switch (m)
        {
            case Catalogue.AirBattle:
                On(_dronePlayer); On(_droneCamera); Off(_robotCamera); On(_droneCanvas); On(_droneControls);
                break;
            case Catalogue.MechCombat:
                On(mechCanvas); On(mechTrackPad); Off(_freeLookCanvas);
                // The walker reads the keys itself: it waits, switched off, until the briefing is closed.
                if (_mechPlayer?.GetComponent<RoboShift.Platform.Kits.MechWalker>() is { } walker) walker.Enabled = true;
                break;
            case Catalogue.WarZone:
                Off(_robotCamera); On(SoldierPanel(levelNum));
                break;
            default:
                On(_robotCanvas);
                break;
        }
        Off(_InstructionCanvas);
        if (m == Catalogue.StoryMissions && Settings.GetInt(StoredKeys.vorkelan_robot2) != 1) On(rewardBtn);
        // Comes last because it sets levelStarted, from which point ControlsLive lets the player's
        // controls act.
        StartLevel();
    }

    /// <summary>
    /// Order matters: the active level and its stats are set first, the totals and goal are shown
    /// from them, and only then is the level object turned on. The kill count is cleared just
    /// before BeginPlay, so play starts from 0.
    /// </summary>
    public void StartLevel()
    {
        int m = Mode;
        GameObject? level = null;
        switch (m)
        {
            case Catalogue.StoryMissions:
            case Catalogue.AirBattle:
                level = ChildAt(levels, levelNum);
                SetActiveLevel(level);
                break;
            case Catalogue.WarZone:
            case Catalogue.MechCombat:
                level = ChildAt(levelsM3, levelNum);
                // The points display reads the active level, so it is set first.
                SetActiveLevel(level);
                Live.Of(PointsHandler.instance, World)?.SetTotalPoints();
                break;
            case Catalogue.BombDefusal:
                level = ChildAt(levels, levelNum);
                SetActiveLevel(level);
                FindObjectOfType<Timerr>()?.StartTimer(Catalogue.BombCountdownSeconds(CurrentLevel));
                On(timebar);
                bombSpawnnerScript?.SpawnBomb();
                break;
        }

        // A level without LevelStats skips this, so the objectives and totals keep their earlier
        // values, and those totals are shown below.
        var stats = levelStatsRef;
        if (stats != null)
        {
            levelObjectives = stats.mainObjectives;
            enemy_robot_total = stats.robotEnemy;
            enemy_drone_total = stats.droneEnemy;
            enemy_tank_total = stats.tankEnemy;
            enemy_RobotCars_total = stats.robotEnemyCars;
        }
        if (uiManRef != null)
        {
            SetNumber(uiManRef.totalRobot, enemy_robot_total);
            SetNumber(uiManRef.totalDrone, enemy_drone_total);
            SetNumber(uiManRef.totalTank, enemy_tank_total);
            SetNumber(uiManRef.totalRobotCars, enemy_RobotCars_total);
            // The goal line needs stats, a kill target for this index, and a mode won by kills,
            // alone or with the bomb. KillTarget takes the zero-based index, CarsToKill the stored
            // level number.
            if (stats != null && Catalogue.KillTarget(levelNum) is int target && Catalogue.Mode(m)?.WonBy is WinRule.KillTarget or WinRule.BombAndKillTarget) uiManRef.ShowKillGoal(stats, target, Catalogue.CarsToKill(CurrentLevel));
        }

        On(activeLevel);
        enemyCounter = 0;
        Data_On_levelVise();
        spawnCars = true;
        // Turns the index back into a level number: levelNum 0 gives 1, and the report below then
        // ends in "1Started".
        GALevel = levelNum + 1;
        BeginPlay();

        var name = Catalogue.AnalyticsLevelName(m);
        if (name != null) LevelServices.Progression(World, ProgressionStatus.Start, name + GALevel.ToString(CultureInfo.InvariantCulture) + "Started");
    }

    /// <summary>True once the level is handed to the player (OK on the briefing; the open world after its
    /// title): until then the player's controls move nothing.</summary>
    public bool levelStarted;

    /// <summary>Whether the player's own controls act in this world: not while a level's briefing waits for
    /// its OK (a world without a play scene has no briefing).</summary>
    public static bool ControlsLive(World world) => Live.Of(instance, world) is not { levelStarted: false };

    /// <summary>
    /// Both routes into play end here: StartLevel, and openWorldTextoff for Battle Zone. It frees
    /// the controls and marks the world as playing for PlayActivity.
    /// </summary>
    private void BeginPlay()
    {
        levelStarted = true;
        PlayActivity.For(World).Playing = true;
    }

    /// <summary>A cut-scene or the bomb's planting runs: full-screen adverts wait (the ad service's rule).</summary>
    private void Introduction(bool running) => PlayActivity.For(World).InIntroduction = running;

    /// <summary>
    /// Sets the level and its stats together, since the points target needs both; a null level
    /// clears both.
    /// </summary>
    private void SetActiveLevel(GameObject? level)
    {
        activeLevel = level;
        levelStatsRef = level?.GetComponent<LevelStats>();
    }

    private static void SetNumber(Text? text, int value)
    {
        if (text != null) text.Content = Numbers.Plain(value);
    }

    /// <summary>
    /// Only the first objective is turned on, and an empty list is skipped. Indexes 0 and 1 are
    /// levels 1 and 2.
    /// </summary>
    public void Data_On_levelVise()
    {
        if (levelObjectives.Count > 0) On(levelObjectives[0]);
        if (levelNum == 0 || levelNum == 1) uiManRef?.countDrone();
    }
}
