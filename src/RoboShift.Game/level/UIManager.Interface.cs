/*
 * Copies stored counts into the in-level display, shows badges that hide themselves, and handles
 * the music, pause and the repeating drone hint. Start, in the other part of the class, calls
 * showDimond, missile_unlocker_method, ShowRank and unlocksuperPower once; the pickup routines
 * call the first two again after changing a count. A badge is switched on, then a hide method is
 * scheduled by name with Invoke. Several badges first check BadgesSuppressed, which reads the
 * finish flag that WaitForCelebrations sets on a win. OnPause fills the sources list that OnResume
 * works through, so the two belong together in that order.
 */
using RoboShift.Game.catalogue;
using System.Collections;
using System.Globalization;
using RoboShift.Platform.Audio;
using RoboShift.Game.economy;
using RoboShift.Platform.Core;
using RoboShift.Platform.Time;
using RoboShift.Platform.UI;
using static RoboShift.Game.level.SceneObjects;
using RoboShift.Game.combat;

namespace RoboShift.Game.level;

/// <summary>The in-level display: gems, rank and super powers, missiles, timed message badges, the drone
/// hint, the music, pause and the bomb counter.</summary>
public sealed partial class UIManager
{
    public Text? currentDimond, currentRank, bombDefusedText;
    public Button? robot_Btn_magicBall, robot_btn_kick;
    public GameObject? robot_Btn_magicBall_dumy, robot_btn_kick_dumy;
    public GameObject? enemy_skill, dimpond_pickup_message, missile_pickup_message, all_missile_messages,
        kick_power_message, ball_power_message, drone_message, btn_drone_covert, defusingTheBomb,
        GamePlay_Bg, Fight_bg, pauseScreen;
    public Text? dimond_text, missile_text;

    /// <summary>
    /// The badge DisableMessages will hide; written by show_message_Function and ShowKillBadgeNow
    /// when they show one.
    /// </summary>
    public GameObject? temp_message_receiver;
    /// <summary>
    /// True while the repeating DroneinAir call is scheduled, so countDrone does not schedule it
    /// twice.
    /// </summary>
    public bool droneAir;
    public List<GameObject> drons = new();
    public int total_dimonds, total_missile;
    /// <summary>
    /// The audio sources muted by the latest OnPause, kept for OnResume to unmute.
    /// </summary>
    public List<AudioSource> sources = new();

    /// <summary>No badges while the bomb is being defused or once the level is won.</summary>
    private bool BadgesSuppressed => IsShown(defusingTheBomb) || finish;

