// The game's controllers keep static single-live instances (GameManager.instance, ModeSelection.instance…),
// exactly as the scenes expect; tests that build scenes must therefore not run side by side.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
