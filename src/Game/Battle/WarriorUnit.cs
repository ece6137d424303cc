namespace Fendrel;

/// <summary>The allied foot soldier: a melee kind.</summary>
public sealed class WarriorUnit : MeleeUnit;
