using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.economy;

/// <summary>A live coin label. The first display to start in a scene becomes the live one; a display of a
/// new scene replaces the one of the scene that was left.</summary>
public sealed class CoinsManager : Behaviour
{
    public static CoinsManager? Instance;

    public Text? coinsTxt;
    public int totalCoins;

    public override void OnEnable() => UpdateCoinsText();

    public override void Start()
    {
        if (Live.Of(Instance, World) == null) Instance = this;
    }

    /// <summary>Adds <paramref name="coins"/> (may be negative) to the stored balance and shows it.</summary>
    public void updateCoins(int coins)
    {
        totalCoins = Wallet.AddCoins(Settings, coins);
        Show();
    }

    public void UpdateCoinsText()
    {
        totalCoins = Wallet.Coins(Settings);
        Show();
    }

    private void Show()
    {
        if (coinsTxt != null) coinsTxt.Content = Numbers.Plain(totalCoins);
    }
}
