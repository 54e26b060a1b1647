using System.Runtime.ExceptionServices;
using RoboShift.Platform.Core;

namespace RoboShift.Tests;

/// <summary>An error a world caught and went on from, in a test that did not say it expects one.</summary>
public sealed class UnexpectedWorldErrorException : Exception
{
    public UnexpectedWorldErrorException(WorldError error)
        : base($"unexpected world error ({error.Kind}) in {error.Source}: {error.Message}" +
               (error.Exception != null ? "\n" + error.Exception : ""), error.Exception)
    {
        Error = error;
    }

    public WorldError Error { get; }
}

/// <summary>The test worlds' error observer. The frame loop swallows hook, routine, message and physics-callback
/// exceptions so a player's game goes on; in a test that would hide a broken behaviour, so every test world
/// throws at the first error (the step, and with it the test, fails with the error's stack). A test that
/// provokes errors on purpose says so by giving <see cref="Observer"/> a list to collect them in, and then checks them.</summary>
public static class WorldErrors
{
    /// <summary>For <see cref="WorldOptions.OnError"/>: throws, or collects into <paramref name="expected"/> when given.</summary>
    public static Action<WorldError> Observer(List<WorldError>? expected = null) =>
        expected != null ? expected.Add : Fail;

    public static void Fail(WorldError error)
    {
        // An error reported while an earlier one unwinds (a hook's catch sees the first throw) keeps the first.
        if (error.Exception is UnexpectedWorldErrorException first) ExceptionDispatchInfo.Capture(first).Throw();
        throw new UnexpectedWorldErrorException(error);
    }
}
