/*
 * Sets up the level screen: one canvas with the title, the coin pill and two goal labels, on which
 * Build lays a list panel for each entry of the panels table. BuildPanel turns a table row into a
 * centred grid of numbered buttons and fills a LevelSelection component that answers their clicks.
 * The lists share the canvas's audio source, the coin text and one loading panel, so those exist
 * before the loop. Every list is left inactive and handed to LevelSelectionActivator under its
 * table index, as nothing here reads the chosen mode.
 */
using RoboShift.Game.catalogue;
using System.Numerics;
using RoboShift.Game.frontend;
using RoboShift.Platform.Audio;
using RoboShift.Platform.Core;
using RoboShift.Platform.Input;
using RoboShift.Platform.Kits;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.scenes;

/// <summary>Builds "Level Selection": four level lists (story and bomb defusal share the first), of which the
/// one of the chosen mode shows; open levels follow the stored progress.</summary>
public static class LevelSelectionScene
{
    public const string Name = SceneNames.LevelSelection;

    /// <summary>Per panel: level count, columns, button size and spacing.</summary>
    private static readonly (string Title, int Levels, int Columns, float W, float H, float Pitch, float RowPitch)[] panels =
    {
        ("MISSIONS", 15, 5, 300, 170, 330, 200),
        ("WAR ZONE", 30, 6, 236, 118, 262, 140),
        ("AIR BATTLE", 20, 5, 280, 140, 320, 166),
        ("MECH COMBAT", 18, 6, 240, 170, 270, 200),
    };

    public static void Build(World world)
    {
        var canvas = ScreenKit.FlatScreen(world);
        var ct = canvas.Transform;
        var audio = canvas.GameObject.AddComponent<AudioSource>();
        ScreenKit.Title(ct, "SELECT LEVEL");
        var coins = ScreenKit.WalletPill(ct, "Coins", -40, ScreenKit.Gold, "$");

        // Both goal labels take the same rectangle, so they would overprint if shown together;
        // isTargetBase is what tells their two LevelDataDisplayManager components apart.
        var kills = Ui.Label(ct, "TargetGoal", "Goal: destroy every target of the level", Place.At(Anchors.TopLeft, 64, -140, 1100, 50), 34f, ScreenKit.Muted, TextAnchor.MiddleLeft);
        kills.GameObject.AddComponent<LevelDataDisplayManager>().isTargetBase = true;
        var points = Ui.Label(ct, "PointsGoal", "Goal: score the level's points", Place.At(Anchors.TopLeft, 64, -140, 1100, 50), 34f, ScreenKit.Muted, TextAnchor.MiddleLeft);
        points.GameObject.AddComponent<LevelDataDisplayManager>().isTargetBase = false;

        var loading = ScreenKit.LoadingPanel(ct);
        var activator = new GameObject(world, "LevelSelectionActivator").AddComponent<LevelSelectionActivator>();
        // The table index is also the slot in the activator's levelSelection, so reordering the
        // table changes which list each slot holds.
        for (int p = 0; p < panels.Length; p++)
        {
            var list = BuildPanel(ct, p, audio, coins, loading);
            activator.levelSelection[p] = list.GameObject;
        }
        // The loading panel draws over whichever list shows.
        loading.Panel.Transform.SetSiblingIndex(ct.ChildCount - 1);
    }

