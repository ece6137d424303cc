namespace Fendrel.PlayKit;

/// <summary>Whether the consent dialog applies to the player, as the mediation SDK judges from where they are.</summary>
public enum ConsentDialogState
{
    Unknown,
    Applies,
    DoesNotApply,
}
