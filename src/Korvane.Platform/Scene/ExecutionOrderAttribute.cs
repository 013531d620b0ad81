namespace Korvane.Platform.Scene;

/// <summary>Runs a behaviour type's frame hooks before (negative) or after (positive) the others; equal orders keep creation order.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    /// <summary>The order; 0 for types without the attribute.</summary>
    public int Order { get; }

    /// <summary>Sets the order.</summary>
    public ExecutionOrderAttribute(int order) => Order = order;
}
