using RoboShift.Platform.Core;
using RoboShift.Platform.UI;

namespace RoboShift.Game.economy;

/// <summary>A live gem label; same single-live-instance rule as the coin label.</summary>
public sealed class GemsManager : Behaviour
{
    public static GemsManager? instance;

    public Text? gems;

    public override void OnEnable() => UpdateGems();

    public override void Start()
    {
        if (Live.Of(instance, World) == null) instance = this;
    }

    public void AddGems(int amount) => Show(Wallet.AddGems(Settings, amount));

    /// <summary>Takes gems without checking the balance: callers check first.</summary>
    public void SubtractGems(int amount) => Show(Wallet.AddGems(Settings, amount == int.MinValue ? int.MaxValue : -amount));

    public void UpdateGems() => Show(Wallet.Gems(Settings));

    private void Show(int value)
    {
        if (gems != null) gems.Content = Numbers.Plain(value);
    }
}
