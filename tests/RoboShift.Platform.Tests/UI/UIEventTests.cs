/*
 * Checks that removing a listener from a UIEvent stops only that listener, by counting the calls
 * each one gets.
 */
using RoboShift.Platform.UI;

namespace RoboShift.Platform.Tests.UI;

public class UIEventTests
{
    [Fact]
    public void ARemovedListenerIsNoLongerCalledWhileTheOthersStillAre()
    {
        var e = new UIEvent();
        int a = 0, b = 0;
        // Held in variables because removal needs an equal delegate, which a rewritten lambda is
        // not.
        Action countA = () => a++, countB = () => b++;
        e.AddListener(countA);
        e.AddListener(countB);
        e.Invoke();
        e.RemoveListener(countA);
        e.Invoke();
        Assert.Equal((1, 2), (a, b));
        Assert.Equal(1, e.ListenerCount);
        e.RemoveListener(countA); // a second removal of the same listener changes nothing
        e.Invoke();
        Assert.Equal((1, 3), (a, b));
    }
}