    /// <summary>
    /// Reads the stored total rather than total_dimonds, so call it after the wallet has been
    /// written.
    /// </summary>
    public void showDimond()
    {
        if (currentDimond != null) currentDimond.Content = Settings.GetInt(StoredKeys.Total_Dimond).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Switches the missile buttons and both sets of dummies in opposite directions, so the two
    /// never show together. The sign of the stored count decides: zero already takes the else
    /// branch.
    /// </summary>
    public void missile_unlocker_method()
    {
        var gm = GM;
        if (gm == null) return;
        if (Settings.GetInt(StoredKeys.Total_Missile) < 0)
        {
            foreach (var b in gm._Missiles) b.SetActive(false);
            foreach (var b in gm._missileDumy) b.SetActive(true);
            foreach (var b in gm._missileDumyForMessage) b.SetActive(true);
        }
        else
        {
            Off(all_missile_messages);
            foreach (var b in gm._Missiles) b.SetActive(true);
            foreach (var b in gm._missileDumy) b.SetActive(false);
            foreach (var b in gm._missileDumyForMessage) b.SetActive(false);
        }
    }

    /// <summary>The rank by story missions won; with exactly 11 won the rank of 7 to 10 stays.</summary>
    private void ShowRank()
    {
        if (currentRank == null) return;
        int n = Settings.GetInt(StoredKeys.LevelsDone);
        currentRank.Content = n <= 2 ? "Beginner" : n <= 6 ? "Advanced" : n <= 11 ? "Heroistic" : "Ballistic";
    }

    /// <summary>
    /// The limits match the first two rank borders in ShowRank: the ball opens with the 3rd story
    /// mission won, the kick with the 7th. Nothing here locks a button again, so the scene has to
    /// start with both locked and covered.
    /// </summary>
    public void unlocksuperPower()
    {
        int n = Settings.GetInt(StoredKeys.LevelsDone);
        if (n > 2)
        {
            if (robot_Btn_magicBall != null) robot_Btn_magicBall.Interactable = true;
            Off(robot_Btn_magicBall_dumy);
        }
        if (n > 6)
        {
            if (robot_btn_kick != null) robot_btn_kick.Interactable = true;
            Off(robot_btn_kick_dumy);
        }
        // A power still locked shows no key badge: its corner would peek out, empty, from behind the cover.
        KeyBadgeShown(robot_Btn_magicBall, n > 2);
        KeyBadgeShown(robot_btn_kick, n > 6);
    }

    /// <summary>
    /// A missing button, or one without a "Shortcut" child, is left alone.
    /// </summary>
    private static void KeyBadgeShown(Button? button, bool shown) => button?.Transform.Find("Shortcut")?.GameObject.SetActive(shown);

    // ---- badges ----

    public IEnumerator show_message_Function(GameObject? Message_Recevier, float timeDelay)
    {
        yield return new WaitForSeconds(timeDelay);
        // Checked after the wait, so a win or a defusal that begins during the delay still keeps
        // the badge away.
        if (BadgesSuppressed || Message_Recevier == null) yield break;
        Message_Recevier.SetActive(true);
        temp_message_receiver = Message_Recevier;
        Invoke(nameof(DisableMessages), 2f);
    }

    /// <summary>The kill badge, 0.2 s after a kill, for 2 s: a timed step rather than a routine, so a kill
    /// makes nothing new.</summary>
    public void ShowKillBadge() => Invoke(nameof(ShowKillBadgeNow), 0.2f);

    public void ShowKillBadgeNow()
    {
        if (BadgesSuppressed || enemy_skill == null) return;
        enemy_skill.SetActive(true);
        temp_message_receiver = enemy_skill;
        Invoke(nameof(DisableMessages), 2f);
    }

    /// <summary>Hides the badge shown last, whichever it is now.</summary>
    public void DisableMessages() => Off(temp_message_receiver);

    public IEnumerator show_dimond_messages()
    {
        yield return new WaitForSeconds(0.2f);
        if (!BadgesSuppressed) On(dimpond_pickup_message);
        // The gem is credited even when the badge is suppressed; only the display above depends on
        // that check.
        total_dimonds = Wallet.AddGems(Settings, Rewards.GemPickup);
        showDimond();
        if (dimond_text != null)
        {
            // One gem short of GemsForNewMode asks for 1 more; reaching it exactly already gives
            // the "earned" text.
            dimond_text.Content = total_dimonds < Rewards.GemsForNewMode
                ? "Collect " + (Rewards.GemsForNewMode - total_dimonds).ToString(CultureInfo.InvariantCulture) + " Gems To Unlock New Mode"
                : "YOU HAVE EARNED " + Rewards.GemPickup.ToString(CultureInfo.InvariantCulture) + " Gems";
        }
        Invoke(nameof(dimond_message_off), 2f);
    }

    public void dimond_message_off() => Off(dimpond_pickup_message);

    public IEnumerator show_missile_messages()
    {
        yield return new WaitForSeconds(0.2f);
        total_missile = Wallet.Add(Settings, StoredKeys.Total_Missile, 1);
        On(missile_pickup_message);
        // The count already includes this pickup: a stored 3 becomes 4 and asks for 2 more, while
        // a stored 5 becomes 6 and takes the other branch.
        if (total_missile < 6)
        {
            if (missile_text != null) missile_text.Content = "Collect " + (6 - total_missile).ToString(CultureInfo.InvariantCulture) + " More To Unlock Missile";
        }
        else
        {
            if (missile_text != null) missile_text.Content = "Congratulations Missile Are unlocked";
            Off(all_missile_messages);
            missile_unlocker_method();
        }
        Invoke(nameof(missile_message_off), 2f);
    }

    public void missile_message_off() => Off(missile_pickup_message);

    public void show_missileMessage() => StartRoutine(nameof(Show_MissileMessageWait));

    /// <summary>
    /// Only reads the stored count; unlike show_missile_messages it adds no missile.
    /// </summary>
    public IEnumerator Show_MissileMessageWait()
    {
        yield return new WaitForSeconds(0.2f);
        On(missile_pickup_message);
        int count = Settings.GetInt(StoredKeys.Total_Missile);
        if (missile_text != null) missile_text.Content = "Collect " + (10 - count).ToString(CultureInfo.InvariantCulture) + " More To Unlock Missile";
        Invoke(nameof(missile_message_off), 2f);
    }

    public void showKick_Message()
    {
        if (BadgesSuppressed) return;
        On(kick_power_message);
        Invoke(nameof(hideSuperPowers), 2f);
    }

    public void showBall_Message()
    {
        if (BadgesSuppressed) return;
        On(ball_power_message);
        Invoke(nameof(hideSuperPowers), 2f);
    }

    /// <summary>
    /// Hides both power badges, so one timer method serves either of them.
    /// </summary>
    public void hideSuperPowers()
    {
        Off(kick_power_message);
        Off(ball_power_message);
    }

    // ---- drone hint ----

    public void countDrone()
    {
        drons.Clear();
        World.FindGameObjectsWithTag(CombatTags.DroneCount, drons);
        if (drons.Count == 0)
        {
            Off(drone_message);
            droneAir = false;
            CancelInvoke(nameof(DroneinAir));
        }
        else if (!droneAir)
        {
            InvokeRepeating(nameof(DroneinAir), 40f, 40f);
            droneAir = true;
        }
    }

    public void DroneinAir()
    {
        if (!BadgesSuppressed) On(drone_message);
        PlayerAnimation.Bool(btn_drone_covert, AnimatorParams.buttonPop, true);
        Invoke(nameof(hideDroneMessage), 2f);
        Invoke(nameof(btn_drone_covert_off), 4f);
    }

    public void hideDroneMessage() => Off(drone_message);

    public void btn_drone_covert_off() => PlayerAnimation.Bool(btn_drone_covert, AnimatorParams.buttonPop, false);

    // ---- music ----

    public void Fight_Sound_Active()
    {
        Off(GamePlay_Bg);
        On(Fight_bg);
    }

    public void Gameplay_Sound_Active()
    {
        On(GamePlay_Bg);
        GamePlay_Bg?.GetComponent<AudioSource>()?.Play();
        Off(Fight_bg);
    }

    public void All_Sound_off()
    {
        Off(GamePlay_Bg);
        Off(Fight_bg);
    }

    // ---- pause ----

    public void OnPause()
    {
        myAudio?.PlayOneShot(pauseSound);
        sources.Clear();
        World.FindObjectsOfType(sources);
        foreach (var s in sources) s.Mute = true;
        Time.TimeScale = 0f;
        On(pauseScreen);
        Off(GM?.activePlayer);
        LevelServices.HideBanner(World);
        LevelServices.ShowInterstitial(World, 2);
    }

    public void OnResume()
    {
        myAudio?.PlayOneShot(clickSound);
        foreach (var s in sources) if (s.Exists()) s.Mute = false;
        Time.TimeScale = 1f;
        // During a form change the player is still the transformation: the new form shows when it ends.
        if (GM == null || !GM.isChanging) On(GM?.activePlayer);
        Off(pauseScreen);
        LevelServices.ShowBanner(World);
    }

    public void BombsDefusedText()
    {
        if (bombDefusedText != null) bombDefusedText.Content = "BOMB: 1/1";
    }
}