    private static LevelSelection BuildPanel(Transform ct, int p, AudioSource audio, Text coins, (GameObject Panel, Image Fill, Text Percent) loading)
    {
        var (title, count, columns, w, h, pitch, rowPitch) = panels[p];
        var panel = Ui.Element(ct, $"LevelPanel{p}", Place.Fill);
        var list = panel.GameObject.AddComponent<LevelSelection>();
        list.myAudio = audio;
        list.clickSound = MenuSounds.Click;
        list.backSound = MenuSounds.Back;
        list.TotalCoins = coins;
        list.levelRenders = Pictures.Levels.ToArray();
        list.LoadingDailog = loading.Panel;
        list.LoadingFiller = loading.Fill;
        list.percentageTxt = loading.Percent;
        Ui.Label(panel.Transform, "ModeName", title, Place.At(Anchors.Top, 0, -50, 900, 90), 60f, Ui.Colors.Accent, bold: true);

        // Rounds up so that a part-filled last row still counts: 15 levels in 5 columns give 19 /
        // 5 = 3 rows.
        int rows = (count + columns - 1) / columns;
        // Centre height of the first row, set so that the whole grid is centred on -10: 3 rows at
        // a pitch of 200 stand at 190, -10 and -210.
        float top = -10f + rowPitch * (rows - 1) * 0.5f;
        list.levelBtns = new Button?[count];
        for (int i = 0; i < count; i++)
        {
            int levelNo = i + 1;
            // Centres the columns on zero: 5 columns at a pitch of 330 run from -660 to 660.
            float x = (i % columns - (columns - 1) * 0.5f) * pitch;
            float y = top - (i / columns) * rowPitch;
            var b = Ui.Button(panel.Transform, $"Level{levelNo}", "", Place.Center(x, y, w, h), Color.White, Key.None, 30f, null, 18f);
            // A level starts closed: button disabled, label and frame hidden, lock showing.
            // Opening it means changing all of these together.
            b.Interactable = false;
            list.levelBtns[i] = b;
            // Children in the order the list expects: 0 label, 1 selection frame, 2 lock icon.
            var labelRoot = Ui.Element(b.Transform, "Label", Place.Stretch(0, 0, 0, h - 52));
            Ui.Panel(labelRoot.Transform, "Band", Place.Fill, new Color(0.02f, 0.03f, 0.07f, 0.78f), 14f).RaycastTarget = false;
            Ui.Label(labelRoot.Transform, "Text", "LEVEL " + levelNo, Place.Fill, h > 130 ? 36f : 30f, Ui.Colors.Text, bold: true);
            labelRoot.GameObject.SetActive(false);
            var frame = Ui.Element(b.Transform, "Frame", Place.Fill).GameObject;
            // Each inset leaves a strip 8 units thick along one side of the button: top, bottom,
            // left, then right.
            foreach (var edge in new[] { Place.Stretch(0, h - 8, 0, 0), Place.Stretch(0, 0, 0, h - 8), Place.Stretch(0, 0, w - 8, 0), Place.Stretch(w - 8, 0, 0, 0) })
                Ui.Panel(frame.Transform, "Edge", edge, ScreenKit.Gold, 4f).RaycastTarget = false;
            frame.SetActive(false);
            // Opaque and square like the card's picture, so neither its title nor its corners show through;
            // the lock names the level itself.
            var lockIcon = Ui.Panel(b.Transform, "Lock", Place.Fill, new Color(0.03f, 0.04f, 0.08f, 1f), 0f);
            lockIcon.RaycastTarget = false;
            Ui.Label(lockIcon.Transform, "Text", $"LEVEL {levelNo}\nLOCKED", Place.Stretch(0, 0, 0, 0), 30f, ScreenKit.Muted, bold: true);
            var shine = b.GameObject.AddComponent<ButtonShine>();
            shine.Enabled = false;
            // Captures levelNo, which is new in each pass; the loop variable i is shared by all
            // the closures and would have reached count by the time of a click.
            b.OnClick.AddListener(() => list.SelectLevel(levelNo));
        }

        list.nextBtn = ScreenKit.NextButton(panel.Transform, "PLAY");
        ScreenKit.AddPulse(list.nextBtn);
        list.nextBtn.OnClick.Bind(list, nameof(LevelSelection.OnNext));
        ScreenKit.BackButton(panel.Transform).OnClick.Bind(list, nameof(LevelSelection.BackToMenu));
        panel.GameObject.SetActive(false);
        return list;
    }
}
