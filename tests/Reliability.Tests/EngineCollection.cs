/*
 * Puts the test classes marked with the "Engine" collection in one group that runs in parallel
 * with no other tests.
 */
namespace Fendrel.Reliability.Tests;

[CollectionDefinition("Engine", DisableParallelization = true)] public sealed class EngineCollection;
