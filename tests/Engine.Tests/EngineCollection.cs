namespace Fendrel.Engine.Tests;

[CollectionDefinition("Engine", DisableParallelization = true)] public sealed class EngineCollection;
