/*
 * Guards the names that saved games and scene loading depend on. Reflection collects the
 * stored-key constants once, so a new key is checked without editing these tests, and a bare world
 * shows the order in which scenes are registered.
 */
using System.Reflection;
using RoboShift.Game.catalogue;
using RoboShift.Game.scenes;
using RoboShift.Platform.Core;

namespace RoboShift.Game.Tests.catalogue;

public class StoredKeysAndScenesTests
{
    /// <summary>
    /// IsLiteral keeps constants and leaves out static readonly fields. The cast requires each
    /// public constant to be a string.
    /// </summary>
    private static readonly (string Name, string Key)[] keys = typeof(StoredKeys)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .Select(f => (f.Name, (string)f.GetRawConstantValue()!))
        .ToArray();

    [Fact]
    public void EveryKeyConstantIsNamedAfterItsKey()
    {
        // A copied line with a stale value ("LevelsDoneM4" holding "LevelsDoneM3") breaks the rule.
        foreach (var (name, key) in keys)
        {
            // Dots become underscores, and a leading digit gets one in front: the key "1stTime"
            // needs the name _1stTime.
            string expected = key.Replace('.', '_');
            if (char.IsDigit(expected[0])) expected = "_" + expected;
            Assert.Equal(expected, name);
        }
    }

    [Fact]
    public void KeysThatDifferOnlyInCaseAreAllThere()
    {
        var all = keys.Select(k => k.Key).ToHashSet(StringComparer.Ordinal);
        // Two constants sharing one value would make the set smaller than the array.
        Assert.Equal(keys.Length, all.Count);
        Assert.Contains("IsFirstTime", all);
        Assert.Contains("isFirstTime1", all);
        Assert.Contains("IsFirstTimePP", all);
        Assert.Contains("Total_Dimond", all);
        Assert.Contains("1stTime", all);
    }

    [Fact]
    public void TheGameRegistersItsScenesInTheCatalogueBuildOrder()
    {
        using var world = new World(new WorldOptions { OnError = WorldErrors.Fail, Log = _ => { } });
        GameScenes.Register(world);
        for (int i = 0; i < SceneNames.BuildOrder.Count; i++)
            Assert.Equal(SceneNames.BuildOrder[i], world.Scenes.NameOf(i));
        Assert.Equal(SceneNames.Loading, world.Scenes.NameOf(SceneNames.LoadingBuildIndex));
    }
}
