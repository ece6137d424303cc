/// <summary>
/// Keeps "Engine" test classes from running in parallel with other tests.
/// </summary>
[CollectionDefinition("Engine", DisableParallelization = true)] public sealed class EngineCollection;
