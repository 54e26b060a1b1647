/*
 * Checks how a world's clock drives fixed steps, routines and delayed calls, and how GameRandom
 * draws its ranges, by stepping simulated frames and counting what ran. The host advances frames
 * of its FrameTime through Frame, RunFrames and RunSeconds; the stall test calls world.Step itself
 * to choose the length of each frame. Recorder counts updates, Receiver lists the calls it gets by
 * name, and SelfCancelling cancels or reschedules itself from inside its own call. Expected counts
 * follow from the frame length, so changing FrameTime changes them.
 */
using System.Collections;
using RoboShift.Platform.Core;
using RoboShift.Platform.Time;

namespace RoboShift.Platform.Tests.Core;

public class TimeTests : IDisposable
{
    private readonly Worlds worlds = new();

    public void Dispose() => worlds.Dispose();

    [Fact]
    public void FixedStepsRunAtFiftyHertzFollowTheTimeScaleAndStopWhilePaused()
    {
        var (world, host, _) = worlds.New();
        var r = new GameObject(world, "a").AddComponent<Recorder>();
        host.RunSeconds(1f);
        // A second holds 50 steps of 0.02; one either way is allowed because sums of 1/60 do not
        // land exactly on step edges.
        Assert.InRange(r.FixedUpdates, 49, 51);
        world.Time.TimeScale = 0.5f;
        int before = r.FixedUpdates;
        host.RunSeconds(1f);
        // At half scale a real second is half a second of game time, so about 25 steps.
        Assert.InRange(r.FixedUpdates - before, 24, 26);
        world.Time.TimeScale = 0f;
        before = r.FixedUpdates;
        int updates = r.Updates;
        host.RunSeconds(1f);
        Assert.Equal(before, r.FixedUpdates);
        Assert.Equal(updates + 60, r.Updates); // updates go on with deltaTime 0
        Assert.Equal(0f, world.Time.DeltaTime);
    }

    [Fact]
    public void AStallIsCappedSoItCannotFireABurstOfSteps()
    {
        var (world, _, _) = worlds.New();
        var r = new GameObject(world, "a").AddComponent<Recorder>();
        world.Step(1f / 60f);
        int before = r.FixedUpdates;
        // Uncapped, ten seconds would owe 500 fixed steps in this one frame.
        world.Step(10f);
        Assert.Equal(GameTime.MaxFrameTime, world.Time.UnscaledDeltaTime, 5);
        Assert.InRange(r.FixedUpdates - before, 1, GameTime.MaxFixedStepsPerFrame);
        // The dropped remainder does not come back as a burst later.
        before = r.FixedUpdates;
        world.Step(1f / 60f);
        // A sixtieth of a second is shorter than a step of 0.02, so at most one step can fall due
        // unless time was carried over from the stall.
        Assert.InRange(r.FixedUpdates - before, 0, 1);
    }

    [Fact]
    public void PauseFreezesGameTimeWaitsAndDelayedCallsWhileRealTimeWaitsGoOn()
    {
        var (world, host, _) = worlds.New();
        var recv = new GameObject(world, "a").AddComponent<Receiver>();
        bool gameDone = false, realDone = false;
        recv.StartRoutine(Wait(new WaitForSeconds(1f), () => gameDone = true));
        recv.StartRoutine(Wait(new WaitForSecondsRealtime(1f), () => realDone = true));
        recv.Invoke(nameof(Receiver.Ping), 1f);
        // Set before any frame runs, so none of the three one-second waits has used up game time
        // yet.
        world.Time.TimeScale = 0f;
        host.RunSeconds(2f);
        Assert.True(realDone);
        Assert.False(gameDone);
        Assert.Empty(recv.Calls);
        world.Time.TimeScale = 1f;
        // The paused seconds did not count, so the game-time waits need their full second now; the
        // extra 0.1 covers frame rounding.
        host.RunSeconds(1.1f);
        Assert.True(gameDone);
        Assert.Equal(new[] { "Ping" }, recv.Calls);
    }

    /// <summary>
    /// Yields the given object once and then calls done, so the flag flips only when that wait is
    /// over.
    /// </summary>
    private static IEnumerator Wait(object wait, Action done) { yield return wait; done(); }

