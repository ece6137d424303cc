namespace Fendrel.Engine;

/// <summary>Lower values run their creation step and frame hooks before higher ones (default 0).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}
