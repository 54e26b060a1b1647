/*
 * Checks the coin and gem balances, both as plain arithmetic in Wallet and through the labels
 * GemsManager and CoinsManager keep on screen. The balances live in the settings store under
 * LevelPoints and Total_Dimond, while the managers belong to a scene and are replaced when it
 * changes. The tests therefore move between scenes, or start a second front end on the same store,
 * to see which values and which live instance survive.
 */
using RoboShift.Game.economy;
using RoboShift.Game.frontend;
using RoboShift.Game.Tests.frontend;
using RoboShift.Platform.Storage;

namespace RoboShift.Game.Tests.economy;

public class WalletTests
{
    /// <summary>
    /// Results stop at the ends of the int range. For example int.MaxValue - 10 plus 1000 gives
    /// int.MaxValue, where plain addition would wrap to a large negative balance.
    /// </summary>
    [Theory]
    [InlineData(0, 500, 500)]
    [InlineData(-20, 500, 480)]
    [InlineData(int.MaxValue - 10, 1000, int.MaxValue)]
    [InlineData(int.MinValue + 5, -1000, int.MinValue)]
    public void BalancesAddWithoutWrappingAround(int stored, int change, int expected)
    {
        var s = new MemorySettingsStore();
        s.SetInt("LevelPoints", stored);
        s.SetInt("Total_Dimond", stored);
        Assert.Equal(expected, Wallet.AddCoins(s, change));
        Assert.Equal(expected, Wallet.AddGems(s, change));
        Assert.Equal(expected, s.GetInt("LevelPoints"));
    }

    [Fact]
    public void ANewInstallationGets25GemsOnceAndLaterGemsAreKept()
    {
        // The store outlives both front ends, so the second one behaves like a later launch of the
        // same installation.
        var store = new MemorySettingsStore();
        using (var g = new FrontEnd(scene: "Menu", store: store))
        {
            g.Frames(2);
            Assert.Equal(25, store.GetInt("Total_Dimond"));
            Assert.Equal("25", g.Get<GemsManager>().gems!.Content);
            // 25 + 10 = 35. Leaving for the next screen and coming back starts the menu again,
            // which must not set the gems back to 25 or add another 25.
            GemsManager.instance!.AddGems(10);
            g.Click("Play");
            g.UntilScene("Character Selection", 5);
            g.Get<CharacterSelection>().back();
            g.UntilScene("Menu", 5);
            g.Frames(2);
            Assert.Equal(35, store.GetInt("Total_Dimond"));
        }
        using (var g = new FrontEnd(scene: "Menu", store: store))
        {
            g.Frames(2);
            Assert.Equal(35, store.GetInt("Total_Dimond"));
        }
    }

    [Fact]
    public void TheLiveLabelsMoveToTheNewSceneAfterItStarts()
    {
        using var g = new FrontEnd(scene: "Menu");
        g.Frames(2);
        var menuGems = GemsManager.instance;
        var menuCoins = CoinsManager.Instance;
        Assert.NotNull(menuGems);
        Assert.Same(g.World, menuGems!.World);
        g.Click("Play");
        g.UntilScene("Character Selection", 5);
        g.Get<CharacterSelection>().next();
        g.UntilScene("Mode Selection", 5);
        g.Frames(2);
        // The static instance must now be the new scene's component; the menu's went with its
        // scene.
        Assert.NotSame(menuGems, GemsManager.instance);
        Assert.True(GemsManager.instance!.IsActiveAndEnabled);
        // The mode screen has no coin label component: the menu's stale one is not used for payments.
        Assert.False(Live.Of(CoinsManager.Instance, g.World) == menuCoins);
    }

    [Fact]
    public void TheFirstLabelToStartInASceneStaysTheLiveOne()
    {
        using var g = new FrontEnd(scene: "Menu");
        g.Frames(2);
        var first = GemsManager.instance;
        // A second manager in the same scene starts later and must not take over as the live
        // instance.
        var second = new RoboShift.Platform.Core.GameObject(g.World, "SecondGems").AddComponent<GemsManager>();
        g.Frames(2);
        Assert.Same(first, GemsManager.instance);
        // The manager that is not live still works on the shared balance: 25 - 5 = 20.
        second.SubtractGems(5);
        Assert.Equal(20, g.Store.GetInt("Total_Dimond"));
    }

    [Fact]
    public void SubtractingMoreGemsThanHeldStoresANegativeBalance()
    {
        using var g = new FrontEnd(scene: "Menu");
        g.Frames(2);
        // There is no floor at zero: 25 - 40 is stored and shown as -15, so callers that must not
        // overspend have to check the balance first.
        GemsManager.instance!.SubtractGems(40);
        Assert.Equal(-15, g.Store.GetInt("Total_Dimond"));
        Assert.Equal("-15", GemsManager.instance.gems!.Content);
    }
}