    [Fact]
    public void RoutinesNestStopByHandleAndStopAll()
    {
        var (world, host, _) = worlds.New();
        var recv = new GameObject(world, "a").AddComponent<Receiver>();
        var steps = new List<string>();
        IEnumerator Inner() { steps.Add("inner start"); yield return new WaitForSeconds(0.5f); steps.Add("inner end"); }
        // Yielding an enumerator runs it as a nested routine, and Outer goes on only after Inner
        // has ended, including its half-second wait.
        IEnumerator Outer() { steps.Add("outer start"); yield return Inner(); steps.Add("outer end"); }
        recv.StartRoutine(Outer());
        Assert.Equal(new[] { "outer start", "inner start" }, steps); // runs at once up to the first wait
        host.RunSeconds(1f);
        Assert.Equal(new[] { "outer start", "inner start", "inner end", "outer end" }, steps);

        int a = 0, b = 0;
        // Steps before its first yield, so StartRoutine itself already counts one.
        IEnumerator Count(Action step) { while (true) { step(); yield return null; } }
        var ra = recv.StartRoutine(Count(() => a++));
        recv.StartRoutine(Count(() => b++));
        host.RunFrames(2);
        recv.StopRoutine(ra);
        host.RunFrames(2);
        // One at the start and one in each of two frames makes 3, then the stop by handle. The
        // other routine is untouched and gains two more, 5 in all.
        Assert.Equal(3, a);
        Assert.Equal(5, b);
        recv.StopAllRoutines();
        host.RunFrames(2);
        Assert.Equal(5, b);
    }

    [Fact]
    public void WaitUntilResumesTheFrameTheConditionHolds()
    {
        var (world, host, _) = worlds.New();
        var recv = new GameObject(world, "a").AddComponent<Receiver>();
        bool open = false, passed = false;
        IEnumerator Gate() { yield return new WaitUntil(() => open); passed = true; }
        recv.StartRoutine(Gate());
        host.RunFrames(5);
        Assert.False(passed);
        open = true;
        host.Frame();
        Assert.True(passed);
    }

    [Fact]
    public void DelayedCallsRepeatCancelAndReportWhetherPending()
    {
        var (world, host, _) = worlds.New();
        var recv = new GameObject(world, "a").AddComponent<Receiver>();
        recv.InvokeRepeating(nameof(Receiver.Ping), 0.5f, 1f);
        recv.Invoke("NoSuchOperation", 0.1f); // silent
        Assert.True(recv.IsInvoking(nameof(Receiver.Ping)));
        host.RunSeconds(2.6f); // 0.5, 1.5, 2.5
        Assert.Equal(3, recv.Calls.Count);
        recv.CancelInvoke(nameof(Receiver.Ping));
        Assert.False(recv.IsInvoking(nameof(Receiver.Ping)));
        // Calls at 3.5 and 4.5 seconds would fall in this stretch if the cancel had not held.
        host.RunSeconds(2f);
        Assert.Equal(3, recv.Calls.Count);
    }

