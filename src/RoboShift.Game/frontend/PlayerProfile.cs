/*
 * Keeps the player's name and avatar in Settings and shows them on the menu. Until SavedKey is
 * set, Start writes defaults and opens the panel; afterwards it only fills in the stored values.
 * Clicking an avatar changes just avatarSelected and the preview, and OnSave is what stores the
 * choice and updates the menu, so closing the panel stores nothing.
 */
using RoboShift.Game.catalogue;
using RoboShift.Platform.Core;
using RoboShift.Platform.Rendering;
using RoboShift.Platform.UI;

namespace RoboShift.Game.frontend;

/// <summary>The player's name and avatar. On the first start (and every start until a save) the profile panel
/// opens with the default name and picture.</summary>
public sealed class PlayerProfile : Behaviour
{
    public const string SavedKey = StoredKeys.IsFirstTimePP;
    public const string NameKey = StoredKeys.name;
    public const string AvatarKey = StoredKeys.avatar;
    public const string DefaultName = "Player Name";
    /// <summary>
    /// Marks that no picture was chosen. It works by lying outside the avatars array, which makes
    /// Avatar return the default picture, so the array must stay shorter than 100.
    /// </summary>
    public const int NoAvatar = 99;

    public GameObject? profileCanvas;
    public InputField? nameInputField;
    public Texture?[] avatars = Array.Empty<Texture?>();
    public GameObject?[] highlighters = Array.Empty<GameObject?>();
    public Image? playerAvatar;
    public Texture? defaultAvatar;
    public int avatarSelected;
    public Text? playerName;
    public Image? playerImage;

    public override void Start()
    {
        if (Settings.GetInt(SavedKey) != 0)
        {
            if (playerName != null) playerName.Content = ShownName.Of(Settings.GetString(NameKey));
            if (playerImage != null) playerImage.Sprite = Avatar(Settings.GetInt(AvatarKey));
            return;
        }
        profileCanvas?.SetActive(true);
        // The defaults are stored at once, so other readers of these keys find a name and an index
        // even if the player closes the panel without saving.
        Settings.SetString(NameKey, DefaultName);
        Settings.SetInt(AvatarKey, NoAvatar);
        ShowNameInField(DefaultName);
        if (playerName != null) playerName.Content = DefaultName;
        if (playerAvatar != null) playerAvatar.Sprite = defaultAvatar;
        if (playerImage != null) playerImage.Sprite = defaultAvatar;
    }

    /// <summary>The picture of an avatar index; an index outside the pictures (an edited value) shows the default.</summary>
    private Texture? Avatar(int no) => no >= 0 && no < avatars.Length ? avatars[no] : defaultAvatar;

    private bool ValidAvatar(int no) => no >= 0 && no < avatars.Length;

    public void OnAvatarClick(int no)
    {
        // An index without a picture is dropped before anything changes, so avatarSelected and the
        // preview stay in step.
        if (!ValidAvatar(no)) return;
        HideHighlighters();
        avatarSelected = no;
        if (no < highlighters.Length) highlighters[no]?.SetActive(true);
        if (playerAvatar != null) playerAvatar.Sprite = avatars[no];
    }

    public void OnSave()
    {
        Settings.SetInt(AvatarKey, avatarSelected);
        string entered = nameInputField?.Content.Trim() ?? "";
        // A name of only spaces is trimmed to nothing and stored as the default name.
        Settings.SetString(NameKey, entered.Length == 0 ? DefaultName : entered);
        // This flag ends the first-start behaviour: from now on Start shows the stored profile
        // instead of resetting it and opening the panel.
        Settings.SetInt(SavedKey, 1);
        profileCanvas?.SetActive(false);
        if (playerName != null) playerName.Content = ShownName.Of(Settings.GetString(NameKey));
        if (playerImage != null) playerImage.Sprite = Avatar(Settings.GetInt(AvatarKey));
    }

    public void OnPlayerProfileClick()
    {
        profileCanvas?.SetActive(true);
        // Before the first save the panel keeps what Start put there, including the default
        // picture.
        if (Settings.GetInt(SavedKey) == 0) return;
        ShowNameInField(Settings.GetString(NameKey));
        int stored = Settings.GetInt(AvatarKey);
        HideHighlighters();
        // A stored index with no picture, such as 99, selects the first avatar, so the highlight,
        // the preview and the value OnSave would write all agree.
        if (!ValidAvatar(stored)) stored = 0;
        if (stored < highlighters.Length) highlighters[stored]?.SetActive(true);
        if (playerAvatar != null) playerAvatar.Sprite = Avatar(stored);
        // Setting the selection back to the stored avatar drops a click left over from a panel
        // that was closed without saving.
        avatarSelected = stored;
    }

    /// <summary>The default name is the field's placeholder, not its text, so typing replaces it instead of
    /// adding to it; saving an empty field stores the default again.</summary>
    private void ShowNameInField(string name)
    {
        if (nameInputField == null) return;
        nameInputField.Placeholder = DefaultName;
        nameInputField.Content = name == DefaultName ? "" : name;
    }

    public void OnCloseProfile() => profileCanvas?.SetActive(false);

    private void HideHighlighters()
    {
        foreach (var h in highlighters) h?.SetActive(false);
    }
}
