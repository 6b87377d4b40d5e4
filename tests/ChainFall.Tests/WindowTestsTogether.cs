using ChainFall.Testing;

namespace ChainFall.Tests;

/// <summary>
/// The window collection of this test project. xunit reads collection definitions from the test project
/// itself only: without this one the program's window tests would run beside its other tests and without
/// holding the display.
/// </summary>
[CollectionDefinition(WindowCollection.Name, DisableParallelization = true)]
public sealed class WindowTestsTogether : ICollectionFixture<DisplayLock>;
