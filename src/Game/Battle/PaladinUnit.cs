namespace Fendrel;

/// <summary>The allied knight made by merging warriors: a melee kind with its own template values.</summary>
public sealed class PaladinUnit : MeleeUnit;
