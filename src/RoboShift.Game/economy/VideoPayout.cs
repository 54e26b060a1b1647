using RoboShift.Platform.Core;

namespace RoboShift.Game.economy;

/// <summary>The coins one completed rewarded video paid, by every listener together: each screen that
/// rewards a video pays its own amount (the rules add them up), and the reward panel tells the sum, not
/// just its own share. Listeners are called together in one frame, so the frame tells one video from the next.</summary>
public sealed class VideoPayout
{
    private int frame = -1;

    /// <summary>Coins paid in the frame of the last completed video.</summary>
    public int Coins { get; private set; }

    public static VideoPayout For(World world)
    {
        var p = world.GetService<VideoPayout>();
        if (p != null) return p;
        p = new VideoPayout();
        world.SetService(p);
        return p;
    }

    /// <summary>Pays <paramref name="coins"/> into the stored balance and counts them towards this video.</summary>
    public static int Pay(World world, int coins)
    {
        var p = For(world);
        if (p.frame != world.Time.FrameCount) { p.frame = world.Time.FrameCount; p.Coins = 0; }
        p.Coins = Wallet.SaturatingAdd(p.Coins, coins);
        return Wallet.AddCoins(world.Settings, coins);
    }
}
