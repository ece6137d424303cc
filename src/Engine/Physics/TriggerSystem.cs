namespace Fendrel.Engine;

/// <summary>Finds new overlaps between enabled colliders and reports trigger entries.</summary>
public sealed class TriggerSystem(Logger log)
{
    internal Logger Log { get; } = log;

    internal void Step()
    {
    }
}