    [Fact]
    public void RandomRangesFollowTheConventions()
    {
        var rng = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            // The upper end is left out for whole numbers, so only 0, 1 and 2 may come; the float
            // range below may reach its upper end.
            int v = rng.Range(0, 3);
            Assert.InRange(v, 0, 2);
            seen.Add(v);
            Assert.InRange(rng.Range(2f, 3f), 2f, 3f);
            Assert.True(rng.InsideUnitCircle().Length() <= 1f);
            Assert.True(rng.InsideUnitSphere().Length() <= 1.0001f);
        }
        Assert.Equal(3, seen.Count);
        Assert.Equal(5, rng.Range(5, 5)); // empty range gives its minimum
        // Two generators with the same seed must give the same first draw, which keeps seeded runs
        // repeatable.
        Assert.Equal(new GameRandom(3).Range(0, 1000), new GameRandom(3).Range(0, 1000));
    }

    /// <summary>
    /// The first call comes after half a period and the rest a period apart, so the count is
    /// seconds divided by period. With 0.25 the calls fall at 0.125, 0.375, 0.625 and 0.875, which
    /// makes 4. With frames of a third of a second and a period of 0.1, three frames must deliver
    /// all 10, so one frame has to make several calls.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.01f, 1f, 100)]  // a period shorter than a frame
    [InlineData(1f / 20f, 0.02f, 2f, 100)]
    [InlineData(1f / 3f, 0.1f, 1f, 10)]     // long frames
    [InlineData(1f / 60f, 0.25f, 1f, 4)]
    [InlineData(1f / 60f, 0f, 1f, 60)]      // no period: once a frame
    public void ARepeatingCallFollowsGameTimeWhateverTheFrameRate(float frameTime, float period, float seconds, int expected)
    {
        var (world, host, _) = worlds.New();
        host.FrameTime = frameTime;
        var recv = new GameObject(world, "a").AddComponent<Receiver>();
        recv.InvokeRepeating(nameof(Receiver.Ping), period / 2f, period); // half a period off the frame edges
        host.RunSeconds(seconds);
        Assert.Equal(expected, recv.Calls.Count);
    }

    private sealed class SelfCancelling : Behaviour
    {
        public int Calls;
        /// <summary>
        /// Cancels from inside the third call, while later calls may already be due in the same
        /// frame.
        /// </summary>
        public void Tick() { if (++Calls == 3) CancelInvoke(nameof(Tick)); }
        /// <summary>
        /// Books its next call while the current one is still running, and stops after the third.
        /// </summary>
        public void Once() { Calls++; if (Calls < 3) Invoke(nameof(Once), 0.1f); }
    }

    [Fact]
    public void ACallThatCancelsOrReschedulesItselfIsObeyedAtOnce()
    {
        var (world, host, _) = worlds.New();
        host.FrameTime = 1f / 3f;
        var ticker = new GameObject(world, "a").AddComponent<SelfCancelling>();
        ticker.InvokeRepeating(nameof(SelfCancelling.Tick), 0.01f, 0.02f); // many periods fall due in one long frame
        // Calls fall due at 0.01, 0.03, 0.05 and so on, 17 of them within a third of a second, so
        // a cancel heeded only at the end of the frame would give 17 instead of 3.
        host.Frame();
        Assert.Equal(3, ticker.Calls);
        Assert.False(ticker.IsInvoking());
        host.RunFrames(3);
        Assert.Equal(3, ticker.Calls);

        var chain = new GameObject(world, "b").AddComponent<SelfCancelling>();
        host.FrameTime = 1f / 60f;
        chain.Invoke(nameof(SelfCancelling.Once), 0.05f);
        host.RunSeconds(0.1f);
        // The first call comes at about 0.05 and books the next for about 0.15, so after 0.1
        // seconds one has run and one is pending.
        Assert.Equal(1, chain.Calls);
        Assert.True(chain.IsInvoking(nameof(SelfCancelling.Once)));
        host.RunSeconds(0.5f);
        Assert.Equal(3, chain.Calls);
        Assert.False(chain.IsInvoking());
    }

    [Fact]
    public void ARoutineStartedDuringAFixedStepWaitsForTheNextOne()
    {
        var (world, host, _) = worlds.New();
        host.FrameTime = 0.02f; // one fixed step per frame
        var recv = new GameObject(world, "a").AddComponent<Receiver>();
        int outer = 0, inner = 0;
        IEnumerator Inner() { while (true) { yield return WaitForFixedUpdate.Instance; inner++; } }
        IEnumerator Outer()
        {
            while (true)
            {
                yield return WaitForFixedUpdate.Instance;
                // Inner starts only in the first fixed step, from inside a routine that this very
                // step has resumed.
                if (++outer == 1) recv.StartRoutine(Inner());
            }
        }
        recv.StartRoutine(Outer());
        host.RunFrames(10);
        Assert.Equal(10, outer);
        // Inner's first wait begins during step 1 and ends in step 2, so it counts steps 2 to 10.
        // Resuming it within step 1 would give 10.
        Assert.Equal(9, inner);
    }

    [Fact]
    public void ARoutineThatNeverWaitsIsStoppedWithAMessageInsteadOfFreezingTheGame()
    {
        var errors = new List<WorldError>();
        var (world, host, log) = worlds.New(expectedErrors: errors);
        var recv = new GameObject(world, "a").AddComponent<Receiver>();
        bool ready = true;
        int rounds = 0;
        // The condition already holds, so the wait ends without giving up the frame and the loop
        // would never hand control back.
        IEnumerator Spin() { while (true) { yield return new WaitUntil(() => ready); rounds++; } }
        var spinner = recv.StartRoutine(Spin());
        // The routine is already cut off when StartRoutine returns, before any frame has run.
        Assert.True(spinner.IsDone);
        Assert.Single(log, l => l.Contains("never waits"));
        Assert.Single(errors, e => e.Kind == WorldErrorKind.Routine);
        int stoppedAt = rounds;
        host.RunFrames(3);
        Assert.Equal(stoppedAt, rounds);
        Assert.True(rounds > 1000); // a routine that does many quick rounds is left alone for a long while
    }
}
