namespace Fendrel.Engine;

/// <summary>Base of the colliders; one side of an overlap must be a trigger for contacts to be reported.</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
